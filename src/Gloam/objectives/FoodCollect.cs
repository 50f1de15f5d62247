/*
 * Gives CollectTrigger the food item's sound and a removal wait of 1.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class FoodCollect : CollectTrigger
{
    public SoundClip? foodSound;

    protected override SoundClip? UseSound => foodSound;
    protected override float RemovalWait => 1f;
}

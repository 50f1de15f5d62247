/*
 * Gives CollectTrigger the gas item's sound and a removal wait of 1.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class GasCollect : CollectTrigger
{
    public SoundClip? gasSound;

    protected override SoundClip? UseSound => gasSound;
    protected override float RemovalWait => 1f;
}

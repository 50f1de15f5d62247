/*
 * Gives CollectTrigger the teddy's sound and a removal wait of 0.1.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class TeddyCollect : CollectTrigger
{
    public SoundClip? teddySound;

    protected override SoundClip? UseSound => teddySound;
    protected override float RemovalWait => 0.1f;
}

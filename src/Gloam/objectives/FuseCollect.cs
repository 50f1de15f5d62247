/*
 * Gives CollectTrigger the fuse's sound and a removal wait of 0.1.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class FuseCollect : CollectTrigger
{
    public SoundClip? fuseSound;

    protected override SoundClip? UseSound => fuseSound;
    protected override float RemovalWait => 0.1f;
}

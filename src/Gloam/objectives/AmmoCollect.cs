/*
 * Plays ammoSound through CollectTrigger's use steps; any ammunition gain must come from onDie.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class AmmoCollect : CollectTrigger
{
    public SoundClip? ammoSound;

    protected override SoundClip? UseSound => ammoSound;
    protected override float RemovalWait => 1f;
}

/*
 * Supplies briefcaseSound and a one-second removal wait to CollectTrigger, which handles the use
 * itself.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class BriefcaseCollect : CollectTrigger
{
    public SoundClip? briefcaseSound;

    protected override SoundClip? UseSound => briefcaseSound;
    protected override float RemovalWait => 1f;
}

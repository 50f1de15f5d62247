/*
 * Gives CollectTrigger the page's sound and a removal wait of 0.1.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class PageCollect : CollectTrigger
{
    public SoundClip? PageSound;

    protected override SoundClip? UseSound => PageSound;
    protected override float RemovalWait => 0.1f;
}

/*
 * Gives CollectTrigger the WDSound clip and a removal wait of 0.1.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class WindowsDoorClose : CollectTrigger
{
    public SoundClip? WDSound;

    protected override SoundClip? UseSound => WDSound;
    protected override float RemovalWait => 0.1f;
}

/*
 * Lets CollectTrigger play bombSound on use, then destroy the object half a second later.
 */
using Gloam.Engine;

namespace Gloam.Objectives;

public sealed class BombDefuse : CollectTrigger
{
    public SoundClip? bombSound;

    protected override SoundClip? UseSound => bombSound;
    protected override float RemovalWait => 0.5f;
}

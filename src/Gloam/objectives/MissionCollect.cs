using Gloam.Engine;

namespace Gloam.Objectives;

/// <summary>A generic mission item; its sound field keeps the ammunition name the level data uses.</summary>
public sealed class MissionCollect : CollectTrigger
{
    public SoundClip? ammoSound;

    protected override SoundClip? UseSound => ammoSound;
    protected override float RemovalWait => 0.1f;
}

using Gloam.Engine;

namespace Gloam.Story;

/// <summary>The start of a level: time runs at normal speed again after a pause or a level-end screen.</summary>
public sealed class PlayAnim : GameBehaviour
{
    protected internal override void OnFirstFrame() => Clock.TimeScale = 1f;
}

using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A button that leads back to the level named in the level data.</summary>
public sealed class BackButton : GameBehaviour
{
    public string nextLevel = "";

    public void BackButtonMenu() => Levels.LoadLevel(nextLevel);
}

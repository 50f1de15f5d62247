using Gloam.Engine;

namespace Gloam.Flow;

/// <summary>A select-screen button that is open whatever the progress.</summary>
public sealed class LoadDorranMapExplore : GameBehaviour
{
    /// <summary>Kept for the level data that sets it; it has no effect. It hides the scene handle, which this button does not use.</summary>
    public new int Level;
    /// <summary>The last level name passed to <see cref="LevelSelect"/>.</summary>
    [RuntimeOnly] public string LevelString = "";

    protected internal override void OnFirstFrame() => Levelunlocked();

    void Levelunlocked() => Object.GetComponent<ScreenButton>()!.interactable = true;

    public void LevelSelect(string _level)
    {
        LevelString = _level;
        Levels.LoadLevel(_level);
    }
}

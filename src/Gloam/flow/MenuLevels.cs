namespace Gloam.Flow;

/// <summary>The two level names the menus load themselves; every other level name comes from the level data.</summary>
public static class MenuLevels
{
    /// <summary>The main menu.</summary>
    public const string MainMenu = "level0";

    /// <summary>The chapter hub.</summary>
    public const string ChapterMenu = "MenuLevel";
}

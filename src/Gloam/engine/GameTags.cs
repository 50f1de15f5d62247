namespace Gloam.Engine;

/// <summary>
/// The object tags the game reads: kinds of things the level data marks. Objectives count the active objects of
/// a tag, the look-and-use ray dispatches on the tag of what it hits. Tags compare exactly, case included.
/// </summary>
public static class GameTags
{
    /// <summary>What an object carries when the level data gives it no tag.</summary>
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    /// <summary>Things the player kit's own use action works on (weapons lying about, arrows stuck in walls).</summary>
    public const string Usable = "Usable";
    /// <summary>Enemies: what weapons hurt and enemy-kill tallies count.</summary>
    public const string Flesh = "Flesh";

    // objectives
    public const string Ammo = "Ammo";
    public const string Bomb = "Bomb";
    public const string BossZombie = "BossZombie";
    public const string Briefcase = "Briefcase";
    public const string Civilian = "Civilian";
    public const string Food = "Food";
    public const string Fuse = "Fuse";
    public const string Gasoline = "Gasoline";
    public const string Objective = "Objective";
    public const string Objective1 = "Objective1";
    public const string Page = "Page";

    // props the look-and-use ray works
    public const string Backpack = "Backpack";
    public const string Door = "Door";
    public const string MusicBox = "MusicBox";
    public const string Drawer = "Drawer";
    public const string Radio = "Radio";
    public const string Window = "Window";
    public const string Chest = "Chest";

    /// <summary>A contact counts as the player's when the other volume's object is tagged "Player".</summary>
    public static bool IsPlayer(CollisionVolume other) => other.Object.Tag == Player;
}

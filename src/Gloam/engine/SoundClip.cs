namespace Gloam.Engine;

/// <summary>A sound asset, named in the level data after one of the game's synthesised sounds.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, float seconds, bool loops = false)
    {
        Name = name;
        Seconds = seconds;
        Loops = loops;
    }

    public string Name { get; }
    public float Seconds { get; }
    public bool Loops { get; }

    public override string ToString() => Name;
}

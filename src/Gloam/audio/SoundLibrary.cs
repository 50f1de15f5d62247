using Gloam.Engine;

namespace Gloam.Audio;

/// <summary>The sound clips the level data may name: the game's synthesised sounds.</summary>
public sealed class SoundLibrary
{
    // The synthesised sounds never change, so one bank serves every run in the process.
    static readonly Lazy<SoundBank> sharedBank = new(SoundBank.CreateDefault);
    readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);

    SoundLibrary(SoundBank bank) => Bank = bank;

    public SoundBank Bank { get; }

    public static SoundLibrary Load(string contentRoot) => new(sharedBank.Value);

    public IReadOnlyList<string> Names => Bank.Names;

    public bool Has(string name) => Bank.Has(name);

    /// <summary>The clip of a sound; throws for a name the game has no sound for.</summary>
    public SoundClip Get(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        var s = Bank.Get(name);
        clip = new SoundClip(name, s.Seconds, s.Loops);
        clips[name] = clip;
        return clip;
    }
}

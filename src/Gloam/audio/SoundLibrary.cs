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

    /// <summary>A library over a bank of its own (tests that watch what gets synthesised).</summary>
    internal static SoundLibrary Over(SoundBank bank) => new(bank);

    public IReadOnlyList<string> Names => Bank.Names;

    public bool Has(string name) => Bank.Has(name);

    /// <summary>The clip of a sound; throws for a name the game has no sound for.</summary>
    public SoundClip Get(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        // The recipe knows the length: a level load never waits for a sound to be synthesised.
        clip = new SoundClip(name, Bank.Seconds(name), Bank.Loops(name));
        clips[name] = clip;
        return clip;
    }
}

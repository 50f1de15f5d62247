using Gloam.Audio.Recipes;
using Gloam.Audio.Synthesis;

namespace Gloam.Audio;

/// <summary>
/// Every sound of the game, synthesised in code. Each sound is made on its first request and kept,
/// so building the bank costs nothing until someone asks for the samples; a sound's length and looping
/// come from its recipe, so a level can name its sounds without waiting for any to be made.
/// </summary>
public sealed class SoundBank
{
    sealed record Entry(SoundRecipe Recipe, Lazy<SynthesizedSound> Sound);

    readonly Dictionary<string, Entry> sounds = new(StringComparer.Ordinal);
    readonly IReadOnlyList<string> names;

    SoundBank(IEnumerable<SoundRecipe> recipes)
    {
        var order = new List<string>();
        foreach (SoundRecipe recipe in recipes)
        {
            var sound = new Lazy<SynthesizedSound>(recipe.Synthesize, LazyThreadSafetyMode.ExecutionAndPublication);
            if (!sounds.TryAdd(recipe.Name, new Entry(recipe, sound)))
            {
                throw new ArgumentException($"Two sounds are named \"{recipe.Name}\".", nameof(recipes));
            }
            order.Add(recipe.Name);
        }
        names = order.AsReadOnly();
    }

    /// <summary>The game's own sounds.</summary>
    public static SoundBank CreateDefault() => new(DefaultSounds.Create());

    public IReadOnlyList<string> Names => names;

    public bool Has(string name) => sounds.ContainsKey(name);

    /// <summary>The sound's samples, made now if no one has made them yet.</summary>
    public SynthesizedSound Get(string name) => Find(name).Sound.Value;

    /// <summary>How long the sound lasts, in seconds, without making it.</summary>
    public float Seconds(string name)
    {
        SoundRecipe recipe = Find(name).Recipe;
        return (float)recipe.SampleCount / recipe.SampleRate;
    }

    /// <summary>Whether the sound repeats without a seam, without making it.</summary>
    public bool Loops(string name) => Find(name).Recipe.Loops;

    /// <summary>Whether the sound's samples are made already, so that getting them will not wait.</summary>
    public bool IsMade(string name) => Find(name).Sound.IsValueCreated;

    /// <summary>Makes every sound now, in parallel, so that no first play stalls a frame.</summary>
    public void SynthesizeAll() => Parallel.ForEach(sounds.Values, entry => _ = entry.Sound.Value);

    /// <summary>Makes every sound on worker threads and returns at once; the task ends when all are made.</summary>
    public Task SynthesizeAllInBackground() => Task.Run(SynthesizeAll);

    Entry Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!sounds.TryGetValue(name, out Entry? entry))
        {
            throw new KeyNotFoundException($"The sound bank has no sound named \"{name}\". Valid names: {string.Join(", ", names)}.");
        }
        return entry;
    }
}

using Gloam.Audio.Synthesis;
using Gloam.Audio.Recipes;

namespace Gloam.Audio;

/// <summary>
/// Every sound of the game, synthesised in code. Each sound is made on its first request and kept,
/// so building the bank costs nothing until a level asks for something.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, Lazy<SynthesizedSound>> sounds = new(StringComparer.Ordinal);
    private readonly IReadOnlyList<string> names;

    private SoundBank(IEnumerable<SoundRecipe> recipes)
    {
        var order = new List<string>();
        foreach (SoundRecipe recipe in recipes)
        {
            if (!sounds.TryAdd(recipe.Name, new Lazy<SynthesizedSound>(recipe.Synthesize, LazyThreadSafetyMode.ExecutionAndPublication)))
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

    public SynthesizedSound Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!sounds.TryGetValue(name, out Lazy<SynthesizedSound>? sound))
        {
            throw new KeyNotFoundException($"The sound bank has no sound named \"{name}\". Valid names: {string.Join(", ", names)}.");
        }
        return sound.Value;
    }

    /// <summary>Makes every sound now, in parallel, so that no first play stalls a frame.</summary>
    public void SynthesizeAll() => Parallel.ForEach(sounds.Values, sound => _ = sound.Value);
}

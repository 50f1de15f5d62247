namespace Gloam.Engine;

/// <summary>A class-wide integer: one per behaviour class, shared by all its instances for the whole run.</summary>
public sealed class ClassWideInt
{
    public int Value;
    internal ClassWideInt(int initial) => Value = initial;
}

/// <summary>
/// The class-wide values of one run of the game. They survive level loads but belong to the engine host,
/// so a new run (a new host) starts them from their initial values.
/// </summary>
public sealed class ClassWideValues
{
    readonly Dictionary<(Type, string), ClassWideInt> ints = new();

    /// <summary>The value named <paramref name="name"/> of class <paramref name="owner"/>, created with its initial value on first use.</summary>
    public ClassWideInt Int(Type owner, string name, int initial)
    {
        if (!ints.TryGetValue((owner, name), out var v)) ints[(owner, name)] = v = new ClassWideInt(initial);
        return v;
    }

    /// <summary>Reads a value without creating it: null when the class has not used it yet in this run.</summary>
    public int? Peek(Type owner, string name) => ints.TryGetValue((owner, name), out var v) ? v.Value : null;

    public IEnumerable<KeyValuePair<string, int>> All() =>
        ints.Select(kv => new KeyValuePair<string, int>($"{kv.Key.Item1.Name}.{kv.Key.Item2}", kv.Value.Value));
}

namespace Gloam.Engine;

/// <summary>A list of callbacks wired in the level data, invoked together in order.</summary>
public sealed class ActionEvent
{
    readonly List<Action> callbacks = new();

    public int Count => callbacks.Count;

    /// <summary>How many times the event has been invoked (for tools and tests).</summary>
    public int InvokeCount { get; private set; }

    public void Add(Action callback) => callbacks.Add(callback);

    public void RemoveAll() => callbacks.Clear();

    public void Invoke()
    {
        InvokeCount++;
        for (int i = 0; i < callbacks.Count; i++) callbacks[i]();
    }
}

using Gloam.Engine;

namespace Gloam.Tests.Soak;

/// <summary>
/// A restless player: every frame the look and walk axes drift, buttons go down and up, now and then a menu key
/// is hit or a visible button clicked. Seeded, so a soak that finds something can be run again.
/// </summary>
public sealed class RandomPlayer(GameEngine engine, int seed)
{
    readonly Random random = new(seed);
    static readonly string[] Buttons = { "Use", "Fire", "Submit" };
    static readonly GameKey[] Keys = Enum.GetValues<GameKey>();
    readonly List<ScreenButton> clickable = new();
    float lookX, lookY, walkX, walkY;

    public void Frame()
    {
        var input = engine.Input;
        lookX = Drift(lookX, 8f);
        lookY = Drift(lookY, 4f);
        walkX = Drift(walkX, 1f);
        walkY = Drift(walkY, 1f);
        input.SetAxis("Mouse X", lookX);
        input.SetAxis("Mouse Y", lookY);
        input.SetAxis("Horizontal", walkX);
        input.SetAxis("Vertical", walkY);
        foreach (var b in Buttons)
            if (random.Next(30) == 0) input.SetButton(b, !input.GetButton(b));
        if (random.Next(600) == 0) input.PressKey(Keys[random.Next(Keys.Length)]);
        if (random.Next(120) == 0) ClickSomething();
    }

    float Drift(float value, float range) => Math.Clamp(value + (float)(random.NextDouble() - 0.5) * range * 0.2f, -range, range);

    void ClickSomething()
    {
        clickable.Clear();
        foreach (var o in engine.Scene.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<ScreenButton>() is { } b) clickable.Add(b);
        if (clickable.Count == 0) return;
        var button = clickable[random.Next(clickable.Count)];
        engine.Enqueue(() => button.Click());
    }
}

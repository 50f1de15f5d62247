using System.Numerics;

namespace Gloam.Engine;

/// <summary>An on-screen slider. Setting its value clamps it to the range and, when it changes, runs the change callbacks.</summary>
public sealed class ValueSlider : ScreenWidget
{
    public float minValue;
    public float maxValue = 1f;
    public string caption = "";
    public Vector3 color = new(0.55f, 0.12f, 0.1f);
    /// <summary>Callbacks bound in the level data; each receives the new value.</summary>
    public List<Action<float>> onValueChanged = new();

    /// <summary>The starting value from the level data; read through <see cref="Value"/>, which clamps it to the range.</summary>
    public float value;

    public float Value => Clamp(value);

    /// <summary>Sets the value as a drag by the player does.</summary>
    public void SetValue(float v)
    {
        float clamped = Clamp(v);
        if (clamped == Value) return;
        value = clamped;
        foreach (var cb in onValueChanged) Engine.RunGuarded(this, "slider change", () => cb(clamped));
    }

    float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        return Math.Clamp(v, lo, hi);
    }
}

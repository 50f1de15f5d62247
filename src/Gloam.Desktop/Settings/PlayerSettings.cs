namespace Gloam.Desktop.Settings;

/// <summary>What a PC player sets for themselves. Values out of range are brought back into it on load.</summary>
public sealed record PlayerSettings
{
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 110f;

    public float MouseSensitivity { get; init; } = 1f;
    public bool InvertY { get; init; }
    public float FieldOfView { get; init; } = 70f;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public ControlBindings Bindings { get; init; } = new();

    public PlayerSettings Sanitized() => this with
    {
        MouseSensitivity = Clamp(MouseSensitivity, MinSensitivity, MaxSensitivity, 1f),
        FieldOfView = Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView, 70f),
        Bindings = (Bindings ?? new ControlBindings()).Sanitized(),
    };

    static float Clamp(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
}

namespace Gloam.Desktop.Settings;

/// <summary>What a PC player sets for themselves. Values out of range are brought back into it on load.</summary>
public sealed record PlayerSettings
{
    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const float MinFieldOfView = 50f, MaxFieldOfView = 110f;
    /// <summary>The gamma the world is drawn with: 1 as the lights make it, more lifts the shadows.</summary>
    public const float MinBrightness = 0.5f, MaxBrightness = 2f;
    public const float MinCaptionSize = 0.75f, MaxCaptionSize = 2f;

    public float MouseSensitivity { get; init; } = 1f;
    public bool InvertY { get; init; }
    public float FieldOfView { get; init; } = 70f;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;
    public float Brightness { get; init; } = 1f;
    /// <summary>The player went through the brightness screen once; until then it opens on start.</summary>
    public bool BrightnessChosen { get; init; }
    /// <summary>One-shot sounds and sounds that play once, under the master volume.</summary>
    public float EffectsVolume { get; init; } = 1f;
    /// <summary>The level's ambience and the sounds that loop (hums, drones, wind), under the master volume.</summary>
    public float AmbienceVolume { get; init; } = 1f;
    public bool Captions { get; init; }
    public float CaptionSize { get; init; } = 1f;
    public ControlBindings Bindings { get; init; } = new();
    public RenderScale RenderScale { get; init; } = RenderScale.Auto;

    public PlayerSettings Sanitized() => this with
    {
        MouseSensitivity = Clamp(MouseSensitivity, MinSensitivity, MaxSensitivity, 1f),
        FieldOfView = Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView, 70f),
        Brightness = Clamp(Brightness, MinBrightness, MaxBrightness, 1f),
        EffectsVolume = Clamp(EffectsVolume, 0, 1, 1f),
        AmbienceVolume = Clamp(AmbienceVolume, 0, 1, 1f),
        CaptionSize = Clamp(CaptionSize, MinCaptionSize, MaxCaptionSize, 1f),
        Bindings = (Bindings ?? new ControlBindings()).Sanitized(),
        RenderScale = Enum.IsDefined(RenderScale) ? RenderScale : RenderScale.Auto,
    };

    static float Clamp(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
}

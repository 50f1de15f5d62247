using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gloam.Desktop.Settings;

/// <summary>How many pixels the 3D world is drawn with, against the window's. Widgets and text always get the full window.</summary>
[JsonConverter(typeof(RenderScaleConverter))]
public enum RenderScale
{
    /// <summary>Full size while frames come in time, smaller only while the machine cannot keep up.</summary>
    Auto,
    Full,
    ThreeQuarters,
    Half,
}

public static class RenderScales
{
    public static readonly RenderScale[] All = [RenderScale.Auto, RenderScale.Full, RenderScale.ThreeQuarters, RenderScale.Half];

    /// <summary>The fixed sizes from largest to smallest; Auto moves between them.</summary>
    public static readonly float[] Steps = [1f, 0.75f, 0.5f];

    /// <summary>The fraction of the window's size; Auto has none of its own.</summary>
    public static float Fraction(this RenderScale scale) => scale switch
    {
        RenderScale.ThreeQuarters => 0.75f,
        RenderScale.Half => 0.5f,
        _ => 1f,
    };

    public static string Label(this RenderScale scale) => scale switch
    {
        RenderScale.Full => "100%",
        RenderScale.ThreeQuarters => "75%",
        RenderScale.Half => "50%",
        _ => "Auto",
    };

    public static RenderScale Parse(string? text)
    {
        foreach (var s in All)
            if (string.Equals(text, s.Label(), StringComparison.OrdinalIgnoreCase)) return s;
        return RenderScale.Auto;
    }
}

/// <summary>Kept in the settings file as it reads on screen ("Auto", "75%"); anything else reads as Auto.</summary>
public sealed class RenderScaleConverter : JsonConverter<RenderScale>
{
    public override RenderScale Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return RenderScales.Parse(reader.GetString());
        reader.Skip(); // a number, an object or a list from a hand-edited file
        return RenderScale.Auto;
    }

    public override void Write(Utf8JsonWriter writer, RenderScale value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.Label());
}

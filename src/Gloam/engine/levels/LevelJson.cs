using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// Reads the JSON of content files strictly: comments and trailing commas are allowed, repeated keys and strings
/// that are not valid text (a lone surrogate escape) are not, and a file may not exceed <see cref="MaxFileBytes"/>.
/// </summary>
public static class LevelJson
{
    /// <summary>The largest level, template or level list read; the biggest shipped level is well under 100 KB.</summary>
    public const int MaxFileBytes = 4 << 20;

    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>The JSON of a file, or null with a reason.</summary>
    public static JsonNode? ReadFile(string path, out string? error)
    {
        var bytes = BoundedFile.Read(path, MaxFileBytes, out error);
        if (bytes == null) return null;
        return Parse(bytes, out error);
    }

    public static JsonNode? Parse(string text, out string? error) => Parse(Encoding.UTF8.GetBytes(text), out error);

    public static JsonNode? Parse(byte[] utf8, out string? error)
    {
        error = null;
        try
        {
            // Strings are checked first: the check for repeated keys reads every key and cannot read a broken one.
            using (var doc = JsonDocument.Parse(utf8, Options with { AllowDuplicateProperties = true }))
                if (FirstBadString(doc.RootElement) is { } bad) { error = $"not valid JSON: {bad} is not valid text (a lone surrogate escape?)"; return null; }
            var node = JsonNode.Parse(utf8, documentOptions: Options);
            if (node == null) error = "not valid JSON: the file holds only null";
            return node;
        }
        catch (JsonException e) { error = "not valid JSON: " + e.Message; return null; }
    }

    /// <summary>A description of the first string or key that cannot be read as text, or null when all can.</summary>
    static string? FirstBadString(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return Readable(e) ? null : "a string";
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) if (FirstBadString(item) is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    try { _ = p.Name; }
                    catch (InvalidOperationException) { return "a key"; }
                    if (FirstBadString(p.Value) is { } bad) return bad;
                }
                return null;
            default: return null;
        }
    }

    static bool Readable(JsonElement e)
    {
        try { e.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }
}

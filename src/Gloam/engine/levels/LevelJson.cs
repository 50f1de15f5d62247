using System.Runtime.InteropServices;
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

    /// <summary>The same rules for readers that take a <see cref="JsonDocument"/> (tools and tests); strings are not checked by it.</summary>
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

    // Comments and trailing commas, as the designers write; repeated keys are looked for afterwards, to name them.
    static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonNode? Parse(string text, out string? error) => Parse(Encoding.UTF8.GetBytes(text), out error);

    public static JsonNode? Parse(byte[] utf8, out string? error)
    {
        error = null;
        JsonElement element;
        try
        {
            // The document reads the bytes where they lie; it is never disposed, as the nodes made from it read it for as
            // long as they live. What it refuses goes to the reader, which reads a value and then looks for more after it.
            try { element = JsonDocument.Parse(utf8, ReadOptions).RootElement; }
            catch (JsonException)
            {
                var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                element = JsonElement.ParseValue(ref reader);
                if (reader.Read()) { error = "not valid JSON: more follows the end of the value"; return null; }
            }
        }
        catch (JsonException e) { error = "not valid JSON: " + e.Message; return null; }
        if (FirstFault(element) is { } fault) { error = "not valid JSON: " + fault; return null; }
        switch (element.ValueKind)
        {
            case JsonValueKind.Object: return JsonObject.Create(element);
            case JsonValueKind.Array: return JsonArray.Create(element);
            case JsonValueKind.Null: error = "not valid JSON: the file holds only null"; return null;
            default: return JsonValue.Create(element);
        }
    }

    /// <summary>The first string or key that cannot be read as text, or key repeated in one object; null when none.</summary>
    static string? FirstFault(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                // Only an escape can spell a lone surrogate: a string of valid UTF-8 without one is text as it stands.
                return Plain(JsonMarshal.GetRawUtf8Value(e)) || Readable(e) ? null : "a string is not valid text (a lone surrogate escape?)";
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) if (FirstFault(item) is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                return PlainSmallObject(e) ? FirstFaultOfPlainObject(e) : FirstFaultOfObject(e);
            default: return null;
        }
    }

    /// <summary>The most keys compared pair by pair; a larger object is checked through a set.</summary>
    const int PairwiseKeys = 16;

    /// <summary>A small object whose keys are valid UTF-8 without escapes, so that equal keys are equal bytes.</summary>
    static bool PlainSmallObject(JsonElement e)
    {
        int count = 0;
        foreach (var p in e.EnumerateObject())
            if (++count > PairwiseKeys || !Plain(JsonMarshal.GetRawUtf8PropertyName(p))) return false;
        return true;
    }

    // Most objects of a level are small and plainly written: their keys are compared as bytes, unmade as strings.
    static string? FirstFaultOfPlainObject(JsonElement e)
    {
        int index = 0;
        foreach (var p in e.EnumerateObject())
        {
            var name = JsonMarshal.GetRawUtf8PropertyName(p);
            int earlier = 0;
            foreach (var q in e.EnumerateObject())
            {
                if (earlier++ == index) break;
                if (name.SequenceEqual(JsonMarshal.GetRawUtf8PropertyName(q))) return $"Duplicate property '{Printable.Text(p.Name)}'";
            }
            index++;
            if (FirstFault(p.Value) is { } bad) return bad;
        }
        return null;
    }

    static string? FirstFaultOfObject(JsonElement e)
    {
        HashSet<string>? names = null;
        int count = 0;
        foreach (var p in e.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException) { return "a key is not valid text (a lone surrogate escape?)"; }
            if (++count > 1)
            {
                names ??= new HashSet<string>(StringComparer.Ordinal);
                if (count == 2) foreach (var first in e.EnumerateObject()) { names.Add(first.Name); break; }
                if (!names.Add(name)) return $"Duplicate property '{Printable.Text(name)}'";
            }
            if (FirstFault(p.Value) is { } bad) return bad;
        }
        return null;
    }

    static bool Plain(ReadOnlySpan<byte> raw) => !raw.Contains((byte)'\\') && System.Text.Unicode.Utf8.IsValid(raw);

    static bool Readable(JsonElement e)
    {
        try { e.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }
}

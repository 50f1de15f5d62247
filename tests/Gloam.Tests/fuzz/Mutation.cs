/*
 * Makes one repeatable change to a JSON file's text, so that equal numbers on equal text and
 * templates give equal results. Apply sends kinds 5, 6 and 7 straight to the raw text, where the
 * result may stop being JSON. Other kinds parse the text, list its nodes through Collect, change
 * the tree in place and write it out again. When the text cannot be parsed, walked or written
 * back, Apply returns it unchanged instead of throwing.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gloam.Tests.Fuzz;

/// <summary>
/// One change to a file: some work on its JSON tree (a value swapped for a nasty one, a node deleted, copied or
/// repeated, a template pointed at itself), some on its raw text (cut, a fragment or a stray byte put in).
/// <see cref="Where"/> and <see cref="What"/> pick the place and the replacement, each taken modulo what exists.
/// </summary>
public readonly record struct Mutation(int Kind, int Where, int What)
{
    /// <summary>
    /// One more than the highest case in Apply, whose cases run from 0 to 8; a new case has to
    /// raise it.
    /// </summary>
    public const int Kinds = 9;

    /// <summary>
    /// Apply parses these with strict options and outside any try, so each entry must be valid JSON
    /// by itself. Several sit at the edge of a numeric type: 2147483648 is one past the largest
    /// int, and 3e38 still fits a float while 1e39 does not.
    /// </summary>
    static readonly string[] NastyValues =
    {
        "null", "true", "0", "-1", "1e300", "-1e300", "1e10", "-1e10", "3e38", "1e39", "2147483648", "-2147483649", "0.5",
        "\"\"", "\"\\u0000\"", "\"\\u0007\\u001b[2J\"", "\"../../../etc/passwd\"", "\"/\"", "\".\"", "\"..\"", "\"NaN\"", "\"1e39\"",
        "[]", "{}", "[null]", "[1e300, 0, 0]", "[1e10, 1e10, 1e10]", "[0, 0]", "{ \"name\": \"X\" }", "\"" + new string('A', 5000) + "\"",
        "[{ \"target\": \".\", \"class\": \"SceneObject\", \"op\": \"SetActive\", \"arg\": false }]",
        "{ \"at\": 0, \"move\": \"Player\", \"to\": [1e9, 0, 0] }", "{ \"at\": 0, \"axis\": \"Mouse X\", \"value\": 3e38 }",
        "{ \"at\": 0, \"rotate\": \"Player/Eye\", \"to\": [1e30, 3e38, 0] }", "{ \"at\": 0, \"load\": \"level0\" }",
    };

    static readonly string[] NastyText =
    {
        "\"name\": 1, ", "\"objects\": [], ", "\"template\": \"door\", ", "\\ud800", "\\udc00", "\u0000", "\\", "\"", "[", "]", "{", "}", ",",
        "1e300", "null", "/*", "\ud800", "\uFEFF", "\udcff", "\udcc0\udc80", "\udce2\udc80", "\"children\": null, ", "\"frameTime\": 1e-9, ",
    };

    /// <summary>
    /// Sorted ordinally, because directory order is not guaranteed and the same What must pick the
    /// same template on each run.
    /// </summary>
    static readonly string[] TemplateNames = Directory.Exists(Path.Combine(FuzzSeeds.ContentRoot, "templates"))
        ? Directory.GetFiles(Path.Combine(FuzzSeeds.ContentRoot, "templates"), "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).OrderBy(n => n, StringComparer.Ordinal).ToArray()
        : new[] { "door" };

    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The text with this change made; <paramref name="ownName"/> is the template's own name when the file is one.</summary>
    public string Apply(string text, string? ownName)
    {
        switch (Kind)
        {
            // The index stays below the length, so at least one character is cut: with 4
            // characters, Where 6 keeps the first 2.
            case 5: return text.Length == 0 ? text : text[..(Index(Where, text.Length))];
            // The extra position lets the fragment land after the last character, and lets empty
            // text take one too.
            case 6: { int at = Index(Where, text.Length + 1); return text[..at] + NastyText[Index(What, NastyText.Length)] + text[at..]; }
            case 7:
                {
                    if (text.Length == 0) return text;
                    int at = Index(Where, text.Length);
                    var b = new StringBuilder(text) { [at] = (char)(What & 0x7F) };
                    return b.ToString();
                }
        }
        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: Lenient); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return text; }
        if (root == null) return text;
        var nodes = new List<JsonNode>();
        try { Collect(root, nodes); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return text; } // a broken string or a repeated key
        // Collect adds the root first, so the list is never empty here.
        var target = nodes[Index(Where, nodes.Count)];
        switch (Kind)
        {
            case 0: Replace(root, target, JsonNode.Parse(NastyValues[Index(What, NastyValues.Length)])); break;
            case 1: Remove(target); break;
            case 2:
                {
                    // A target outside any array leaves the tree as it was. The copy must be a
                    // clone, since a node can have only one parent; in [a, b, c], What 4 picks
                    // index 1 and gives [a, b, b, c].
                    var array = target as JsonArray ?? target.Parent as JsonArray;
                    if (array == null || array.Count == 0) break;
                    int i = Index(What, array.Count);
                    array.Insert(i, array[i]?.DeepClone());
                    break;
                }
            // The clone is taken before the swap, so even an ancestor of the target can be put in
            // its place without making a cycle.
            case 3: Replace(root, target, nodes[Index(What, nodes.Count)].DeepClone()); break;
            case 4:
                {
                    var obj = target as JsonObject ?? target.Parent as JsonObject ?? root as JsonObject;
                    if (obj == null) break;
                    // The lowest bit of What chooses between the template's own name and the list,
                    // and the remaining bits pick from the list: What 5 gives entry 2 when there
                    // are at least three names.
                    string name = ownName != null && (What & 1) == 0 ? ownName : TemplateNames[Index(What >> 1, TemplateNames.Length)];
                    obj["template"] = name;
                    if (!obj.ContainsKey("name")) obj["name"] = "Fuzzed";
                    break;
                }
            case 8:
                {
                    var number = nodes.Where(n => n.GetValueKind() == JsonValueKind.Number).ToList();
                    if (number.Count == 0) break;
                    var n = number[Index(Where, number.Count)];
                    double[] factors = { 1e10, 1e300, -1, 1e30, 1e-30, 0 };
                    // A product beyond double's range, such as 1e300 times 1e10, becomes infinity.
                    // JSON cannot hold that, so the write below throws and the original text is
                    // returned.
                    Replace(root, n, JsonValue.Create(n.GetValue<double>() * factors[Index(What, factors.Length)]));
                    break;
                }
        }
        try { return root.ToJsonString(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { return text; }
    }

    /// <summary>
    /// The cast to uint keeps negative picks in range: -1 becomes 4294967295, which modulo 9 is 3.
    /// </summary>
    static int Index(int pick, int count) => count == 0 ? 0 : (int)((uint)pick % (uint)count);

    /// <summary>
    /// Walks parents before children and leaves out JSON nulls, which have no node to point at.
    /// Enumerating an object is also what brings a repeated key to light, as an exception that
    /// Apply catches.
    /// </summary>
    static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var kv in o) { if (kv.Value != null) Collect(kv.Value, into); }
        else if (node is JsonArray a) foreach (var item in a) if (item != null) Collect(item, into);
    }

    /// <summary>
    /// The root has no parent to hold a replacement, so choosing it changes nothing. The new node
    /// must not already belong to a tree.
    /// </summary>
    static void Replace(JsonNode root, JsonNode target, JsonNode? with)
    {
        if (target == root) return;
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[target.GetElementIndex()] = with; break;
        }
    }

    static void Remove(JsonNode target)
    {
        switch (target.Parent)
        {
            case JsonObject o: o.Remove(target.GetPropertyName()); break;
            case JsonArray a: a.RemoveAt(target.GetElementIndex()); break;
        }
    }
}

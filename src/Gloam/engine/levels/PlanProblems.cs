using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// Reports what is wrong with a floor plan as level problems: "plan" and the setting for the plan's own
/// settings and legend, "plan/STOREY" and "row R, column C" (counted from 1, as an editor shows them) for a cell.
/// </summary>
sealed class PlanProblems(Action<string, string, string> report)
{
    public const string Where = "plan";

    public void At(string objectPath, string field, string message) => report(objectPath, field, message);

    public void Plan(string field, string message) => report(Where, field, message);

    public void Cell(string storey, int row, int column, string message) =>
        report(Where + "/" + storey, $"row {row + 1}, column {column + 1}", message);

    public float Positive(JsonNode? node, string field, float fallback)
    {
        if (node == null) return fallback;
        if (Number(node) is { } f && f > 0) return f;
        Plan(field, "expected a number above 0");
        return fallback;
    }

    public float Number(JsonNode? node, string field, float fallback)
    {
        if (node == null) return fallback;
        if (Number(node) is { } f) return f;
        Plan(field, "expected a number");
        return fallback;
    }

    public Vector3? Vector(JsonNode? node, string field)
    {
        if (node == null) return null;
        if (node is JsonArray { Count: 3 } a && Number(a[0]) is { } x && Number(a[1]) is { } y && Number(a[2]) is { } z)
            return new Vector3(x, y, z);
        Plan(field, "expected [x, y, z]");
        return null;
    }

    public static float? Number(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : null;

    public static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}

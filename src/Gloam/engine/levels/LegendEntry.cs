using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

enum CellKind { Void, Wall, Room, Opening, Stairs, Prop }

/// <summary>What one character of a floor plan stands for, read from the plan's legend.</summary>
sealed class LegendEntry
{
    /// <summary>The keys of a legend entry that belong to the plan; the others make the placed object.</summary>
    static readonly HashSet<string> PlanKeys = new(StringComparer.Ordinal)
        { "wall", "height", "thickness", "room", "floor", "ceiling", "furnished", "opening", "stairs", "surface", "on", "elevation", "offset" };

    public static readonly LegendEntry Void = new() { Symbol = ' ', Kind = CellKind.Void };

    public char Symbol;
    public CellKind Kind;

    /// <summary>MeshShape fields of a wall, a flight of stairs, or a room's floor and ceiling (null: none).</summary>
    public JsonObject? Surface, Floor, Ceiling;
    /// <summary>A wall's height and thickness; a room's ceiling height.</summary>
    public float Height, Thickness;

    public string RoomName = "";
    /// <summary>The room template's own object (its furnishings), when the room has one and is furnished.</summary>
    public JsonObject? Furnishings;

    /// <summary>An opening's width and the heights of its bottom and top above the storey's floor.</summary>
    public float Width, Bottom, Top;

    /// <summary>The grid step a flight of stairs rises towards: (column, row).</summary>
    public (int Column, int Row) Rise;

    /// <summary>The object placed at an opening or for a prop; null for a bare opening.</summary>
    public JsonObject? Placed;
    /// <summary>Height of the placed object's root above the storey's floor, and its offset from the cell's centre.</summary>
    public float Elevation;
    public Vector3 Offset;
    /// <summary>The room character whose floor lies under a prop.</summary>
    public char? On;

    public bool IsWallish => Kind is CellKind.Wall or CellKind.Opening;

    /// <summary>The base name of placed objects: the entry's name, or the template's name in capitals ("street-lamp": "StreetLamp").</summary>
    public string BaseName
    {
        get
        {
            if (PlanProblems.Text(Placed?["name"]) is { Length: > 0 } n) return n;
            var t = PlanProblems.Text(Placed?["template"]) ?? "Prop";
            return string.Concat(t.Split('-', StringSplitOptions.RemoveEmptyEntries).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
        }
    }

    public bool HasOwnName => PlanProblems.Text(Placed?["name"]) is { Length: > 0 };

    /// <summary>The plan's settings each kind of entry takes; an opening or prop passes every other key to its object.</summary>
    static readonly Dictionary<CellKind, string[]> Settings = new()
    {
        [CellKind.Wall] = ["wall", "height", "thickness"],
        [CellKind.Room] = ["room", "template", "floor", "ceiling", "furnished", "height"],
        [CellKind.Stairs] = ["stairs", "surface"],
        [CellKind.Opening] = ["opening", "elevation", "offset"],
        [CellKind.Prop] = ["on", "elevation", "offset"],
    };

    public static LegendEntry? Read(char symbol, JsonObject def, PlanSettings settings, Func<string, JsonObject?> templates, PlanProblems problems)
    {
        var e = ReadKind(symbol, def, settings, templates, problems);
        if (e != null)
            foreach (var kv in def)
            {
                bool passedOn = e.Kind is CellKind.Opening or CellKind.Prop && !PlanKeys.Contains(kv.Key);
                if (kv.Key != "comment" && !passedOn && !Settings[e.Kind].Contains(kv.Key))
                    problems.Plan($"legend.{symbol}.{kv.Key}", $"not a setting of a legend {e.Kind.ToString().ToLowerInvariant()}");
            }
        return e;
    }

    static LegendEntry? ReadKind(char symbol, JsonObject def, PlanSettings settings, Func<string, JsonObject?> templates, PlanProblems problems)
    {
        string field = "legend." + symbol;
        var e = new LegendEntry { Symbol = symbol };
        if (def["wall"] != null)
        {
            e.Kind = CellKind.Wall;
            e.Surface = ReadSurface(def["wall"], field + ".wall", problems) ?? new JsonObject();
            e.Height = problems.Positive(def["height"], field + ".height", settings.WallHeight);
            e.Thickness = problems.Positive(def["thickness"], field + ".thickness", settings.WallThickness);
            return e;
        }
        if (def["room"] != null) return ReadRoom(e, def, field, settings, templates, problems);
        if (def["stairs"] != null)
        {
            e.Kind = CellKind.Stairs;
            e.Rise = PlanProblems.Text(def["stairs"]) switch
            {
                "north" => (0, -1),
                "south" => (0, 1),
                "east" => (1, 0),
                "west" => (-1, 0),
                _ => (0, 0),
            };
            if (e.Rise == (0, 0)) { problems.Plan(field + ".stairs", "expected the way the stairs rise: north, south, east or west"); return null; }
            e.Surface = ReadSurface(def["surface"], field + ".surface", problems) ?? PlanJson.Surface(0.36f, 0.27f, 0.18f, "wood", 1f);
            return e;
        }
        if (def["opening"] != null)
        {
            e.Kind = CellKind.Opening;
            if (!ReadOpening(e, def["opening"], settings, field + ".opening", problems)) return null;
            e.Elevation = e.Bottom > 0 ? (e.Bottom + e.Top) / 2 : 0;
        }
        else if (def["template"] != null || def["components"] != null || def["children"] != null) e.Kind = CellKind.Prop;
        else { problems.Plan(field, "a legend entry needs one of wall, room, opening, stairs, or a template or components for a prop"); return null; }

        var placed = new JsonObject();
        foreach (var kv in def) if (!PlanKeys.Contains(kv.Key)) placed[kv.Key] = kv.Value?.DeepClone();
        e.Placed = placed.Count > 0 && (placed["template"] != null || placed["components"] != null || placed["children"] != null) ? placed : null;
        e.Elevation = problems.Number(def["elevation"], field + ".elevation", e.Elevation);
        e.Offset = problems.Vector(def["offset"], field + ".offset") ?? Vector3.Zero;
        if (def["on"] != null)
        {
            if (PlanProblems.Text(def["on"]) is { Length: 1 } on) e.On = on[0];
            else problems.Plan(field + ".on", "expected the legend character of the room under it");
        }
        return e;
    }

    static LegendEntry? ReadRoom(LegendEntry e, JsonObject def, string field, PlanSettings settings, Func<string, JsonObject?> templates, PlanProblems problems)
    {
        e.Kind = CellKind.Room;
        if (PlanProblems.Text(def["room"]) is not { Length: > 0 } name || name.Contains('/'))
        {
            problems.Plan(field + ".room", "expected the room's name (without '/')");
            return null;
        }
        e.RoomName = name;
        JsonObject? roomPart = null;
        if (def["template"] != null)
        {
            var tname = PlanProblems.Text(def["template"]) ?? "";
            if (templates(tname) is not { } template) { problems.Plan(field + ".template", $"unknown template \"{tname}\""); return null; }
            var furnishings = (JsonObject)template.DeepClone();
            roomPart = furnishings["room"] as JsonObject;
            furnishings.Remove("room");
            furnishings.Remove("comment");
            bool furnished = def["furnished"] is not JsonValue f || !f.TryGetValue<bool>(out var b) || b;
            if (furnished) e.Furnishings = furnishings;
        }
        // The ceiling's underside: a low shed's walls are lower than the house's.
        e.Height = problems.Positive(def["height"] ?? roomPart?["height"], field + ".height", settings.WallHeight);
        e.Floor = Slab(def["floor"] ?? roomPart?["floor"], field + ".floor", problems, PlanJson.Surface(0.35f, 0.26f, 0.18f, "wood", 1.2f));
        e.Ceiling = Slab(def["ceiling"] ?? roomPart?["ceiling"], field + ".ceiling", problems, PlanJson.Surface(0.2f, 0.19f, 0.18f, "concrete", 0.5f));
        return e;
    }

    /// <summary>A floor or ceiling: a surface, true for the default one, or false for none.</summary>
    static JsonObject? Slab(JsonNode? node, string field, PlanProblems problems, JsonObject fallback)
    {
        if (node == null) return fallback;
        if (node is JsonValue v && v.TryGetValue<bool>(out var on)) return on ? fallback : null;
        return ReadSurface(node, field, problems) ?? fallback;
    }

    static JsonObject? ReadSurface(JsonNode? node, string field, PlanProblems problems)
    {
        if (node == null) return null;
        if (node is JsonObject o) return (JsonObject)o.DeepClone();
        if (node is JsonValue v && v.TryGetValue<bool>(out var b) && b) return null;
        problems.Plan(field, "expected the surface's MeshShape fields, such as { \"color\": [r, g, b], \"texture\": \"wood\" }");
        return null;
    }

    static bool ReadOpening(LegendEntry e, JsonNode? node, PlanSettings settings, string field, PlanProblems problems)
    {
        switch (PlanProblems.Text(node))
        {
            case "door": (e.Width, e.Bottom, e.Top) = (1.2f, 0f, 2.2f); return true;
            case "window": (e.Width, e.Bottom, e.Top) = (1.3f, 0.85f, 2.15f); return true;
        }
        if (node is not JsonObject o)
        {
            problems.Plan(field, "expected \"door\", \"window\" or { \"width\", \"bottom\", \"top\" }");
            return false;
        }
        e.Width = problems.Positive(o["width"], field + ".width", 1.2f);
        e.Bottom = problems.Number(o["bottom"], field + ".bottom", 0f);
        e.Top = problems.Positive(o["top"], field + ".top", MathF.Min(2.2f, settings.WallHeight));
        if (e.Bottom < 0 || e.Bottom >= e.Top) { problems.Plan(field, "the bottom of an opening must lie between the floor and its top"); return false; }
        return true;
    }
}

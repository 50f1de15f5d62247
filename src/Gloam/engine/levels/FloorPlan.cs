/*
 * Expands a level's character plan into JSON objects before the level is built from them. Expand
 * takes the plan out of the level and reads settings, legend and storeys in that order, since each
 * reading needs the ones before it. For each storey it then generates a group of walls, rooms and
 * stairs, followed by the openings and props of its cells and the storey's own objects. Problems
 * are reported and the work mostly goes on with what is usable, so one load can show several
 * mistakes.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// A level's "plan": storeys of rows of characters and a legend of what each character is (walls, rooms,
/// doors and windows, stairs, props), expanded into the ordinary level objects a hand-written level would
/// have, with the same names on every load. The generated objects come before the level's own.
/// </summary>
public static class FloorPlan
{
    /// <summary>The most cells a plan may have over all its storeys: 500 by 500 is a town, and bounds the work.</summary>
    public const int MaxCells = 250_000;

    static readonly HashSet<string> PlanFields = new(StringComparer.Ordinal)
        { "cell", "origin", "wallHeight", "wallThickness", "slab", "storeyHeight", "legend", "storeys", "comment" };

    /// <summary>Replaces the level's "plan" by the objects it stands for; reports problems as (object path, field, message).</summary>
    public static void Expand(JsonObject level, Func<string, JsonObject?> templates, Action<string, string, string> report)
    {
        if (level["plan"] is not { } node) return;
        // Removed before it is checked, so a malformed plan does not stay behind in the level
        // either.
        level.Remove("plan");
        var problems = new PlanProblems(report);
        if (node is not JsonObject plan) { problems.Plan("(plan)", "expected an object"); return; }
        foreach (var kv in plan)
            if (!PlanFields.Contains(kv.Key)) problems.Plan(kv.Key, "unknown plan setting");

        var settings = PlanSettings.Read(plan, problems);
        var legend = ReadLegend(plan["legend"], settings, templates, problems);
        // storeys and storeyDefs run in parallel: index i in both is the same accepted storey.
        var storeys = ReadStoreys(plan["storeys"], settings, legend, problems, out var storeyDefs);

        var generated = new List<JsonNode>();
        // One instance serves all storeys, so names are handed out across the whole plan and not
        // per storey.
        var names = new PlacedNames(storeys);
        for (int i = 0; i < storeys.Count; i++)
        {
            var storey = storeys[i];
            var above = i + 1 < storeys.Count ? storeys[i + 1] : null;
            // The climb to the next storey in the list; the last one has none above and takes the
            // set height. With storeys at 0 and 3.5 and a storey height of 3, the rises are 3.5
            // and 3.
            float rise = above != null ? above.Elevation - storey.Elevation : settings.StoreyHeight;
            var walls = new PlanWalls(storey, problems);
            var rooms = new PlanRooms(storey, above, problems);
            var children = new JsonArray(PlanJson.Group("Walls", Vector3.Zero, walls.Build()));
            // Sorted by symbol so that the order of keys in the legend does not change the order
            // of the rooms.
            foreach (var room in rooms.Build(legend.Values.Where(e => e.Kind == CellKind.Room).OrderBy(e => e.Symbol))) children.Add(room);
            var stairs = new PlanStairs(storey, rise, problems).Build();
            if (stairs.Count > 0) children.Add(PlanJson.Group("Stairs", Vector3.Zero, stairs));
            // Carries height alone: an origin at Y 1 and an elevation of 3 give 4. X and Z of the
            // origin are added where they are needed.
            var floor = new Vector3(0, settings.Origin.Y + storey.Elevation, 0);
            // The group stands at the floor. What Place and PlaceObjects make goes beside the
            // group, not under it, so they add the floor to each position themselves.
            generated.Add(PlanJson.Group(storey.Name, floor, children));
            Place(storey, walls, names, floor, generated);
            PlaceObjects(storeyDefs[i], storey, rooms, floor, generated, problems);
        }

        // Inserting at 0, 1, 2 and so on keeps the generated order; after three generated objects
        // the level's first own object sits at index 3.
        if (level["objects"] == null) level["objects"] = new JsonArray();
        // Objects that are not an array are the builder's to report.
        if (level["objects"] is JsonArray objects)
            for (int i = 0; i < generated.Count; i++) objects.Insert(i, generated[i]);
    }

    static Dictionary<char, LegendEntry> ReadLegend(JsonNode? node, PlanSettings settings, Func<string, JsonObject?> templates, PlanProblems problems)
    {
        var legend = new Dictionary<char, LegendEntry>();
        if (node is not JsonObject entries) { problems.Plan("legend", "expected an object of characters and what they stand for"); return legend; }
        foreach (var kv in entries)
        {
            // Rows are read one UTF-16 unit at a time, so a character that takes a surrogate pair
            // could never match a cell.
            if (kv.Key.Length != 1 || kv.Key == " " || char.IsSurrogate(kv.Key[0]))
            { problems.Plan("legend." + kv.Key, "a legend key is one character other than a space (a space is always nothing)"); continue; }
            if (kv.Value is not JsonObject def) { problems.Plan("legend." + kv.Key, "expected an object"); continue; }
            if (LegendEntry.Read(kv.Key[0], def, settings, templates, problems) is { } e) legend[e.Symbol] = e;
        }
        // Checked after the whole legend is read, because an entry may stand on a room defined
        // further down. The entry is reported but stays in the legend.
        foreach (var e in legend.Values)
            if (e.On is { } on && (!legend.TryGetValue(on, out var room) || room.Kind != CellKind.Room))
                problems.Plan($"legend.{e.Symbol}.on", $"'{on}' is not a room in the legend");
        return legend;
    }

    /// <summary>
    /// Skips a storey it cannot use and adds to both lists together at the end of the loop, which
    /// keeps their indices equal.
    /// </summary>
    static List<PlanStorey> ReadStoreys(JsonNode? node, PlanSettings settings, Dictionary<char, LegendEntry> legend, PlanProblems problems, out List<JsonObject> defs)
    {
        var storeys = new List<PlanStorey>();
        defs = new List<JsonObject>();
        if (node is not JsonArray list) { problems.Plan("storeys", "expected an array of storeys, the ground storey first"); return storeys; }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        for (int i = 0; i < list.Count; i++)
        {
            string field = $"storeys[{i}]";
            if (list[i] is not JsonObject def) { problems.Plan(field, "expected an object"); continue; }
            foreach (var kv in def)
                if (kv.Key is not ("name" or "rows" or "elevation" or "objects" or "comment")) problems.Plan(field + "." + kv.Key, "unknown storey setting");
            // The slash is refused because the name becomes a part of object paths.
            string name = PlanProblems.Text(def["name"]) is { Length: > 0 } n && !n.Contains('/') ? n : "";
            if (name == "") { problems.Plan(field + ".name", "a storey needs a name (without '/')"); continue; }
            if (!seen.Add(name)) { problems.Plan(field + ".name", $"another storey is named \"{name}\""); continue; }
            // The default builds on the last accepted storey, not on the list index: with a height
            // of 3, a storey at 0, a skipped one and a third without elevation put the third at 3,
            // not 6.
            float elevation = problems.Number(def["elevation"], field + ".elevation", storeys.Count == 0 ? 0 : storeys[^1].Elevation + settings.StoreyHeight);
            if (def["rows"] is not JsonArray rows) { problems.Plan(field + ".rows", "expected an array of strings, one per row"); continue; }
            // Spaces count as cells too; a row that is not a string counts as none.
            total += rows.Sum(r => (long)(PlanProblems.Text(r)?.Length ?? 0));
            // Tested before the cells are allocated. Going over the limit drops the storeys
            // already read as well, so nothing is generated; exactly MaxCells still passes.
            if (total > MaxCells) { problems.Plan(field + ".rows", $"the plan has more than {MaxCells} cells"); storeys.Clear(); defs.Clear(); return storeys; }
            var cells = new LegendEntry[rows.Count][];
            for (int r = 0; r < rows.Count; r++)
            {
                var text = PlanProblems.Text(rows[r]);
                // Kept as an empty row, so the rows after it keep their row numbers.
                if (text == null) { problems.Cell(name, r, 0, "expected a string of characters"); text = ""; }
                cells[r] = new LegendEntry[text.Length];
                for (int c = 0; c < text.Length; c++)
                {
                    if (text[c] == ' ') { cells[r][c] = LegendEntry.Void; continue; }
                    // Treated as empty after the report, so the cells after it keep their columns.
                    if (!legend.TryGetValue(text[c], out var e)) { problems.Cell(name, r, c, $"'{text[c]}': no such character in the legend"); e = LegendEntry.Void; }
                    cells[r][c] = e;
                }
            }
            storeys.Add(new PlanStorey(name, elevation, cells, legend, settings));
            defs.Add(def);
        }
        return storeys;
    }

    /// <summary>The objects of openings and props, at their cells' centres; an opening faces through its wall.</summary>
    static void Place(PlanStorey storey, PlanWalls walls, PlacedNames names, Vector3 floor, List<JsonNode> into)
    {
        for (int r = 0; r < storey.Rows; r++)
            for (int c = 0; c < storey.Columns; c++)
            {
                var e = storey.At(r, c);
                if (e.Placed == null) continue;
                // A JSON node can have only one parent, and every cell gives its object its own
                // name and position, so the legend's node is copied.
                var o = (JsonObject)e.Placed.DeepClone();
                o["name"] = names.Next(e);
                o["position"] = PlanJson.Vec(floor + storey.Centre(r, c) + new Vector3(0, e.Elevation, 0) + e.Offset);
                // An opening in a wall that does not run horizontally is turned by 90 degrees,
                // unless the legend gives a rotation of its own.
                if (e.Kind == CellKind.Opening && o["rotation"] == null && !walls.Horizontal(r, c)) o["rotation"] = PlanJson.Vec(0, 90, 0);
                into.Add(o);
            }
    }

    /// <summary>A storey's own objects: placed from a room's centre ("in": "Kitchen") or from the plan's origin, at the storey's floor.</summary>
    static void PlaceObjects(JsonObject def, PlanStorey storey, PlanRooms rooms, Vector3 floor, List<JsonNode> into, PlanProblems problems)
    {
        if (def["objects"] == null) return;
        if (def["objects"] is not JsonArray objects) { problems.At(PlanProblems.Where + "/" + storey.Name, "objects", "expected an array of objects"); return; }
        foreach (var node in objects)
        {
            if (node is not JsonObject src) { problems.At(PlanProblems.Where + "/" + storey.Name, "objects", "expected an object"); continue; }
            // Copied because the source node still belongs to the storey's definition.
            var o = (JsonObject)src.DeepClone();
            var at = floor + new Vector3(storey.Settings.Origin.X, 0, storey.Settings.Origin.Z);
            if (o["in"] is { } inNode)
            {
                // The key has a meaning only within the plan, so it is not passed on to the
                // level's objects.
                o.Remove("in");
                var room = PlanProblems.Text(inNode) ?? "";
                // A position in the data is an offset from this point: a room centre of (4, 0, 6)
                // on a floor at 3 with [1, 0, 0] gives (5, 3, 6). With an unknown room the object
                // is still placed, from the plan's origin.
                if (rooms.Centres.TryGetValue(room, out var centre)) at = floor + centre;
                else problems.At(PlanProblems.Where + "/" + storey.Name, (PlanProblems.Text(o["name"]) ?? "objects") + ".in", $"no room named \"{room}\" on this storey");
            }
            // A position that is not [x, y, z] is left for the level check to report.
            if (o["position"] == null) o["position"] = PlanJson.Vec(at);
            else if (o["position"] is JsonArray { Count: 3 } p && PlanProblems.Number(p[0]) is { } x && PlanProblems.Number(p[1]) is { } y && PlanProblems.Number(p[2]) is { } z)
                o["position"] = PlanJson.Vec(at + new Vector3(x, y, z));
            into.Add(o);
        }
    }
}

using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// The rooms of a storey: for each room character an object named after the room at the centre of its cells,
/// holding the room template's furnishings and its floor and ceiling as the fewest rectangles that cover the
/// room's cells. A floor or ceiling reaches the centre line of the walls around it; a ceiling is left out where
/// the storey above has a floor, which is then the ceiling.
/// </summary>
sealed class PlanRooms(PlanStorey storey, PlanStorey? above, PlanProblems problems)
{
    /// <summary>Each room's centre at its floor, in the storey's frame, by the room's name.</summary>
    public readonly Dictionary<string, Vector3> Centres = new(StringComparer.Ordinal);

    public List<JsonObject> Build(IEnumerable<LegendEntry> rooms)
    {
        var built = new List<JsonObject>();
        foreach (var room in rooms)
        {
            var cells = new bool[storey.Rows, storey.Columns];
            int count = 0;
            float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
            for (int r = 0; r < storey.Rows; r++)
                for (int c = 0; c < storey.Columns; c++)
                {
                    if (storey.FloorOf(r, c) != room.Symbol) continue;
                    cells[r, c] = true;
                    count++;
                    minX = MathF.Min(minX, storey.X(c)); maxX = MathF.Max(maxX, storey.X(c));
                    minZ = MathF.Min(minZ, storey.Z(r)); maxZ = MathF.Max(maxZ, storey.Z(r));
                }
            if (count == 0) continue;
            if (Centres.ContainsKey(room.RoomName))
            {
                problems.At(PlanProblems.Where + "/" + storey.Name, "legend." + room.Symbol, $"another room on this storey is named \"{room.RoomName}\"");
                continue;
            }
            var centre = new Vector3((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
            Centres[room.RoomName] = centre;

            var obj = room.Furnishings is { } f ? (JsonObject)f.DeepClone() : new JsonObject();
            obj["name"] = room.RoomName;
            obj["position"] = PlanJson.Vec(centre);
            var children = obj["children"] as JsonArray ?? new JsonArray();
            if (room.Floor != null) Slabs(children, "Floor", cells, centre, -storey.Settings.Slab, room.Floor);
            if (room.Ceiling != null) Slabs(children, "Ceiling", Uncovered(cells), centre, room.Height, room.Ceiling);
            obj["children"] = children;
            built.Add(obj);
        }
        return built;
    }

    bool[,] Uncovered(bool[,] cells)
    {
        var open = (bool[,])cells.Clone();
        if (above == null) return open;
        for (int r = 0; r < storey.Rows; r++)
            for (int c = 0; c < storey.Columns; c++)
                if (above.Floored(r, c)) open[r, c] = false;
        return open;
    }

    void Slabs(JsonArray into, string name, bool[,] cells, Vector3 centre, float bottom, JsonObject surface)
    {
        var rects = Rectangles(cells);
        float half = storey.Settings.Cell / 2, slab = storey.Settings.Slab;
        int n = 0;
        foreach (var (r0, c0, r1, c1) in rects)
        {
            float west = storey.X(c0) - half - (WallAlong(r0, r1, c0 - 1, column: true) ? half : 0);
            float east = storey.X(c1) + half + (WallAlong(r0, r1, c1 + 1, column: true) ? half : 0);
            float north = storey.Z(r0) + half + (WallAlong(c0, c1, r0 - 1, column: false) ? half : 0);
            float south = storey.Z(r1) - half - (WallAlong(c0, c1, r1 + 1, column: false) ? half : 0);
            var mid = new Vector3((west + east) / 2, bottom + slab / 2, (north + south) / 2) - centre;
            into.Add(PlanJson.Box(rects.Count == 1 ? name : name + ++n, mid, new Vector3(east - west, slab, north - south), surface));
        }
    }

    /// <summary>Whether a wall or opening stands anywhere along one side of a rectangle.</summary>
    bool WallAlong(int from, int to, int at, bool column)
    {
        for (int k = from; k <= to; k++)
            if (column ? storey.Wallish(k, at) : storey.Wallish(at, k)) return true;
        return false;
    }

    /// <summary>Covers the marked cells with rectangles, greedily: as wide as it goes, then as deep as that width allows.</summary>
    internal static List<(int R0, int C0, int R1, int C1)> Rectangles(bool[,] cells)
    {
        int rows = cells.GetLength(0), cols = cells.GetLength(1);
        var done = new bool[rows, cols];
        var rects = new List<(int, int, int, int)>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (!cells[r, c] || done[r, c]) continue;
                int c1 = c;
                while (c1 + 1 < cols && cells[r, c1 + 1] && !done[r, c1 + 1]) c1++;
                int r1 = r;
                while (r1 + 1 < rows && Enumerable.Range(c, c1 - c + 1).All(k => cells[r1 + 1, k] && !done[r1 + 1, k])) r1++;
                for (int rr = r; rr <= r1; rr++)
                    for (int cc = c; cc <= c1; cc++) done[rr, cc] = true;
                rects.Add((r, c, r1, c1));
            }
        return rects;
    }
}

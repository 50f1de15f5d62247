using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// The walls of a storey as few long boxes: every straight run of wall characters is one box per material,
/// from a cell's centre line to another's (half a thickness past the ends, so corners close), cut where the
/// run has an opening, with a lintel above a door and a sill below a window. Where two materials meet the box
/// ends at the crossing wall's centre, or at the cell edge when no wall crosses there.
/// </summary>
sealed class PlanWalls(PlanStorey storey, PlanProblems problems)
{
    readonly JsonArray pieces = new();
    readonly Dictionary<string, int> numbered = new(StringComparer.Ordinal);

    public JsonArray Build()
    {
        for (int r = 0; r < storey.Rows; r++) Runs(r, horizontal: true);
        for (int c = 0; c < storey.Columns; c++) Runs(c, horizontal: false);
        for (int r = 0; r < storey.Rows; r++)
            for (int c = 0; c < storey.Columns; c++)
            {
                var e = storey.At(r, c);
                if (e.Kind == CellKind.Opening && !Horizontal(r, c) && !Vertical(r, c))
                    problems.Cell(storey.Name, r, c, $"'{e.Symbol}': an opening must lie in a wall");
                if (e.Kind == CellKind.Wall && !Member(r, c, true) && !Member(r, c, false))
                    pieces.Add(PlanJson.Box($"Post{r + 1}-{c + 1}", storey.Centre(r, c) + new Vector3(0, e.Height / 2, 0),
                        new Vector3(e.Thickness, e.Height, e.Thickness), e.Surface));
            }
        return pieces;
    }

    /// <summary>An opening runs the way the walls beside it run.</summary>
    public bool Horizontal(int r, int c) => storey.Wallish(r, c - 1) || storey.Wallish(r, c + 1);
    bool Vertical(int r, int c) => !Horizontal(r, c) && (storey.Wallish(r - 1, c) || storey.Wallish(r + 1, c));

    /// <summary>Whether a cell is part of a wall running across (horizontal) or down the plan.</summary>
    bool Member(int r, int c, bool horizontal)
    {
        var e = storey.At(r, c);
        if (e.Kind == CellKind.Opening) return horizontal ? Horizontal(r, c) : Vertical(r, c);
        if (e.Kind != CellKind.Wall) return false;
        return horizontal
            ? Continues(r, c - 1, true) || Continues(r, c + 1, true)
            : Continues(r - 1, c, false) || Continues(r + 1, c, false);
    }

    bool Continues(int r, int c, bool horizontal)
    {
        var e = storey.At(r, c);
        return e.Kind == CellKind.Wall || (e.Kind == CellKind.Opening && (horizontal ? Horizontal(r, c) : Vertical(r, c)));
    }

    void Runs(int line, bool horizontal)
    {
        int length = horizontal ? storey.Columns : storey.Rows;
        (int R, int C) Cell(int k) => horizontal ? (line, k) : (k, line);
        int start = -1;
        for (int k = 0; k <= length; k++)
        {
            var (r, c) = Cell(k);
            bool member = k < length && Member(r, c, horizontal);
            if (member && start < 0) start = k;
            if (!member && start >= 0)
            {
                Run(line, horizontal, start, k - 1, Cell);
                start = -1;
            }
        }
    }

    void Run(int line, bool horizontal, int first, int last, Func<int, (int R, int C)> cell)
    {
        float step = storey.Settings.Cell;
        string label = horizontal ? $"Row{line + 1}" : $"Column{line + 1}";
        var materials = new LegendEntry?[last - first + 1];
        for (int k = first; k <= last; k++) materials[k - first] = Material(k, first, last, cell);
        if (materials.Any(m => m == null))
        {
            var (r, c) = cell(first);
            problems.Cell(storey.Name, r, c, "an opening needs a wall beside it");
            return;
        }

        // Pieces of one material along the run, in metres from the plan's first row or column.
        var spans = new List<(float From, float To, LegendEntry Material)>();
        float from = first * step - materials[0]!.Thickness / 2;
        for (int k = first; k < last; k++)
        {
            var a = materials[k - first]!; var b = materials[k + 1 - first]!;
            if (a == b) continue;
            float split = Crossed(cell(k + 1), horizontal) ? (k + 1) * step : Crossed(cell(k), horizontal) ? k * step : (k + 0.5f) * step;
            spans.Add((from, split, a));
            from = split;
        }
        spans.Add((from, last * step + materials[^1]!.Thickness / 2, materials[^1]!));

        var holes = new List<(float From, float To)>();
        for (int k = first; k <= last; k++)
        {
            var (r, c) = cell(k);
            var e = storey.At(r, c);
            if (e.Kind != CellKind.Opening) continue;
            float mid = k * step;
            holes.Add((mid - e.Width / 2, mid + e.Width / 2));
            var m = materials[k - first]!;
            string at = $"{(horizontal ? c : r) + 1}";
            if (e.Top < m.Height) pieces.Add(Piece($"{label}-Above{at}", line, horizontal, mid - e.Width / 2, mid + e.Width / 2, e.Top, m.Height, m));
            if (e.Bottom > 0) pieces.Add(Piece($"{label}-Below{at}", line, horizontal, mid - e.Width / 2, mid + e.Width / 2, 0, MathF.Min(e.Bottom, m.Height), m));
        }

        // A sliver no longer than half a thickness lies inside the wall crossing it: a run that merely meets
        // another material's wall there.
        foreach (var (a, b, m) in spans.Where(s => s.To - s.From > s.Material.Thickness / 2 + 1e-3f))
            foreach (var (pa, pb) in Subtract(a, b, holes))
            {
                int n = numbered[label] = numbered.GetValueOrDefault(label) + 1;
                pieces.Add(Piece($"{label}-{n}", line, horizontal, pa, pb, 0, m.Height, m));
            }
    }

    /// <summary>A wall cell is its own material; an opening takes the wall's beside it, the earlier one first.</summary>
    LegendEntry? Material(int k, int first, int last, Func<int, (int R, int C)> cell)
    {
        var (r, c) = cell(k);
        if (storey.At(r, c).Kind == CellKind.Wall) return storey.At(r, c);
        for (int j = k - 1; j >= first; j--) { var (jr, jc) = cell(j); if (storey.At(jr, jc).Kind == CellKind.Wall) return storey.At(jr, jc); }
        for (int j = k + 1; j <= last; j++) { var (jr, jc) = cell(j); if (storey.At(jr, jc).Kind == CellKind.Wall) return storey.At(jr, jc); }
        return null;
    }

    bool Crossed((int R, int C) at, bool horizontal) => Member(at.R, at.C, !horizontal);

    static IEnumerable<(float, float)> Subtract(float from, float to, List<(float From, float To)> holes)
    {
        float at = from;
        foreach (var (hf, ht) in holes.OrderBy(h => h.From))
        {
            if (ht <= at || hf >= to) continue;
            if (hf > at) yield return (at, hf);
            at = MathF.Max(at, ht);
        }
        if (to - at > 1e-3f) yield return (at, to);
    }

    JsonObject Piece(string name, int line, bool horizontal, float from, float to, float bottom, float top, LegendEntry m)
    {
        float mid = (from + to) / 2, length = to - from, height = top - bottom;
        var o = storey.Settings.Origin;
        var centre = horizontal
            ? new Vector3(o.X + mid, bottom + height / 2, storey.Z(line))
            : new Vector3(storey.X(line), bottom + height / 2, o.Z - mid);
        var size = horizontal ? new Vector3(length, height, m.Thickness) : new Vector3(m.Thickness, height, length);
        return PlanJson.Box(name, centre, size, m.Surface);
    }
}

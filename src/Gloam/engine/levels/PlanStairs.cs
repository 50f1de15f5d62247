using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>
/// Flights of stairs: each straight line of one stairs character, in the way it rises, climbs from this storey's
/// floor to the next one's in steps of about 0.2 (low enough for the player to walk up) spread over its length.
/// Each step is a solid block down to the floor.
/// </summary>
sealed class PlanStairs(PlanStorey storey, float rise, PlanProblems problems)
{
    public const float StepHeight = 0.2f;
    /// <summary>A flight climbs at most 20 m: past that it is a tower, not stairs.</summary>
    const int MaxSteps = 100;

    public JsonArray Build()
    {
        var steps = new JsonArray();
        var done = new bool[storey.Rows, storey.Columns];
        int flight = 0;
        for (int r = 0; r < storey.Rows; r++)
            for (int c = 0; c < storey.Columns; c++)
            {
                var e = storey.At(r, c);
                if (e.Kind != CellKind.Stairs || done[r, c]) continue;
                if (rise <= 0 || rise > MaxSteps * StepHeight)
                {
                    problems.Cell(storey.Name, r, c, $"stairs climb to the next storey's floor, which must lie above this one and at most {MaxSteps * StepHeight:0} higher");
                    return steps;
                }
                // The flight runs along its rise, over every cell of the same character in line.
                bool alongRows = e.Rise.Column == 0;
                int r1 = r, c1 = c;
                while (alongRows ? storey.At(r1 + 1, c) == e : storey.At(r, c1 + 1) == e)
                {
                    if (alongRows) r1++; else c1++;
                }
                for (int rr = r; rr <= r1; rr++)
                    for (int cc = c; cc <= c1; cc++) done[rr, cc] = true;
                Flight(steps, ++flight, e, r, c, r1, c1);
            }
        return steps;
    }

    void Flight(JsonArray steps, int flight, LegendEntry e, int r0, int c0, int r1, int c1)
    {
        float cell = storey.Settings.Cell;
        int count = Math.Max(1, (int)MathF.Round(rise / StepHeight));
        float height = rise / count;
        // Corners of the flight and the unit step from its low end towards its high end, in the storey's frame.
        var low = storey.Centre(e.Rise.Row < 0 ? r1 : r0, e.Rise.Column < 0 ? c1 : c0);
        var up = new Vector3(e.Rise.Column, 0, -e.Rise.Row);
        var across = new Vector3(MathF.Abs(up.Z), 0, MathF.Abs(up.X)) * cell;
        float length = ((r1 - r0) + (c1 - c0) + 1) * cell;
        float depth = length / count;
        var start = low - up * (cell / 2);
        for (int i = 0; i < count; i++)
        {
            float top = height * (i + 1);
            var centre = start + up * (depth * (i + 0.5f)) + new Vector3(0, top / 2, 0);
            var size = across + new Vector3(0, top, 0) + new Vector3(MathF.Abs(up.X), 0, MathF.Abs(up.Z)) * depth;
            steps.Add(PlanJson.Box($"Flight{flight}-{i + 1}", centre, size, e.Surface));
        }
    }
}

using System.Numerics;
using System.Text.Json.Nodes;

namespace Gloam.Engine.Levels;

/// <summary>The measures of a floor plan: the grid, the walls, the slabs and how storeys stack.</summary>
sealed class PlanSettings
{
    /// <summary>Metres per character, along x and z.</summary>
    public float Cell = 1f;
    /// <summary>World position of the centre of the first character of the first row of the ground storey.</summary>
    public Vector3 Origin;
    public float WallHeight = 3f;
    public float WallThickness = 0.2f;
    /// <summary>Thickness of floors and ceilings.</summary>
    public float Slab = 0.2f;
    /// <summary>Rise from one storey's floor to the next one's; by default the next floor lies on the walls.</summary>
    public float StoreyHeight;

    public static PlanSettings Read(JsonObject plan, PlanProblems problems)
    {
        var s = new PlanSettings();
        s.Cell = problems.Positive(plan["cell"], "cell", s.Cell);
        s.Origin = problems.Vector(plan["origin"], "origin") ?? Vector3.Zero;
        s.WallHeight = problems.Positive(plan["wallHeight"], "wallHeight", s.WallHeight);
        s.WallThickness = problems.Positive(plan["wallThickness"], "wallThickness", s.WallThickness);
        s.Slab = problems.Positive(plan["slab"], "slab", s.Slab);
        s.StoreyHeight = problems.Positive(plan["storeyHeight"], "storeyHeight", s.WallHeight + s.Slab);
        return s;
    }
}

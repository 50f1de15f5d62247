namespace Gloam.Engine.Levels;

/// <summary>
/// Names of the objects a plan places, fixed by reading order (storey by storey, row by row): a legend name
/// used once stays as it is; otherwise the name is numbered from 1 ("Tree1", "Tree2", ...).
/// </summary>
sealed class PlacedNames
{
    readonly Dictionary<LegendEntry, int> uses = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<LegendEntry, int> given = new(ReferenceEqualityComparer.Instance);

    public PlacedNames(IEnumerable<PlanStorey> storeys)
    {
        foreach (var s in storeys)
            for (int r = 0; r < s.Rows; r++)
                for (int c = 0; c < s.Columns; c++)
                    if (s.At(r, c).Placed != null) uses[s.At(r, c)] = uses.GetValueOrDefault(s.At(r, c)) + 1;
    }

    public string Next(LegendEntry e)
    {
        int n = given[e] = given.GetValueOrDefault(e) + 1;
        return e.HasOwnName && uses[e] == 1 ? e.BaseName : e.BaseName + n;
    }
}

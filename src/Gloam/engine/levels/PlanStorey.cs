using System.Numerics;

namespace Gloam.Engine.Levels;

/// <summary>
/// One storey of a floor plan: its rows of characters read through the legend. Column c lies at
/// x = origin.x + c * cell and row r at z = origin.z - r * cell, so the plan reads like a map with +Z up.
/// </summary>
sealed class PlanStorey
{
    readonly LegendEntry[][] cells;
    readonly IReadOnlyDictionary<char, LegendEntry> legend;

    public PlanStorey(string name, float elevation, LegendEntry[][] cells, IReadOnlyDictionary<char, LegendEntry> legend, PlanSettings settings)
    {
        Name = name;
        Elevation = elevation;
        this.cells = cells;
        this.legend = legend;
        Settings = settings;
        Columns = cells.Length == 0 ? 0 : cells.Max(r => r.Length);
    }

    public string Name { get; }
    /// <summary>Height of this storey's floor above the plan's origin.</summary>
    public float Elevation { get; }
    public PlanSettings Settings { get; }
    public int Rows => cells.Length;
    public int Columns { get; }

    public LegendEntry At(int row, int column) =>
        row >= 0 && row < cells.Length && column >= 0 && column < cells[row].Length ? cells[row][column] : LegendEntry.Void;

    public bool Wallish(int row, int column) => At(row, column).IsWallish;

    /// <summary>The room character whose floor covers a cell, if any: a room's own cell or a prop standing on it.</summary>
    public char? FloorOf(int row, int column)
    {
        var e = At(row, column);
        return e.Kind == CellKind.Room ? e.Symbol : e.Kind == CellKind.Prop ? e.On : null;
    }

    /// <summary>Whether a floor covers the cell: its room's floor is not switched off.</summary>
    public bool Floored(int row, int column) =>
        FloorOf(row, column) is { } room && legend.TryGetValue(room, out var e) && e.Floor != null;

    public float X(float column) => Settings.Origin.X + column * Settings.Cell;
    public float Z(float row) => Settings.Origin.Z - row * Settings.Cell;

    /// <summary>A cell's centre in the storey's frame (its floor at y = 0).</summary>
    public Vector3 Centre(int row, int column) => new(X(column), 0, Z(row));
}

using System.Globalization;

namespace Gloam.Bench.Figures;

/// <summary>One measured figure with its goal: holds when the value is on the right side of the threshold.</summary>
public sealed record Figure(string Group, string Name, double Value, string Unit, double Threshold, bool AtMost)
{
    public bool Holds => AtMost ? Value <= Threshold : Value >= Threshold;

    public string Row(string load) =>
        $"| {Group} | {Name} | {Format(Value)}{Unit} | {(AtMost ? "≤" : "≥")} {Format(Threshold)}{Unit} | {(Holds ? "holds" : "**misses**")} | {load} |";

    static string Format(double v) => v switch
    {
        0 => "0",
        < 0.01 => v.ToString("0.0000", CultureInfo.InvariantCulture),
        < 10 => v.ToString("0.000", CultureInfo.InvariantCulture),
        _ => v.ToString("0", CultureInfo.InvariantCulture),
    };
}

using BenchmarkDotNet.Running;
using Gloam.Bench.Figures;
using Gloam.Engine;
using Gloam.Engine.Levels;

namespace Gloam.Bench;

/// <summary>
/// "all" prints every figure of the game's speed with its goal, as a Markdown table (see the README);
/// "engine" leaves out the window runs and the start-up, "window [LEVEL...] [FRAMES]" prints only the window figures
/// of the levels named (of all, and the start-up, when none are), "startup" only the start-up, "dispatch" only the
/// scheduler's figures, "allocation" only the headless allocation figures; anything else goes to BenchmarkDotNet.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["loads", .. var parts]) { LoadBenchmarks.Run(parts); return 0; }
        if (args.Length > 0 && (args[0] == "all" || args[0] == "engine"))
            return PrintAll(window: args[0] == "all", frames: args.Length > 1 && int.TryParse(args[1], out int f) ? f : 300);
        if (args is ["window", .. var named]) return PrintWindow(named);
        if (args is ["startup"]) return Print([() => StartupFigures.Run(Repo())]);
        if (args is ["dispatch"]) return Print([DispatchFigures.Run]);
        if (args is ["allocation"]) return Print([AllocationFigures.Run]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }

    static string Repo() => Path.GetDirectoryName(LevelCatalog.FindContentRoot())!;

    static int PrintAll(bool window, int frames)
    {
        var groups = new List<Func<IEnumerable<Figure>>> { DispatchFigures.Run, AllocationFigures.Run, PhysicsFigures.Run, LoadFigures.Run };
        if (window)
        {
            groups.Add(() => WindowFigures.Run(Repo(), frames, WindowFigures.Choose([])));
            groups.Add(() => StartupFigures.Run(Repo()));
        }
        return Print(groups);
    }

    /// <summary>The window figures of the levels named, a number among them being the frames of each timed run.</summary>
    static int PrintWindow(string[] named)
    {
        int frames = 300;
        var levels = new List<string>();
        foreach (var a in named)
            if (int.TryParse(a, out int f) && f > 0) frames = f; else levels.Add(a);
        IReadOnlyList<string> chosen;
        try { chosen = WindowFigures.Choose(levels); }
        catch (ArgumentException e) { Console.Error.WriteLine(e.Message); return 2; }
        var groups = new List<Func<IEnumerable<Figure>>> { () => WindowFigures.Run(Repo(), frames, chosen) };
        if (levels.Count == 0) groups.Add(() => StartupFigures.Run(Repo()));
        return Print(groups);
    }

    static int Print(IReadOnlyList<Func<IEnumerable<Figure>>> groups)
    {
        ComponentTypes.AddAssembly(typeof(Spinner).Assembly);
        Console.WriteLine($"Gloam speed, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} processors; each figure's machine load beside it");
        Console.WriteLine();
        Console.WriteLine("| Group | Figure | Value | Goal | | Load |");
        Console.WriteLine("|---|---|---|---|---|---|");
        int missed = 0;
        foreach (var group in groups)
            foreach (var figure in group())
            {
                Console.WriteLine(figure.Row(SideBySide.Load()));
                if (!figure.Holds) missed++;
            }
        Console.WriteLine();
        Console.WriteLine(missed == 0 ? "every figure holds" : $"{missed} figures miss their goal");
        return missed == 0 ? 0 : 1;
    }
}

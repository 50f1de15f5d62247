using Gloam.Engine;

namespace Gloam.Bench.Figures;

/// <summary>
/// How soon a player sees the first level: the first frame of the level list's first level after the process
/// starts, on the Linux package (what a player starts) beside the everyday Release build (compiled as it runs),
/// alternated run after run.
/// </summary>
public static class StartupFigures
{
    const int Rounds = 5;

    public static IEnumerable<Figure> Run(string repo)
    {
        var package = PackagedGame.Ensure(repo);
        var level = LevelCatalog.Load(LevelCatalog.FindContentRoot()).Levels[0].Name;
        var packaged = new List<double>();
        var release = new List<double>();
        string[] args = ["--level", level, "--frames", "20", "--uncapped"];
        for (int r = 0; r < Rounds; r++)
        {
            packaged.Add(WindowRuns.FirstFrameMilliseconds(WindowRuns.Run(Path.Combine(package, "gloam"), Path.Combine(package, "content"), args)));
            release.Add(WindowRuns.FirstFrameMilliseconds(WindowRuns.Run(WindowRuns.Game(repo), LevelCatalog.FindContentRoot(), args)));
        }
        yield return new Figure("start-up", $"first frame of {level} after the process starts, the Linux package compiled ahead of time " +
            $"(the Release build, compiled as it runs: {SideBySide.Median(release):0} ms)", SideBySide.Median(packaged), " ms", 500, AtMost: true);
    }
}

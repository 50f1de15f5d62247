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

    /// <summary>The first frames of one program's runs: their medians.</summary>
    sealed class FirstFrames
    {
        readonly List<double> milliseconds = [], methods = [];

        public void Add(string output)
        {
            milliseconds.Add(WindowRuns.FirstFrameMilliseconds(output));
            methods.Add(WindowRuns.MethodsBeforeFirstFrame(output));
        }

        public double Milliseconds => SideBySide.Median(milliseconds);

        public double Methods => SideBySide.Median(methods);
    }

    public static IEnumerable<Figure> Run(string repo)
    {
        var package = PackagedGame.Ensure(repo);
        var level = LevelCatalog.Load(LevelCatalog.FindContentRoot()).Levels[0].Name;
        var packaged = new FirstFrames();
        var release = new FirstFrames();
        string[] args = ["--level", level, "--frames", "20", "--uncapped"];
        for (int r = 0; r < Rounds; r++)
        {
            packaged.Add(WindowRuns.Run(Path.Combine(package, "gloam"), Path.Combine(package, "content"), args));
            release.Add(WindowRuns.Run(WindowRuns.Game(repo), LevelCatalog.FindContentRoot(), args));
        }
        yield return new Figure("start-up", $"first frame of {level} after the process starts, the Linux package compiled ahead of time, " +
            $"{packaged.Methods:0} methods left to the JIT (the Release build, compiled as it runs: {release.Milliseconds:0} ms, {release.Methods:0} methods)",
            packaged.Milliseconds, " ms", 500, AtMost: true);
    }
}

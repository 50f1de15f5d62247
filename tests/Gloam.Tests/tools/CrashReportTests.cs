/*
 * Checks that CrashReport.Guard turns an escaping exception into exit code 70, one line on the
 * error writer and, where the folder allows it, a report file. xunit makes a new instance of the
 * class for each test, so each test gets its own temporary folder, which Dispose deletes. The
 * level named in a report comes from the static CrashReport.CurrentLevel, which outlives a test
 * and has to be reset.
 */
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tools;

namespace Gloam.Tests.Tools;

public class CrashReportTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-crash-").FullName;

    public void Dispose()
    {
        // A test's delegate captures its engine; left in place, it would go on naming that
        // engine's level after the test.
        CrashReport.CurrentLevel = () => null;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void An_escaping_exception_writes_a_report_prints_one_line_naming_it_and_leaves_the_store_whole()
    {
        var storePath = Path.Combine(dir, "p.store");
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = LevelCatalog.FindContentRoot(), StorePath = storePath }));
        engine.LoadLevelNow("c1_cellar");
        CrashReport.CurrentLevel = () => engine.Scene.Name;
        var errors = new StringWriter();

        int code = CrashReport.Guard(() =>
        {
            engine.Store.SetInt("Level", 4);
            throw new InvalidOperationException("the lamp ran out of oil");
        }, errors, Path.Combine(dir, "crashes"));

        Assert.Equal(70, code);
        var line = Assert.Single(errors.ToString().TrimEnd().Split('\n'));
        var report = Assert.Single(Directory.GetFiles(Path.Combine(dir, "crashes"), "crash-*.txt"));
        Assert.Contains(report, line);
        var text = File.ReadAllText(report);
        Assert.Contains("the lamp ran out of oil", text);
        Assert.Contains("level: c1_cellar", text);
        Assert.Contains($"version: {CrashReport.Version}", text);
        Assert.Contains(nameof(An_escaping_exception_writes_a_report_prints_one_line_naming_it_and_leaves_the_store_whole), text); // the stack
        // A second store on the same path has to read the file, so the 4 shows that the value set
        // just before the throw reached the disk.
        Assert.Equal(4, new ProgressStore(storePath, new GameLog()).GetInt("Level"));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_report_still_gives_the_one_line()
    {
        var blocked = Path.Combine(dir, "file");
        // A plain file stands where the parent folder would be, so the crashes folder cannot be
        // created below it.
        File.WriteAllText(blocked, "");
        var errors = new StringWriter();
        Assert.Equal(70, CrashReport.Guard(() => throw new InvalidOperationException("boom"), errors, Path.Combine(blocked, "crashes")));
        Assert.Contains("no report could be written", errors.ToString());
        Assert.Contains("boom", errors.ToString());
    }

    [Fact]
    public void A_run_that_ends_normally_leaves_no_report()
    {
        Assert.Equal(3, CrashReport.Guard(() => 3, TextWriter.Null, Path.Combine(dir, "crashes")));
        Assert.False(Directory.Exists(Path.Combine(dir, "crashes")));
    }
}

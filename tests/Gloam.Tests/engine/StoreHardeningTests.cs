/*
 * Puts pipes, a device link, a blocking directory, garbage or leftover temporary files at the
 * paths a ProgressStore uses, then checks that it still starts and saves. xUnit makes a new
 * instance of the class for each test, so each works in its own temporary directory, which Dispose
 * deletes. Where a test must know what reached the disk, it opens a second store on the same path,
 * with a fresh GameLog when the first log's warnings are not wanted.
 */
using System.Security.Cryptography;
using System.Text;
using Gloam.Engine;
using Gloam.Services;

namespace Gloam.Tests.Engine;

/// <summary>The store at start-up and on save when its files are not what it wrote: pipes, leftovers, hand edits.</summary>
public class StoreHardeningTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-store-").FullName;
    string StorePath => Path.Combine(dir, "p.store");
    readonly GameLog log = new();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Runs the system's mkfifo program and checks its exit code, so a pipe that was not made fails
    /// here and does not let the test pass on an empty directory.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", path);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    [Theory]
    [InlineData("p.store")]
    [InlineData("p.store.bak")]
    [InlineData("p.store.tmp")]
    public async Task A_pipe_at_a_store_path_does_not_hang_start_up_and_saving_still_works(string name)
    {
        if (OperatingSystem.IsWindows()) return;
        MakeFifo(Path.Combine(dir, name));
        // A guard against a hang, not a measure of speed.
        var store = await Task.Run(() => new ProgressStore(StorePath, log)).WaitAsync(TimeSpan.FromSeconds(60));
        await Task.Run(() => store.SetInt("Level", 4)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(4, new ProgressStore(StorePath, new GameLog()).GetInt("Level"));
    }

    [Fact]
    public void A_device_at_the_store_path_is_read_no_further_than_a_bound()
    {
        if (OperatingSystem.IsWindows()) return;
        // /dev/zero never reaches an end, so a read without a limit would not return. What is read
        // must then be treated as a damaged store with no keys.
        File.CreateSymbolicLink(StorePath, "/dev/zero");
        var store = new ProgressStore(StorePath, log);
        Assert.False(store.HasKey("Level"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
    }

    [Fact]
    public void A_backup_that_cannot_be_written_does_not_stop_the_save()
    {
        var store = new ProgressStore(StorePath, log);
        store.SetInt("Level", 1);
        Directory.CreateDirectory(StorePath + ".bak.tmp"); // the backup's temporary file cannot be made
        store.SetInt("Level", 2);
        Assert.Equal(2, new ProgressStore(StorePath, new GameLog()).GetInt("Level"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("backup could not be written"));
    }

    [Fact]
    public void A_hand_edited_file_with_a_good_checksum_and_a_repeated_key_loads_with_a_warning()
    {
        const string json = """{"ints":{"Level":2,"Level":5,"LevelNew":1},"floats":{"MusicVolume":"0.5"}}""";
        // The checksum covers the JSON alone, without the header or the closing newline. It has to
        // match here, or the file would count as damaged before its repeated key mattered. The
        // later "Level" wins, 5 over 2, and the volume is read although it is written as a string.
        var sum = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(json)));
        File.WriteAllText(StorePath, $"gloam-store 1\n{sum}\n{json}\n");
        var store = new ProgressStore(StorePath, log);
        Assert.Equal(5, store.GetInt("Level"));
        Assert.Equal(1, store.GetInt("LevelNew"));
        Assert.Equal(0.5f, store.GetFloat("MusicVolume"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("names \"Level\" more than once"));
    }

    [Fact]
    public void Temporary_files_of_a_killed_save_are_removed_at_the_next_start()
    {
        new ProgressStore(StorePath, log).SetInt("Level", 3);
        File.WriteAllText(StorePath + ".tmp", "half a save");
        File.WriteAllText(StorePath + ".bak.tmp", "half a backup");
        // The 3 comes from the finished store file; the half-written text beside it is deleted,
        // not loaded.
        Assert.Equal(3, new ProgressStore(StorePath, log).GetInt("Level"));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.False(File.Exists(StorePath + ".bak.tmp"));
    }

    [Fact]
    public void Warnings_written_before_the_console_is_attached_still_reach_it()
    {
        File.WriteAllText(StorePath, "garbage");
        var content = Gloam.Engine.LevelCatalog.FindContentRoot();
        var engine = GameServices.Register(new GameEngine(new EngineOptions { ContentRoot = content, StorePath = StorePath }));
        var console = new List<string>();
        // The store was damaged before any sink existed, so these lines arrive only because the
        // log kept them and hands them over on this assignment.
        engine.Log.Sink = l => console.Add(l.Text);
        Assert.Contains(console, t => t.Contains("was damaged"));
        Assert.Contains(console, t => t.Contains("was kept as"));
        engine.Log.Warning("later");
        Assert.Equal("later", console[^1]);
        int count = console.Count;
        engine.Log.Sink = l => console.Add(l.Text); // a second sink is not given the old lines again
        Assert.Equal(count, console.Count);
    }
}

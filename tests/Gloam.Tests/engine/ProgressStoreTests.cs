/*
 * Checks that ProgressStore keeps values on disk between instances and recovers when its file is
 * damaged. Values are mostly read back through a second store on the same path, because the first
 * could answer from memory without having written anything. xUnit builds a new instance of the
 * class for each test case, so every case works in its own temporary folder, which Dispose deletes
 * with whatever files the stores left there.
 */
using Gloam.Engine;

namespace Gloam.Tests.Engine;

public class ProgressStoreTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-store-").FullName;
    string PathOf => System.IO.Path.Combine(dir, "p.store");
    readonly GameLog log = new();

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Values_survive_a_new_store_on_the_same_file_and_defaults_apply_to_absent_keys()
    {
        var s = new ProgressStore(PathOf, log);
        s.SetInt("Level", 3);
        s.SetFloat("MusicVolume", 0.25f);
        var again = new ProgressStore(PathOf, log);
        Assert.Equal(3, again.GetInt("Level", 9));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume", 0.75f));
        Assert.Equal(0.75f, again.GetFloat("Missing", 0.75f));
        Assert.False(again.HasKey("Missing"));
        // The deletion is made on one store and checked on a third, which shows that it reached
        // the file.
        again.DeleteAll();
        Assert.False(new ProgressStore(PathOf, log).HasKey("Level"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("zeroed")]
    [InlineData("edited")]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside(string damage)
    {
        var s = new ProgressStore(PathOf, log);
        s.SetInt("Level", 2);
        s.SetInt("Level", 5); // the backup now holds Level = 2
        var bytes = File.ReadAllBytes(PathOf);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(PathOf, bytes[..(bytes.Length / 2)]); break;
            case "zeroed": File.WriteAllBytes(PathOf, new byte[bytes.Length]); break;
            // The length is unchanged and the file is still text, but every 5 is now a 9.
            // Recovering Level = 2 rather than 9 shows that altered content is noticed, not just a
            // short or blank file.
            default: File.WriteAllText(PathOf, File.ReadAllText(PathOf).Replace("5", "9")); break;
        }
        var recovered = new ProgressStore(PathOf, log);
        Assert.Equal(2, recovered.GetInt("Level"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("backup"));
        Assert.Single(Directory.GetFiles(dir, "p.store.corrupt-*"));
    }

    [Fact]
    public void A_damaged_file_without_a_backup_starts_empty_with_a_warning()
    {
        // No store has saved here yet, so there is no backup to fall back to.
        File.WriteAllText(PathOf, "garbage");
        var s = new ProgressStore(PathOf, log);
        Assert.False(s.HasKey("Level"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("damaged"));
        // A store that started from a damaged file must still be able to save.
        s.SetInt("Level", 1);
        Assert.Equal(1, new ProgressStore(PathOf, log).GetInt("Level"));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_previous_version_readable()
    {
        var s = new ProgressStore(PathOf, log);
        s.SetInt("Level", 4);
        // The leftover must not be taken for the saved file, which still holds Level = 4.
        File.WriteAllText(PathOf + ".tmp", "half-written"); // the temporary file of an interrupted save
        Assert.Equal(4, new ProgressStore(PathOf, log).GetInt("Level"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/progress.store")]
    public void The_store_refuses_empty_or_relative_paths(string path) =>
        Assert.Throws<ArgumentException>(() => new ProgressStore(path, log));

    [Fact]
    public void The_default_path_is_absolute_in_the_user_data_folder()
    {
        var p = ProgressStore.DefaultPath();
        Assert.True(System.IO.Path.IsPathFullyQualified(p));
        Assert.EndsWith(System.IO.Path.Combine("gloam", "progress.store"), p);
    }
}

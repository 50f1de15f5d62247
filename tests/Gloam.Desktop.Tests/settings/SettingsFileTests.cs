/*
 * Exercises saving and loading of the player's settings against real files in a temporary folder,
 * which is deleted after each test case. Most tests write JSON by hand or save a settings object,
 * load it through a new SettingsFile, and compare the result by value. Two kinds of damage are
 * told apart: a file that cannot be read as settings gives all the defaults and one warning, while
 * a single value out of range is corrected and the rest kept.
 */
using Gloam.Desktop.Settings;

namespace Gloam.Desktop.Tests.Settings;

public sealed class SettingsFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-settings-").FullName;
    /// <summary>
    /// The gloam folder does not exist yet, so saving has to create it. Tests that write the file
    /// by hand must create it themselves first.
    /// </summary>
    string PathIn => Path.Combine(dir, "gloam", SettingsFile.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Saved_settings_come_back_after_a_restart_and_no_temporary_file_is_left()
    {
        var saved = new PlayerSettings
        {
            MouseSensitivity = 2.5f,
            InvertY = true,
            FieldOfView = 95,
            Fullscreen = true,
            VSync = false,
            Brightness = 1.35f,
            BrightnessChosen = true,
            EffectsVolume = 0.4f,
            AmbienceVolume = 0.25f,
            Captions = true,
            CaptionSize = 1.5f,
        };
        new SettingsFile(PathIn).Save(saved);
        Assert.Equal(saved, new SettingsFile(PathIn).Load());
        // The folder must hold the settings file and nothing else, so a temporary file left by the
        // save would show up here.
        Assert.Equal(new[] { PathIn }, Directory.GetFiles(Path.GetDirectoryName(PathIn)!));

        // The second save meets an existing file and has to replace it.
        var changed = saved with { FieldOfView = 60 };
        new SettingsFile(PathIn).Save(changed);
        Assert.Equal(changed, new SettingsFile(PathIn).Load());
    }

    [Fact]
    public void Without_a_file_the_defaults_apply()
    {
        var s = new SettingsFile(PathIn).Load();
        Assert.Equal(new PlayerSettings(), s);
        // The comparison above would still pass if a default changed; these literal values would
        // not.
        Assert.Equal((1f, false, 70f, false, true), (s.MouseSensitivity, s.InvertY, s.FieldOfView, s.Fullscreen, s.VSync));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"fieldOfView\": \"wide\" }")]
    [InlineData("{ \"fieldOfView\": null }")]
    [InlineData("")]
    public void A_broken_file_gives_the_defaults_and_a_warning(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, text);
        var warnings = new List<string>();
        // One value of the wrong type, such as a text for the field of view, costs the whole file,
        // not just that value.
        Assert.Equal(new PlayerSettings(), new SettingsFile(PathIn).Load(warnings.Add));
        Assert.Single(warnings);
        Assert.Contains(PathIn, warnings[0]);
    }

    [Theory]
    [InlineData("{ \"mouseSensitivity\": 99, \"fieldOfView\": 5 }", 5f, 50f)]
    [InlineData("{ \"mouseSensitivity\": -1, \"fieldOfView\": 500 }", 0.1f, 110f)]
    [InlineData("{ \"mouseSensitivity\": \"NaN\", \"fieldOfView\": 80 }", 1f, 80f)]
    public void Values_out_of_range_are_brought_back_into_it(string text, float sensitivity, float fov)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, text);
        var s = new SettingsFile(PathIn).Load();
        // Numbers go to the nearest limit: 99 becomes 5 and -1 becomes 0.1 for sensitivity, 5
        // becomes 50 and 500 becomes 110 for the field of view. NaN has no nearest limit and gives
        // the default, 1.
        Assert.Equal((sensitivity, fov), (s.MouseSensitivity, s.FieldOfView));
    }

    [Theory]
    [InlineData("{ \"brightness\": 9, \"effectsVolume\": -2, \"ambienceVolume\": 3, \"captionSize\": 0 }", 2f, 0f, 1f, 0.75f)]
    [InlineData("{ \"brightness\": 0, \"effectsVolume\": \"NaN\", \"ambienceVolume\": 0.5, \"captionSize\": 50 }", 0.5f, 1f, 0.5f, 2f)]
    public void Brightness_volumes_and_caption_size_out_of_range_are_brought_back_into_it(string text, float brightness, float effects, float ambience, float captions)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        File.WriteAllText(PathIn, text);
        var s = new SettingsFile(PathIn).Load();
        // The same rule with other limits: a caption size of 0 becomes 0.75 and 50 becomes 2,
        // while a NaN effects volume returns to its default of 1.
        Assert.Equal((brightness, effects, ambience, captions), (s.Brightness, s.EffectsVolume, s.AmbienceVolume, s.CaptionSize));
    }

    [Theory]
    [InlineData(RenderScale.Auto)]
    [InlineData(RenderScale.Full)]
    [InlineData(RenderScale.ThreeQuarters)]
    [InlineData(RenderScale.Half)]
    public void The_render_scale_comes_back_after_a_restart_as_it_reads_on_screen(RenderScale scale)
    {
        new SettingsFile(PathIn).Save(new PlayerSettings { RenderScale = scale, FieldOfView = 90 });
        // The file holds the label shown to the player, not the enum's name or number, so changing
        // a label changes what older files mean.
        Assert.Contains($"\"renderScale\": \"{scale.Label()}\"", File.ReadAllText(PathIn));
        Assert.Equal((scale, 90f), (new SettingsFile(PathIn).Load().RenderScale, new SettingsFile(PathIn).Load().FieldOfView));
    }

    // A bad scale is only that one value gone: the rest of the file still counts, and nothing is warned about.
    [Theory]
    [InlineData("\"huge\"", RenderScale.Auto)]
    [InlineData("\"\"", RenderScale.Auto)]
    [InlineData("2", RenderScale.Auto)]
    [InlineData("null", RenderScale.Auto)]
    [InlineData("{ \"a\": [1] }", RenderScale.Auto)]
    [InlineData("\"50%\"", RenderScale.Half)]
    [InlineData("\"auto\"", RenderScale.Auto)]
    public void A_bad_render_scale_falls_back_to_auto_and_keeps_the_rest(string value, RenderScale expected)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        // The value goes in as raw JSON, and it stands before the field of view on purpose: the
        // reader must step over all of a bad value, even a nested object, to still find the 90
        // after it.
        File.WriteAllText(PathIn, $"{{ \"renderScale\": {value}, \"fieldOfView\": 90 }}");
        var warnings = new List<string>();
        var s = new SettingsFile(PathIn).Load(warnings.Add);
        Assert.Equal((expected, 90f), (s.RenderScale, s.FieldOfView));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// A cast lets an enum hold a number that names no member, so 7 has to be caught by Sanitized.
    /// </summary>
    [Fact]
    public void A_scale_from_outside_the_list_is_made_auto_before_it_is_used_or_saved() =>
        Assert.Equal(RenderScale.Auto, new PlayerSettings { RenderScale = (RenderScale)7 }.Sanitized().RenderScale);

    [Fact]
    public void The_file_lives_in_the_platforms_config_folder_under_the_games_name()
    {
        var path = SettingsFile.DefaultPath();
        // On Linux this folder follows XDG_CONFIG_HOME and is otherwise .config in the home
        // folder; on Windows it is the roaming application data.
        var config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        Assert.Equal(Path.Combine(config, "gloam", "settings.json"), path);
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_file_gives_the_defaults_without_hanging()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        // Opening a named pipe for reading normally waits until someone opens it for writing, and
        // nobody does here. The load therefore runs on another thread, where the time limit can
        // give up on it.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", PathIn)) mk.WaitForExit();
        var warnings = new List<string>();
        // A guard against a hang, not a measure of speed.
        var read = await Task.Run(() => new SettingsFile(PathIn).Load(warnings.Add)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(new PlayerSettings(), read);
        Assert.Single(warnings);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_save_is_removed_at_the_next_start()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathIn)!);
        var left = Path.Combine(Path.GetDirectoryName(PathIn)!, $".{SettingsFile.FileName}.4242.tmp");
        File.WriteAllText(left, "{ \"fieldOf");
        // The file is dated an hour back, so only an old leftover is covered here, not one written
        // a moment ago.
        File.SetLastWriteTimeUtc(left, DateTime.UtcNow.AddHours(-1));
        // No settings file exists in this test, so the clean-up must happen even when there is
        // nothing to load.
        new SettingsFile(PathIn).Load();
        Assert.False(File.Exists(left));
    }
}

/*
 * Runs the built game on its own levels and judges the pictures by the luminance of pixels in
 * fixed regions. Every test goes through Shoot, which starts the game, checks its exit and log,
 * and returns a 1280x720 screenshot; CountBright, Lit, Shades and Difference then turn a region
 * into a number to hold against a limit. Tests that compare two pictures run the game twice in one
 * home folder, changing only the settings file or the script in between. The screenshot is named
 * after the level, so a second run of a level writes to the same path as the first.
 */
using System.Globalization;
using System.Text.Json;
using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>The built game, started in a virtual display on the sample levels, judged by its screenshots.</summary>
[Collection(GameProcess.WindowCollection)]
public class GameWindowTests(ITestOutputHelper output)
{
    // Where the cellar's labels sit on the 1280x720 screen (from the level's anchors, offsets and sizes).
    static readonly Region ObjectiveLabel = new(190, 21, 900, 44);
    static readonly Region Tally = new(1132, 28, 116, 60);
    /// <summary>
    /// The middle of the screen, rows 200 to 519, below both labels, which end at rows 64 and 87.
    /// </summary>
    static readonly Region Scene = new(200, 200, 880, 320);

    /// <summary>
    /// X and Y are the top left pixel, and the right and bottom edges are exclusive; a region has
    /// to lie inside the picture.
    /// </summary>
    public readonly record struct Region(int X, int Y, int Width, int Height);

    static int CountBright(PngImage png, Region r, float above)
    {
        int n = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                if (png.Luminance(x, y) > above) n++;
        return n;
    }

    /// <summary>
    /// The share of the region above the limit, from 0 to 1. The cast keeps the division from being
    /// cut to a whole number, and the region must not be empty.
    /// </summary>
    static double Lit(PngImage png, Region r, float above)
    {
        return CountBright(png, r, above) / (double)(r.Width * r.Height);
    }

    /// <summary>
    /// Samples every second pixel both ways and counts distinct whole luminances, so 12.2 and 12.9
    /// are one shade and a flat fill gives 1.
    /// </summary>
    static int Shades(PngImage png, Region r)
    {
        var seen = new HashSet<int>();
        for (int y = r.Y; y < r.Y + r.Height; y += 2)
            for (int x = r.X; x < r.X + r.Width; x += 2)
                seen.Add((int)png.Luminance(x, y));
        return seen.Count;
    }

    /// <summary>
    /// Each pixel's difference is cut to a whole number before it is added: a change of 2.7 counts
    /// 2, and one below 1 counts nothing.
    /// </summary>
    static long Difference(PngImage a, PngImage b, Region r)
    {
        long d = 0;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                d += (long)Math.Abs(a.Luminance(x, y) - b.Luminance(x, y));
        return d;
    }

    /// <summary>
    /// A new folder for each call keeps one test's settings and pictures from another; the path is
    /// logged so the screenshots can be found afterwards.
    /// </summary>
    string Home()
    {
        var home = Directory.CreateTempSubdirectory("gloam-window-").FullName;
        output.WriteLine($"home folder: {home}");
        return home;
    }

    /// <summary>Where the game keeps the player's settings under this home folder, its folder made.</summary>
    static string SettingsFile(string home)
    {
        var settings = Path.Combine(home, ".config", "gloam", "settings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
        // Only the folder exists at this point. A caller that writes nothing here has the game run
        // without a settings file.
        return settings;
    }

    PngImage Shoot(string home, string level, int frames, params string[] more)
    {
        var shot = Path.Combine(home, level + ".png");
        var args = new List<string> { "--level", level, "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        args.AddRange(more);
        var run = GameProcess.RunInWindow(home, args);
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");
        Assert.DoesNotContain("[error]", run.Errors);
        // The error stream also carries ordinary messages, so it is searched rather than required
        // to be empty, and this one must be there.
        Assert.Contains("lighting shader", run.Errors);
        var png = PngImage.Read(shot);
        // The regions are fixed pixel positions, so they hold only at this size.
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    [SkippableFact]
    public void The_cellar_shows_lit_geometry_its_objective_label_and_the_tally()
    {
        GameProcess.RequireWindow();
        var png = Shoot(Home(), "c1_cellar", 60);

        // The room is there: most of the middle of the screen is lit surface, with texture and shading in it.
        Assert.True(Lit(png, Scene, 8) > 0.6, $"only {Lit(png, Scene, 8):P0} of the scene is lit");
        // A flat fill could pass the lit share above, but it has a single shade.
        Assert.True(Shades(png, Scene) > 25, "the scene is a flat fill, not lit geometry");
        // At most about 2,800 of the scene's 281,600 pixels may be this bright.
        Assert.True(Lit(png, Scene, 170) < 0.01, "the scene is washed out");

        // The labels are there: bright text over their dark bands, where the scene itself is dark.
        int text = CountBright(png, ObjectiveLabel, 150);
        Assert.True(text > 300, $"the objective label has {text} text pixels");
        int tally = CountBright(png, Tally, 150);
        Assert.True(tally > 40, $"the tally has {tally} text pixels");
    }

    [SkippableFact]
    public void The_cellar_drawn_at_half_scale_is_still_lit_and_its_labels_sharp()
    {
        GameProcess.RequireWindow();
        var home = Home();
        var settings = SettingsFile(home);
        File.WriteAllText(settings, "{ \"renderScale\": \"50%\" }");
        // The player keeps turning: a view that holds still is kept at full size whatever the scale.
        var script = Path.Combine(home, "turn.json");
        File.WriteAllText(script, """{ "events": [ { "at": 0.0, "axis": "Mouse X", "value": 0.2 } ] }""");
        var half = Shoot(home, "c1_cellar", 60, "--script", script);
        // Without the file the second run is the full-size one; the script stays the same, so the
        // scale is what differs.
        File.Delete(settings);
        var full = Shoot(home, "c1_cellar", 60, "--script", script);

        Assert.True(Lit(half, Scene, 8) > 0.6, $"only {Lit(half, Scene, 8):P0} of the half-scale scene is lit");
        Assert.True(Shades(half, Scene) > 25, "the half-scale scene is a flat fill, not lit geometry");
        // The world was drawn smaller and stretched, so it differs from the full-size picture; the text is not scaled.
        Assert.True(Difference(half, full, Scene) > 0, "the half-scale picture is the full-size one");
        // The same limit as for the full-size cellar, since the labels should lose nothing at half
        // scale.
        int text = CountBright(half, ObjectiveLabel, 150);
        Assert.True(text > 300, $"the objective label has {text} text pixels");
        Assert.True(CountBright(half, Tally, 150) > 40);
    }

    [SkippableFact]
    public void A_brightness_above_one_lifts_the_shadows_of_the_world()
    {
        GameProcess.RequireWindow();
        var home = Home();
        var settings = SettingsFile(home);
        // Taken before the settings file is written, so this is the picture to compare with.
        var plain = Shoot(home, "c1_cellar", 60);
        File.WriteAllText(settings, "{ \"brightness\": 1.8, \"brightnessChosen\": true }");
        var bright = Shoot(home, "c1_cellar", 60);

        // The dim half of the scene gets lighter; the labels over it do not count.
        static double Mean(PngImage png)
        {
            double sum = 0;
            for (int y = Scene.Y; y < Scene.Y + Scene.Height; y++)
                for (int x = Scene.X; x < Scene.X + Scene.Width; x++) sum += png.Luminance(x, y);
            return sum / (Scene.Width * Scene.Height);
        }
        // A plain mean of 20 has to rise above 24.
        Assert.True(Mean(bright) > Mean(plain) * 1.2, $"brightness 1.8 gives a mean of {Mean(bright):0.0} against {Mean(plain):0.0} at 1");
    }

    [SkippableFact]
    public void Holding_use_at_a_crate_raises_the_tally_on_screen()
    {
        GameProcess.RequireWindow();
        var home = Home();
        var before = Shoot(home, "c1_cellar", 60);
        var script = Path.Combine(home, "take-crate.json");
        // The player is placed and turned at 0.0 and use is held only from 0.3, when the crate is
        // already in view.
        File.WriteAllText(script, """
            { "events": [
              { "at": 0.0, "move": "Player", "to": [2.3, 0.9, 0.9] },
              { "at": 0.0, "rotate": "Player/Eye", "to": [35, 40, 0] },
              { "at": 0.3, "hold": "Use" } ] }
            """);
        // The next run writes to the same path, so the first picture is moved aside to keep both
        // on disk.
        File.Move(Path.Combine(home, "c1_cellar.png"), Path.Combine(home, "before.png"));
        var after = Shoot(home, "c1_cellar", 60, "--script", script);

        // "0" became "1": the tally's glyph changed while its band stayed where it was.
        long changed = Difference(before, after, Tally);
        Assert.True(changed > 2000, $"the tally looks the same after the crate was taken ({changed})");
        // The limit is lower than the 40 asked of a "0", as a "1" covers fewer pixels.
        Assert.True(CountBright(after, Tally, 150) > 20);
        Assert.True(Lit(after, Scene, 8) > 0.6);
    }

    /// <summary>
    /// Gives the theory below one case for each entry in content/levels.json, so a level added
    /// there is tested without a change here. An entry without a name property throws.
    /// </summary>
    public static IEnumerable<object[]> Levels()
    {
        var list = Path.Combine(GameProcess.RepoRoot(), "content", "levels.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(list), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var l in doc.RootElement.GetProperty("levels").EnumerateArray())
            yield return new object[] { l.GetProperty("name").GetString()! };
    }

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Every_level_draws_in_the_window_without_errors(string level)
    {
        GameProcess.RequireWindow();
        var png = Shoot(Home(), level, 20);
        var all = new Region(0, 0, 1280, 720);
        // Samples the whole screen, labels included, with a limit low enough for dark or plain
        // levels; a blank screen has one shade.
        Assert.True(Shades(png, all) > 10, $"{level} drew a blank screen");
    }
}

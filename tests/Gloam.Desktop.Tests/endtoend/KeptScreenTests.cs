using System.Globalization;
using System.Text.RegularExpressions;
using Gloam.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.EndToEnd;

/// <summary>
/// A screen that holds still is shown from its kept picture: the built game on the main menu and on a level of
/// its own, changed while the screen is kept, must show the change.
/// </summary>
[Collection(GameProcess.WindowCollection)]
public partial class KeptScreenTests(ITestOutputHelper output)
{
    const int Frames = 150;

    sealed record Shot(PngImage Png, int FramesKept);

    Shot Shoot(string level, string? events, IDictionary<string, string>? env = null, int frames = Frames)
    {
        var home = Directory.CreateTempSubdirectory("gloam-kept-").FullName;
        var shot = Path.Combine(home, "shot.png");
        var args = new List<string> { "--level", level, "--screenshot", shot, "--frames", frames.ToString(CultureInfo.InvariantCulture) };
        if (events != null)
        {
            var script = Path.Combine(home, "script.json");
            File.WriteAllText(script, $$"""{ "events": [ {{events}} ] }""");
            args.AddRange(["--script", script]);
        }
        var run = GameProcess.RunInWindow(home, args, env);
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");
        Assert.DoesNotContain("[error]", run.Errors);
        var kept = KeptLine().Match(run.Output);
        Assert.True(kept.Success, $"the timed run did not say how many frames it kept:\n{run.Output}");
        return new Shot(PngImage.Read(shot), int.Parse(kept.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"(\d+) frames shown as kept")]
    private static partial Regex KeptLine();

    static long Difference(PngImage a, PngImage b)
    {
        long d = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
                d += (long)Math.Abs(a.Luminance(x, y) - b.Luminance(x, y));
        return d;
    }

    // The change comes at 1.2 s, some 70 frames into a run of 150: the screen was kept before it, and is kept again after.
    const string CloseNotice = """{ "at": 0.2, "click": "ConsentDialog/Close" }""";
    const string OpenSettings = CloseNotice + """, { "at": 0.3, "click": "Menu/Main/Settings" }""";

    [SkippableTheory]
    [InlineData("the notice closes", "", """{ "at": 1.2, "click": "ConsentDialog/Close" }""")]
    [InlineData("a slider moves", OpenSettings, """, { "at": 1.2, "slider": "Menu/Settings/Volume", "value": 0.15 }""")]
    [InlineData("the keys' focus shows", CloseNotice, """, { "at": 1.2, "key": "Down" }""")]
    [InlineData("the keys' focus moves", CloseNotice + """, { "at": 0.4, "key": "Down" }""", """, { "at": 1.2, "key": "Down" }""")]
    public void The_main_menu_is_kept_and_shows_a_change_made_meanwhile(string change, string before, string then)
    {
        GameProcess.RequireWindow();
        output.WriteLine(change);
        var still = Shoot("level0", before.Length == 0 ? null : before);
        var changed = Shoot("level0", before + then);

        Assert.True(still.FramesKept > Frames - 10, $"the main menu was drawn again {Frames - still.FramesKept} times of {Frames}");
        // Kept before the change and again after it, but never showing the old picture once the change came.
        Assert.True(changed.FramesKept > Frames - 20, $"only {changed.FramesKept} frames of {Frames} were kept");
        long d = Difference(still.Png, changed.Png);
        Assert.True(d > 2000, $"after {change} the screen looks as before ({d})");
    }

    [SkippableFact]
    public void A_label_typed_letter_by_letter_shows_each_letter_on_a_kept_screen()
    {
        GameProcess.RequireWindow();
        var home = Directory.CreateTempSubdirectory("gloam-kept-level-").FullName;
        // A letter every half second from the first second on; the camera looks at an empty sky.
        var content = TestContent.WithLevel(home, "typed", """
            { "objects": [
              { "name": "Eye", "components": [ { "type": "CameraView", "isMain": true } ] },
              { "name": "Line", "components": [
                { "type": "TextLabel", "text": "WWWWWWWWWW", "fontSize": 60, "size": [1000, 90] },
                { "type": "TextTyper", "typeSpeed": 0.5, "startDelay": 1.0, "startOnStart": true, "volumeVariation": 0 } ] } ] }
            """);
        var env = new Dictionary<string, string> { ["GLOAM_CONTENT"] = content };
        var typed = Shoot("typed", null, env);
        // Two thirds of a second earlier the line is a letter or two shorter.
        var earlier = Shoot("typed", null, env, Frames - 40);

        Assert.True(typed.FramesKept > Frames - 20, $"only {typed.FramesKept} frames of {Frames} were kept");
        Assert.True(Difference(typed.Png, earlier.Png) > 2000, "the last letter typed did not show");
    }
}

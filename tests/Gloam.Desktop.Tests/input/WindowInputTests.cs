using Gloam.Desktop.Input;
using Gloam.Desktop.Settings;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Gloam.Desktop.Tests.Input;

/// <summary>Input sent to the real window through the X server: a touchpad's instant tap, and keys alone.</summary>
[Collection(GameProcess.WindowCollection)]
public class WindowInputTests(ITestOutputHelper output)
{
    [SkippableTheory]
    // The notice's Close button sits 155 reference pixels below the centre of the 1280x720 window; the press and
    // the release go out back to back, with no time between them, so both arrive between two frames.
    [InlineData("a zero-length click", "xdotool mousemove --window \"$window\" 640 515 mousedown 1 mouseup 1")]
    // Down shows the focus on the first link, Down again moves it to Close, Return closes.
    [InlineData("the keyboard alone", "xdotool key --window \"$window\" --delay 300 Down Down Return")]
    public void The_consent_notice_closes_with(string how, string send)
    {
        RequireXdotool(how);
        var home = Directory.CreateTempSubdirectory("gloam-input-").FullName;
        var store = Path.Combine(home, "progress.store");
        var script = StartMainMenu("--frames 600") + send + "\n" + Finish;
        var run = GameProcess.RunScriptInWindow(home, script, new Dictionary<string, string> { ["GLOAM_STORE"] = store });
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");

        var kept = new ProgressStore(store, new GameLog());
        Assert.Equal(1, kept.GetInt("policy", 0));
    }

    [SkippableFact]
    public void On_a_first_start_the_brightness_check_and_then_the_settings_work_with_keys_alone_and_are_saved_on_quit()
    {
        RequireXdotool("the settings by keys");
        var home = Directory.CreateTempSubdirectory("gloam-settings-").FullName;
        // The brightness check comes first: two steps brighter, Enter. Close the notice. In F2: effects volume one
        // step down, captions on, the render scale one back from Auto (round to 50%), then the controls page, down to
        // "Use", Enter, F. Leave; take the menu's Quit.
        var script = StartMainMenu("") + """
            xdotool key --window "$window" --delay 300 Right Right Return Down Down Return
            xdotool key --window "$window" --delay 300 F2 Down Down Down Down Down Down Left Down Down Return Down Down Down Down Left Down Return
            xdotool key --window "$window" --delay 300 Down Down Down Down Down Down Down Down Return f Escape Escape
            xdotool key --window "$window" --delay 300 Down Down Down Down Down Down Return

            """ + Finish;
        var run = GameProcess.RunScriptInWindow(home, script);
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");

        var settings = new SettingsFile(Path.Combine(home, ".config", "gloam", SettingsFile.FileName)).Load();
        Assert.True(settings.BrightnessChosen);
        Assert.Equal(1.1f, settings.Brightness, 3);
        Assert.Equal(0.95f, settings.EffectsVolume, 3);
        Assert.Equal(1f, settings.AmbienceVolume, 3);
        Assert.True(settings.Captions);
        Assert.Equal(RenderScale.Half, settings.RenderScale);
        Assert.Equal(Control.Key(KeyboardKey.F), settings.Bindings.KeyboardFor(PlayerAction.Use));
        Assert.Equal(new ControlBindings().KeyboardFor(PlayerAction.Fire), settings.Bindings.KeyboardFor(PlayerAction.Fire));
    }

    [SkippableFact]
    public void A_button_under_the_pointer_lights_up_on_a_kept_screen()
    {
        RequireXdotool("the pointer over a kept screen");
        // The menu has held still for a second and more when the pointer comes to rest on the notice's Close button;
        // the screenshot is taken seconds later. Without that last move, the pointer rests in a corner.
        const string corner = "xdotool mousemove --window \"$window\" 5 5\nsleep 1\n";
        var rested = Shot(corner);
        var hovered = Shot(corner + "xdotool mousemove --window \"$window\" 640 515\n");

        // The Close button's face, inside its rim: lit under the pointer.
        double Face(PngImage png)
        {
            double sum = 0;
            for (int y = 500; y < 530; y++)
                for (int x = 520; x < 760; x++) sum += png.Luminance(x, y);
            return sum / (30 * 240);
        }
        Assert.True(Face(hovered) > Face(rested) + 3, $"the hovered button is no lighter: {Face(hovered):0.0} against {Face(rested):0.0}");
    }

    PngImage Shot(string send)
    {
        var home = Directory.CreateTempSubdirectory("gloam-hover-").FullName;
        var shot = Path.Combine(home, "shot.png");
        var run = GameProcess.RunScriptInWindow(home, StartMainMenu($"--frames 420 --screenshot {shot}") + send + Finish);
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Errors}");
        return PngImage.Read(shot);
    }

    /// <summary>
    /// Starts the game on the main menu and waits until the menu has run its first frames: its window is there and
    /// the main menu's creation has written its line, so keys and clicks sent next are not lost to the loading.
    /// </summary>
    static string StartMainMenu(string args) => $$"""
        log="$HOME/game.log"
        dotnet "$GAME" --level level0 {{args}} 2>"$log" &
        game=$!
        window=$(xdotool search --sync --name '^Gloam$' | head -n 1)
        until grep -q "ads initialised" "$log"; do kill -0 $game 2>/dev/null || { cat "$log" >&2; exit 1; }; sleep 0.2; done
        sleep 1

        """;

    const string Finish = """
        wait $game
        code=$?
        cat "$log" >&2
        exit $code
        """;

    static void RequireXdotool(string what)
    {
        GameProcess.RequireWindow();
        if (GameProcess.Find("xdotool") != null) return;
        if (GameProcess.InCi) throw new Xunit.Sdk.XunitException("xdotool is missing in CI; .ci/run installs it");
        throw new SkipException($"xdotool is not installed: the test of {what} did not run");
    }
}

/*
 * Checks a countdown that falls by 0.1 per second, shows its value on a label and activates an end
 * object once it has run out. Countdown builds the timer, a reset button and the inactive End
 * object; the tests run the game for a set time or until End is active, then read the label. A
 * start value of 3 therefore lasts about 30 seconds. Labels are rounded to two places, so one
 * frame's fall of under 0.002 often does not show.
 */
using System.Globalization;
using Gloam.Engine;
using Gloam.Objectives;
using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

public class CountdownScriptTests
{
    /// <summary>
    /// The start value is written with the invariant culture, because a decimal comma from a test's
    /// own culture would break the JSON. The endLevel text is inserted as raw JSON, so a name needs
    /// its own quotes and null stands bare.
    /// </summary>
    static string Countdown(float mainTimer, string endLevel = "\"End\"") => $$"""
        { "name": "Timer", "components": [ { "type": "TextLabel" },
            { "type": "CountdownScript", "uiText": "Timer", "mainTimer": {{mainTimer.ToString(CultureInfo.InvariantCulture)}}, "endLevel": {{endLevel}} } ] },
        { "name": "Reset", "components": [ { "type": "ScreenButton", "caption": "Reset", "onClick": [ { "target": "Timer", "class": "CountdownScript", "op": "ResetBtn" } ] } ] },
        {{Json.Empty("End", active: false)}}
        """;

    static string Label(TestGame g) => g.Get<TextLabel>("Timer").text;

    [Fact]
    public void From_3_it_falls_a_tenth_per_second_and_ends_after_about_30_seconds_once()
    {
        using var game = TestGame.WithObjects(Countdown(3));
        game.Run(1);
        Assert.Equal("2.90", Label(game));
        game.Run(9);
        Assert.Equal("2.00", Label(game));

        int frames = game.RunUntil(() => game.Obj("End").ActiveSelf, 25);
        // Ten seconds have already run, so the remaining frames are added to them to check the
        // full 30.
        Assert.InRange(10 + (frames + 1) * TestGame.Frame, 30 - 0.05, 30 + 0.05);
        Assert.Equal("0.00", Label(game));

        // End is switched off by hand, so a timer that fired again would switch it back on within
        // these two seconds.
        game.Obj("End").SetActive(false);
        game.Run(2);
        Assert.False(game.Obj("End").ActiveSelf);
        Assert.Equal("0.00", Label(game));
    }

    public static TheoryData<string, string, string> Cultures => new()
    {
        { ".", "3", "2.90" },
        { ",", "2", "2,90" },
        { ",", "3", "2,90" }, // a culture whose own default would give three places still shows two
    };

    [Theory, MemberData(nameof(Cultures))]
    public void The_label_uses_the_players_decimal_separator_with_two_places(string separator, string defaultDigits, string shown)
    {
        // The invariant culture is read-only, so its separator can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = separator;
        culture.NumberFormat.NumberDecimalDigits = int.Parse(defaultDigits, CultureInfo.InvariantCulture);
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            using var game = TestGame.WithObjects(Countdown(3));
            game.Run(1);
            Assert.Equal(shown, Label(game));
            // The label is rewritten each frame, so foreign text must be gone after one. Only the
            // start is compared, which leaves the hundredths open.
            game.Get<TextLabel>("Timer").text = "scribbled";
            game.Frames(1);
            Assert.StartsWith("2" + separator + "9", Label(game));
        }
        finally
        {
            // Runs even when a check fails, so the altered culture does not leak into later tests.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void From_0_it_runs_one_frame_just_below_zero_and_ends_in_the_next()
    {
        // The first frame takes the value from 0 to slightly below, which plain formatting would
        // show with a minus sign. The end comes when the next frame finds it below zero.
        using var game = TestGame.WithObjects(Countdown(0));
        game.Frames(1);
        Assert.Equal("0.00", Label(game)); // not "-0.00"
        Assert.False(game.Obj("End").ActiveSelf);
        game.Frames(1);
        Assert.True(game.Obj("End").ActiveSelf);
        Assert.Equal("0.00", Label(game));
    }

    [Fact]
    public void The_reset_button_starts_over_from_the_start_value_and_the_end_comes_again()
    {
        using var game = TestGame.WithObjects(Countdown(0.5f));
        game.RunUntil(() => game.Obj("End").ActiveSelf, 6);

        // The click is queued so that it runs inside the engine's next frame.
        game.Engine.Enqueue(() => game.Get<ScreenButton>("Reset").Click());
        game.Frames(1);
        Assert.True(game.Obj("End").ActiveSelf); // the reset leaves the end object alone
        Assert.Equal("0.50", Label(game));
        game.Run(1);
        Assert.Equal("0.40", Label(game));

        // The reset left End active, so it must be hidden first or the wait below would finish at
        // once.
        game.Obj("End").SetActive(false);
        int frames = game.RunUntil(() => game.Obj("End").ActiveSelf, 6);
        // The 61 frames are the one that ran the reset and the 60 of the one-second run. Together
        // with the wait they make the 5 seconds that 0.5 lasts.
        Assert.InRange((frames + 61) * TestGame.Frame, 5 - 0.05, 5 + 0.05);
    }

    [Fact]
    public void A_reset_while_running_restarts_the_countdown()
    {
        using var game = TestGame.WithObjects(Countdown(1));
        game.Run(3);
        Assert.Equal("0.70", Label(game));
        // The reset changes the value at once, but the label follows only in the next frame.
        game.Get<CountdownScript>("Timer").ResetBtn();
        game.Frames(1);
        Assert.Equal("1.00", Label(game));
    }

    [Fact]
    public void The_timer_stands_still_while_the_time_scale_is_0()
    {
        using var game = TestGame.WithObjects(Countdown(3));
        game.Run(1);
        game.Engine.Clock.TimeScale = 0;
        // Forty seconds would outlast the whole countdown, so any leak of unscaled time would
        // show.
        game.Run(40);
        Assert.Equal("2.90", Label(game));
        Assert.False(game.Obj("End").ActiveSelf);
    }

    [Fact]
    public void Without_an_end_object_the_end_is_logged_once_after_the_label_shows_0()
    {
        // A start of 0.1 ends after one second, leaving two more in which a repeated error would
        // be caught.
        using var game = TestGame.WithObjects(Countdown(0.1f, endLevel: "null"));
        game.ExpectError("'Timer' CountdownScript frame step failed");
        game.Run(3);
        Assert.Equal("0.00", Label(game));
        Assert.Single(game.Errors);
    }
}

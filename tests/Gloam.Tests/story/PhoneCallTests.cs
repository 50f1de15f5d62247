/*
 * Plays the phone call run by smsDisplay and checks its timetable, its early end on Submit, what
 * it holds back meanwhile and its date line. The scene chains two steps: the phone closes and
 * brings up GoTime and the Entrance, and the Entrance brings up the monster, its path and the
 * scare text five seconds later. Tests about timing go through Watch, which steps the game and
 * notes when objects first appear. The others step the game directly and look at the look
 * component, the pause menu, volume, time scale or label.
 */
using System.Globalization;
using Gloam.Engine;
using Gloam.Flow;
using Gloam.Services;
using Gloam.Story;
using Gloam.Tests.Support;
using Gloam.View;

namespace Gloam.Tests.Story;

public class PhoneCallTests
{
    /// <summary>
    /// In order of appearance. The names serve as the phone's child objects in the scene, and their
    /// positions pair them with the expected times in the schedule test.
    /// </summary>
    static readonly string[] Messages = { "Text_1", "Text_2", "Text_3", "Text_4", "Text_5", "Text_6", "Text_7" };

    /// <summary>
    /// Ends with a comma so that it can be put in front of the phone object or left out whole.
    /// </summary>
    const string Pause = """
        { "name": "Pause", "components": [ { "type": "PauseMenu", "pauseMenu": "./Panel", "LevelSound": "LevelSound" } ],
          "children": [ { "name": "Panel", "active": false } ] },
        { "name": "LevelSound" },
        """;

    /// <summary>
    /// Builds the scene with the Entrance and all it brings up hidden, so any of them seen active
    /// was brought up during the run. The flags leave out the look component or the pause menu, or
    /// keep the phone hidden so that a test can start the call itself.
    /// </summary>
    static string Level(bool withLook = true, bool withPause = true, bool phoneActive = true) => $$"""
        {{(withLook ? """{ "name": "Eye", "components": [ { "type": "SmoothMouse" } ] },""" : "")}}
        {{(withPause ? Pause : "")}}
        { "name": "Phone", "active": {{(phoneActive ? "true" : "false")}}, "components": [
            { "type": "smsDisplay", "Text_1": "./Text_1", "Text_2": "./Text_2", "Text_3": "./Text_3", "Text_4": "./Text_4",
              "Text_5": "./Text_5", "Text_6": "./Text_6", "Text_7": "./Text_7", "SkarnIn": "Entrance",
              "TimeAndDate": "./Date", "goTime": "GoTime" } ],
          "children": [
            {{Json.Label("Date")}},
            {{string.Join(", ", Messages.Select(m => Json.Empty(m, active: false)))}} ] },
        { "name": "Entrance", "active": false, "components": [
            { "type": "SkarnIn", "SKARN": "Monster", "WayPoints": "Path", "DisplayText": "Scare" } ] },
        {{Json.Empty("Monster", active: false)}}, {{Json.Empty("Path", active: false)}}, {{Json.Empty("Scare", active: false)}},
        {{Json.Empty("GoTime", active: false)}}
        """;

    /// <summary>Runs the call, noting in which frame after the phone's first frame each object came up or went.</summary>
    sealed class Watch
    {
        readonly TestGame game;
        /// <summary>
        /// Frame count at the end of the phone's first frame, the zero point of the times recorded
        /// here.
        /// </summary>
        readonly long first;
        /// <summary>
        /// Holds only the first time an object was seen active. A name that never came up has no
        /// entry, so looking it up throws and fails the test.
        /// </summary>
        public readonly Dictionary<string, double> ShownAt = new();
        public double? ClosedAt;

        /// <summary>
        /// Plays one frame itself, so input meant for the call's first frame must be set before a
        /// Watch is made.
        /// </summary>
        public Watch(TestGame game)
        {
            this.game = game;
            game.Frames(1);
            first = game.Engine.Clock.FrameCount;
        }

        /// <summary>
        /// Counted in frames and not read from the game clock, so a changed time scale or rounding
        /// in the clock cannot shift it: 1560 frames is exactly 26 s.
        /// </summary>
        public double Now => (game.Engine.Clock.FrameCount - first) / 60.0;

        /// <summary>
        /// Looks at the objects after every single frame, so the times are exact to the frame.
        /// Calls add up: running 10 s and then 2 s ends at 12 s.
        /// </summary>
        public void Run(double seconds)
        {
            int frames = (int)Math.Round(seconds * 60);
            for (int i = 0; i < frames; i++)
            {
                game.Frames(1);
                foreach (var name in Messages)
                    if (!ShownAt.ContainsKey(name) && game.Obj("Phone/" + name).ActiveSelf) ShownAt[name] = Now;
                foreach (var name in new[] { "Monster", "Path", "Scare", "GoTime" })
                    if (!ShownAt.ContainsKey(name) && game.Obj(name).ActiveSelf) ShownAt[name] = Now;
                if (ClosedAt == null && !game.Obj("Phone").ActiveSelf) ClosedAt = Now;
            }
        }
    }

    /// <summary>
    /// For events that wait on something which may start a frame later. The 1e-6 only absorbs
    /// rounding; an event a frame early still fails.
    /// </summary>
    static void AtOrOneFrameLater(double expected, double actual) => Assert.InRange(actual, expected - 1e-6, expected + TestGame.Frame + 1e-6);

    [Fact]
    public void Without_submit_the_messages_follow_the_schedule_the_phone_closes_at_26_s_and_the_monster_comes_at_31_s()
    {
        using var game = TestGame.WithObjects(Level());
        var watch = new Watch(game);
        watch.Run(32);

        double[] expected = { 1, 5, 7.5, 11.5, 14.5, 17.5, 22 };
        // Three decimals is much finer than a frame (about 0.017 s), so each message must come up
        // on its exact frame.
        for (int i = 0; i < Messages.Length; i++) Assert.Equal(expected[i], watch.ShownAt[Messages[i]], 3);
        Assert.Equal(26, watch.ClosedAt!.Value, 3);
        Assert.Equal(26, watch.ShownAt["GoTime"], 3);
        // The entrance's first frame is the frame after the phone closed, so it may land one frame late.
        AtOrOneFrameLater(31, watch.ShownAt["Monster"]);
        Assert.Equal(watch.ShownAt["Monster"], watch.ShownAt["Path"]);
        Assert.Equal(watch.ShownAt["Monster"], watch.ShownAt["Scare"]);
        Assert.Null(game.Scene.Find("Entrance")); // its work done, the entrance removes itself
        Assert.All(Messages, m => Assert.True(game.Obj("Phone/" + m).ActiveSelf)); // a shown message stays shown
    }

    /// <summary>
    /// By 10 s the messages due at 1, 5 and 7.5 s are up and the one due at 11.5 s is not, which
    /// gives three. With Submit down from the start the phone closes before the first is due.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(10.0, 3)]
    public void Holding_submit_closes_the_phone_half_a_second_later_with_the_messages_shown_so_far(double pressAt, int shown)
    {
        using var game = TestGame.WithObjects(Level());
        // Has to come before the Watch, whose constructor already plays the first frame.
        if (pressAt == 0) game.Hold("Submit");
        var watch = new Watch(game);
        if (pressAt > 0)
        {
            watch.Run(pressAt);
            game.Hold("Submit");
        }
        // Both cases end at 12 s, past the fourth message's time of 11.5 s, so a schedule still
        // running after the phone closed would show up in the count below.
        watch.Run(12 - pressAt);

        // A press fed after the frame at 10 s is seen by the next frame.
        AtOrOneFrameLater(pressAt + 0.5, watch.ClosedAt!.Value);
        Assert.Equal(watch.ClosedAt!.Value, watch.ShownAt["GoTime"]);
        Assert.Equal(shown, Messages.Count(m => game.Obj("Phone/" + m).ActiveSelf));
        Assert.Equal(0, game.Get<smsDisplay>("Phone").RunningRoutineCount);
        // Reaches 18 s, beyond the latest time the monster can be due, about 15.5 s.
        watch.Run(6);
        AtOrOneFrameLater(watch.ClosedAt!.Value + 5, watch.ShownAt["Monster"]);
    }

    /// <summary>
    /// The scene starts at volume 0.4 and half speed. The first row expects both untouched when the
    /// call runs out, the second expects both back at 1 after a skip.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 0.5f)]
    [InlineData(true, 1f, 1f)]
    public void The_skip_restores_full_volume_and_speed_while_the_call_ending_by_itself_leaves_them(bool skip, float volume, float timeScale)
    {
        using var game = TestGame.WithObjects(Level());
        game.Engine.Sound.MasterVolume = 0.4f;
        game.Engine.Clock.TimeScale = 0.5f;
        if (skip) game.Hold("Submit");
        // The limit leaves room for the 26 s call to take 52 s at half speed.
        game.RunUntil(() => !game.Obj("Phone").ActiveSelf, 60);
        game.Frames(1);
        Assert.Equal(volume, game.Engine.Sound.MasterVolume);
        Assert.Equal(timeScale, game.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_view_does_not_turn_during_the_call_and_follows_the_input_again_after_it()
    {
        using var game = TestGame.WithObjects(Level());
        var look = game.Get<SmoothMouse>("Eye");
        game.Input.SetAxis("Mouse X", 1);
        // The axis stays at 1 for the whole 20 s, so even a slight turn per frame would have added
        // up to a visible one.
        game.Run(20);
        Assert.False(look.Enabled);
        Assert.Equal(System.Numerics.Quaternion.Identity, game.Obj("Eye").LocalRotation);

        game.RunUntil(() => !game.Obj("Phone").ActiveSelf, 10);
        // Gives the look component frames to turn the view in once it is enabled again.
        game.Frames(2);
        Assert.True(look.Enabled);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, game.Obj("Eye").LocalRotation);
    }

    [Fact]
    public void The_pause_keys_do_nothing_during_the_call_and_pause_again_after_it()
    {
        using var game = TestGame.WithObjects(Level());
        var pause = game.Get<PauseMenu>("Pause");
        game.Run(3);
        Assert.False(pause.Enabled);
        // Each key gets a frame of its own, so neither can hide what the other does.
        game.Input.PressKey(GameKey.Escape);
        game.Frames(1);
        game.Input.PressKey(GameKey.Tab);
        game.Frames(1);
        Assert.False(pause.isPaused);
        Assert.Equal(1f, game.Engine.Clock.TimeScale);
        Assert.False(game.Obj("Pause/Panel").ActiveSelf);

        game.RunUntil(() => !game.Obj("Phone").ActiveSelf, 30);
        Assert.True(pause.Enabled);
        game.Input.PressKey(GameKey.Escape);
        game.Frames(1);
        Assert.True(pause.isPaused);
        Assert.Equal(0f, game.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Each row leaves out one of the two things the call holds back and names the warning expected
    /// for it.
    /// </summary>
    [Theory]
    [InlineData(false, true, "no active look component")]
    [InlineData(true, false, "no active pause menu")]
    public void A_level_without_a_look_component_or_pause_menu_still_plays_the_call_and_says_what_it_could_not_hold(bool withLook, bool withPause, string warning)
    {
        using var game = TestGame.WithObjects(Level(withLook, withPause));
        var watch = new Watch(game);
        watch.Run(27);
        Assert.Equal(26, watch.ClosedAt!.Value, 3);
        Assert.True(game.Obj("Entrance").ActiveSelf);
        Assert.Single(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning));
        // The part that is present must not be warned about: a warning about the call with any
        // other text fails.
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("during the call") && !l.Text.Contains(warning));
        // Whichever part the level does have must be switched on again once the call is over.
        if (withLook) Assert.True(game.Get<SmoothMouse>("Eye").Enabled);
        if (withPause) Assert.True(game.Get<PauseMenu>("Pause").Enabled);
    }

    /// <summary>
    /// Separator, year, month, day and expected text. Month and day carry no leading zero, while
    /// the year keeps its own, as in 09.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Dates => new()
    {
        { "/", 2024, 7, 4, "7/4/24" },
        { "/", 2009, 12, 25, "12/25/09" },
        { ".", 2024, 7, 4, "7.4.24" },
    };

    [Theory, MemberData(nameof(Dates))]
    public void The_date_line_shows_month_day_and_two_digit_year_with_the_culture_separator(string separator, int year, int month, int day, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // The invariant culture is read-only; its clone can be given another separator.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.DateSeparator = separator;
        try
        {
            CultureInfo.CurrentCulture = culture;
            // The phone starts hidden so that the clock can be replaced before the call writes its
            // date. The empty label checked below shows that nothing was written early.
            using var game = TestGame.WithObjects(Level(phoneActive: false));
            game.Engine.Service<DeviceClock>().Now = () => new DateTime(year, month, day, 23, 59, 0, DateTimeKind.Local);
            game.Frames(1);
            Assert.Equal("", game.Get<TextLabel>("Phone/Date").text);
            game.Obj("Phone").SetActive(true); // the call starts when the level brings the phone up
            game.Frames(1);
            Assert.Equal(expected, game.Get<TextLabel>("Phone/Date").text);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}

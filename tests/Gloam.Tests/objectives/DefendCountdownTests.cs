/*
 * Drives the zone countdowns and the truck timer through a simulated game, with a level built from
 * JSON and volumes that jump between the zone at the origin and a spot 10 m away. Zone builds the
 * level, Out and In move a volume, and Label and TimeLeft read back the shown text and the count.
 * Those two can differ for a frame, because the label is written before a second ticks off. The
 * tests step the game before they move anything, so a contact that exists at the start has already
 * been handled as an entry.
 */
using Gloam.Engine;
using Gloam.Objectives;
using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

public class DefendCountdownTests
{
    const float Step = 1f / 60f; // one physics step per frame, so contacts land in known frames

    /// <summary>
    /// The test appends the digit directly to the prefix, so each prefix must match the label up to
    /// and including its last space.
    /// </summary>
    public static TheoryData<string, string> LeaveZoneMembers => new()
    {
        { "DefendAmmoMission", "Get back to the Ammo Supply = " },
        { "DefendCiviliansMission", "Get back to the Civilians = " },
        { "DefendFoodMission", "Get back to the Food Supply = " },
        { "DefendTruckMission", "Get back to the truck = " },
    };

    /// <summary>A zone at the origin (4 m box) with its countdown, a warning object holding the label, and an inactive failure object.</summary>
    static string Zone(string cls, string fields = "", string others = "", float playerX = 0) => $$"""
        {{Json.Player(playerX)}},
        { "name": "Zone", "components": [
            { "type": "TriggerVolume", "shape": "Box", "size": [4, 4, 4] },
            { "type": "{{cls}}", "countdownText": "Warning/Text", "ObjTrigger": "Failed", "TextObj": "Warning"{{fields}} } ] },
        { "name": "Warning", "active": false, "children": [ { "name": "Text", "components": [ { "type": "TextLabel" } ] } ] },
        {{Json.Empty("Failed", active: false)}}
        {{others}}
        """;

    /// <summary>
    /// Reads the text even while the parent Warning object is inactive, which is how the tests see
    /// the count go back to 6 behind a hidden warning.
    /// </summary>
    static string Label(TestGame g) => g.Get<TextLabel>("Warning/Text").text;
    /// <summary>
    /// Asks for the shared type DefendCountdown, so one helper reads the count of whichever class
    /// the zone was built with, the truck timer included.
    /// </summary>
    static int TimeLeft(TestGame g) => g.Get<DefendCountdown>("Zone").timeLeft;
    /// <summary>
    /// The box reaches 2 m from the origin, so x = 10 is clearly outside. This only moves the
    /// volume; the exit is noticed when the next frame runs.
    /// </summary>
    static void Out(TestGame g, string who = "Player") => g.Place(who, 10, 1, 0);
    static void In(TestGame g, string who = "Player") => g.Place(who, 0, 1, 0);

    [Theory, MemberData(nameof(LeaveZoneMembers))]
    public void Leaving_shows_the_warning_and_counts_down_and_coming_back_hides_it_and_starts_over_from_6(string cls, string prefix)
    {
        using var game = TestGame.WithObjects(Zone(cls), Step);
        game.Frames(2);
        Assert.Equal(prefix + "6", Label(game));
        Assert.False(game.Obj("Warning").ActiveSelf);

        Out(game);
        game.Frames(1);
        Assert.True(game.Obj("Warning").ActiveSelf);
        // the second ticks off in frame 60 after the exit, after that frame's label; the next frame shows it
        game.Frames(60);
        Assert.Equal(prefix + "6", Label(game));
        game.Frames(1);
        Assert.Equal(prefix + "5", Label(game));

        // These 180 frames follow the 62 since the exit. Seconds ticked off in frames 61, 121, 181
        // and 241, so frame 242 shows 6 - 4 = 2.
        game.Run(3);
        Assert.Equal(prefix + "2", Label(game));
        In(game);
        game.Frames(1);
        Assert.False(game.Obj("Warning").ActiveSelf);
        Assert.Equal(prefix + "6", Label(game));
        // Three seconds inside would lower the label if the old countdown were still running.
        game.Run(3);
        Assert.Equal(prefix + "6", Label(game));

        // A countdown left over from the first exit would take a second off as well, so 5 after 62
        // frames also shows that only the new one runs.
        Out(game);
        game.Frames(62);
        Assert.Equal(prefix + "5", Label(game));
        Assert.False(game.Obj("Failed").ActiveSelf);
    }

    [Fact]
    public void Six_seconds_outside_fail_the_mission_in_the_next_frame_and_the_countdown_holds_at_0()
    {
        using var game = TestGame.WithObjects(Zone("DefendTruckMission"), Step);
        game.Frames(2);
        Out(game);
        game.Frames(361); // the exit's frame and 6 s more: the sixth second ticks off after this frame's label
        Assert.Equal(0, TimeLeft(game));
        Assert.Equal("Get back to the truck = 1", Label(game));
        Assert.False(game.Obj("Failed").ActiveSelf);
        game.Frames(1);
        Assert.Equal("Get back to the truck = 0", Label(game));
        Assert.True(game.Obj("Failed").ActiveSelf);

        // Three more seconds give a surviving routine time to push the count below 0.
        game.Run(3);
        Assert.Equal(0, TimeLeft(game));
        Assert.Equal(0, game.Get<DefendTruckMission>("Zone").RunningRoutineCount);

        // a return resets the count and hides the warning, but the failure stays
        In(game);
        game.Frames(1);
        Assert.Equal("Get back to the truck = 6", Label(game));
        Assert.False(game.Obj("Warning").ActiveSelf);
        Assert.True(game.Obj("Failed").ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 6)]   // starts inside: the first contact is an entry, which sets 6
    [InlineData(10f, 10)] // starts outside: the level's value stands until the first entry
    public void A_start_value_from_the_level_lasts_only_until_the_first_entry(float playerX, int shownAtStart)
    {
        using var game = TestGame.WithObjects(Zone("DefendFoodMission", ", \"timeLeft\": 10", playerX: playerX), Step);
        // No exit has happened in either case, so two seconds pass without a tick and the label
        // keeps its starting number.
        game.Run(2);
        Assert.Equal("Get back to the Food Supply = " + shownAtStart, Label(game));
        // For the row that starts inside this changes nothing; for the row at x = 10 it is the
        // first entry, which replaces the level's 10 with 6.
        In(game);
        game.Frames(2);
        Assert.Equal("Get back to the Food Supply = 6", Label(game));
    }

    /// <summary>
    /// Both exits start a routine of their own on the same timeLeft, so the first second takes off
    /// two: 6 - 2 = 4.
    /// </summary>
    [Fact]
    public void Two_player_volumes_leaving_run_two_countdowns_at_once()
    {
        using var game = TestGame.WithObjects(Zone("DefendCiviliansMission", others: ", " + Json.Player(name: "Double")), Step);
        game.Frames(2);
        Out(game);
        Out(game, "Double");
        game.Frames(62);
        Assert.Equal(4, TimeLeft(game));
    }

    [Fact]
    public void Volumes_of_other_kinds_neither_start_nor_reset_the_countdown()
    {
        // The replacement works on the added volume's JSON alone, so the player that Zone creates
        // keeps its own kind.
        using var game = TestGame.WithObjects(Zone("DefendAmmoMission", others: ", " + Json.Player(name: "Enemy").Replace("\"Player\"", "\"Flesh\"")), Step);
        game.Frames(2);
        Out(game, "Enemy");
        game.Run(2);
        Assert.False(game.Obj("Warning").ActiveSelf);
        Assert.Equal(6, TimeLeft(game));

        Out(game);
        game.Frames(62);
        // The player has been out for 62 frames and the count is 5. An entry that counted would
        // set it to 6 and hide the warning; instead the second tick comes in frame 121 and leaves
        // 4.
        In(game, "Enemy");
        game.Frames(60);
        Assert.True(game.Obj("Warning").ActiveSelf);
        Assert.Equal(4, TimeLeft(game));
    }

    [Fact]
    public void The_countdown_stands_still_while_the_time_scale_is_0()
    {
        using var game = TestGame.WithObjects(Zone("DefendAmmoMission"), Step);
        game.Frames(2);
        Out(game);
        game.Frames(62);
        // One second has ticked off by now. The five that follow would use up the remaining 5 and
        // fail the mission if the countdown ignored the time scale.
        game.Engine.Clock.TimeScale = 0;
        game.Run(5);
        Assert.Equal(5, TimeLeft(game));
        Assert.False(game.Obj("Failed").ActiveSelf);
    }

    [Fact]
    public void Without_its_warning_object_an_exit_starts_no_countdown_and_the_next_exit_tries_again()
    {
        using var game = TestGame.WithObjects(Zone("DefendAmmoMission").Replace("\"TextObj\": \"Warning\"", "\"TextObj\": null"), Step);
        game.ExpectError("'Zone' DefendAmmoMission trigger exit failed");
        game.ExpectError("'Zone' DefendAmmoMission trigger enter failed"); // the first contact, at the start, is an entry
        game.Frames(2);
        Out(game);
        game.Run(2);
        // The exit handler fails before it starts a countdown, so two seconds outside leave the
        // count at 6.
        Assert.Equal(6, TimeLeft(game));
        In(game);
        game.Frames(2);
        Out(game);
        game.Frames(2);
        // The order of the errors shows that a failed handler is still called at the next contact:
        // the start counts as an entry, then come the exit, the return and the second exit.
        Assert.Equal(new[] { "enter", "exit", "enter", "exit" }, game.Errors.Select(e => e.Contains("trigger exit") ? "exit" : "enter"));
    }

    // ---------------- the truck timer ----------------

    static string Timer(float playerX = 10) => Zone("DefendTruckTimer", playerX: playerX);

    [Fact]
    public void The_truck_timer_runs_only_inside_from_120_and_goes_on_from_where_it_paused()
    {
        using var game = TestGame.WithObjects(Timer(), Step);
        game.Run(3);
        Assert.Equal("Time Left = 120", Label(game));
        Assert.False(game.Obj("Warning").ActiveSelf);

        In(game);
        game.Frames(1);
        Assert.True(game.Obj("Warning").ActiveSelf);
        // 70 whole seconds tick off, 120 - 70 = 50. The extra half second keeps the check away
        // from the frame in which a tick falls.
        game.Run(70.5);
        Assert.Equal(50, TimeLeft(game));

        Out(game);
        game.Frames(1);
        Assert.False(game.Obj("Warning").ActiveSelf);
        // Ten seconds outside must cost nothing, so the next entry goes on from 50 and not from
        // 120.
        game.Run(10);
        Assert.Equal("Time Left = 50", Label(game));

        In(game);
        // The remaining 50 seconds plus half a second, enough for the last tick and for the frame
        // after it, which writes the label and turns on the failure object.
        game.Run(50.5);
        Assert.Equal(0, TimeLeft(game));
        Assert.Equal("Time Left = 0", Label(game));
        Assert.True(game.Obj("Failed").ActiveSelf);

        // after expiry an entry's new countdown is stopped by the same frame's step: the time holds at 0
        Out(game);
        game.Frames(2);
        In(game);
        game.Run(3);
        Assert.Equal("Time Left = 0", Label(game));
        Assert.Equal(0, game.Get<DefendTruckTimer>("Zone").RunningRoutineCount);
    }

    [Fact]
    public void The_truck_timer_ignores_other_volumes()
    {
        // Both volumes start outside, so the only entry in this test is the one made by the other
        // kind.
        using var game = TestGame.WithObjects(Zone("DefendTruckTimer", playerX: 10, others: ", " + Json.Player(x: 10, name: "Enemy").Replace("\"Player\"", "\"Flesh\"")), Step);
        game.Frames(2);
        In(game, "Enemy");
        game.Run(3);
        Assert.Equal(120, TimeLeft(game));
        Assert.False(game.Obj("Warning").ActiveSelf);
    }
}

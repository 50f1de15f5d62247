/*
 * Tests three label missions that finish when the search for their tagged objects finds none. The
 * board and the fuse mission start a waiting routine in each such frame, so waits overlap and,
 * once the first has run out, fire one per frame. The windows mission has no wait and switches its
 * objects directly in its frame step. The tests count frames exactly, because a destroyed object
 * is still found in the frame in which it leaves and the wait starts only in the next.
 */
using Gloam.Engine;
using Gloam.Objectives;
using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

public class ObjectiveBoardTests
{
    // 1.5 s at the fixed 1/60 s frame.
    const int RevealFrames = 90;

    /// <summary>
    /// obj0 goes in as raw JSON, so a caller passes a quoted name or null. Text in items has to
    /// begin with a comma, since it follows the last object of the list.
    /// </summary>
    static string Board(string obj0 = "\"Obj0\"", string items = "") => $$"""
        { "name": "Board", "components": [ { "type": "TextLabel", "text": "x" }, { "type": "MissionCanvas", "Obj0": {{obj0}}, "Obj1": "Obj1" } ] },
        { "name": "Use", "components": [ { "type": "ScreenButton", "onClick": [ { "target": "Board", "class": "MissionCanvas", "op": "GetObjItems" } ] } ] },
        {{Json.Empty("Obj0", active: false)}}, {{Json.Empty("Obj1", active: false)}}
        {{items}}
        """;

    /// <summary>
    /// True only when both objects are on. Tests that need both to be off check each one
    /// separately.
    /// </summary>
    static bool Revealed(TestGame g) => g.Obj("Obj0").ActiveSelf && g.Obj("Obj1").ActiveSelf;

    [Fact]
    public void A_board_without_objectives_shows_0_and_reveals_both_objects_1_5_seconds_after_its_first_frame()
    {
        using var game = TestGame.WithObjects(Board());
        game.Frames(1);
        Assert.Equal("0", game.Get<TextLabel>("Board").text);
        // The first frame started the wait. After 89 more frames it is still running, and the 90th
        // ends it.
        game.Frames(RevealFrames - 1);
        Assert.False(game.Obj("Obj0").ActiveSelf);
        Assert.False(game.Obj("Obj1").ActiveSelf);
        game.Frames(1);
        Assert.True(Revealed(game));
    }

    [Fact]
    public void The_last_objective_counts_at_once_but_reveals_1_5_seconds_after_the_first_frame_it_is_gone()
    {
        using var game = TestGame.WithObjects(Board(items: ", " + Json.Empty("Item", tag: "Objective")));
        game.Frames(2);
        // The click is queued and the item destroyed before the same frame, so that frame both
        // counts the use and still finds the item. The wait therefore starts one frame later than
        // the count.
        game.Engine.Enqueue(() => game.Get<ScreenButton>("Use").Click());
        game.Obj("Item").Destroy();
        game.Frames(1); // counted and shown now; the item is still found, and leaves at the end of this frame
        Assert.Equal("1", game.Get<TextLabel>("Board").text);
        game.Frames(1); // the first frame that finds none
        game.Frames(RevealFrames - 1);
        Assert.False(Revealed(game));
        game.Frames(1);
        Assert.True(Revealed(game));
    }

    [Fact]
    public void After_the_reveal_the_board_keeps_scheduling_so_a_hidden_object_is_back_within_a_frame()
    {
        using var game = TestGame.WithObjects(Board());
        // Two seconds are past the first wait of 1.5 s, so from here on one routine ends in each
        // frame and turns both objects on again.
        game.Run(2);
        Assert.True(Revealed(game));
        for (int i = 0; i < 5; i++)
        {
            game.Obj("Obj0").SetActive(false);
            game.Frames(1);
            Assert.True(game.Obj("Obj0").ActiveSelf);
        }
        // one routine per frame, each waiting 1.5 s: about 90 are waiting at any time
        Assert.InRange(game.Get<MissionCanvas>("Board").RunningRoutineCount, RevealFrames - 1, RevealFrames + 1);
    }

    [Fact]
    public void Waits_already_started_still_fire_when_an_objective_appears_and_then_the_reveals_stop()
    {
        using var game = TestGame.WithObjects(Board(items: ", " + Json.Empty("Item", active: false, tag: "Objective")));
        // Ten routines are waiting now, started in frames 1 to 10.
        game.Frames(10); // ten frames found no objective
        game.Obj("Item").SetActive(true);
        // These 90 frames reach frame 100. The ten waits end in frames 91 to 100, so the last has
        // fired as well, although an objective has been present since frame 11.
        game.Run(1.5);
        Assert.True(Revealed(game));
        // With no wait left and no new one started, nothing turns the object on again.
        game.Obj("Obj0").SetActive(false);
        game.Frames(1);
        Assert.False(game.Obj("Obj0").ActiveSelf);
        Assert.Equal(0, game.Get<MissionCanvas>("Board").RunningRoutineCount);
    }

    [Fact]
    public void Deactivating_the_board_drops_its_pending_reveals()
    {
        using var game = TestGame.WithObjects(Board());
        game.Frames(30);
        // Thirty waits are pending and none has fired. Three seconds are twice the wait, so any
        // that survived would show.
        game.Obj("Board").SetActive(false);
        game.Run(3);
        Assert.False(game.Obj("Obj0").ActiveSelf);
        Assert.False(game.Obj("Obj1").ActiveSelf);
    }

    [Fact]
    public void An_empty_Obj0_stops_each_reveal_before_Obj1_and_every_later_reveal_tries_again()
    {
        using var game = TestGame.WithObjects(Board(obj0: "null"));
        game.ExpectError("'Board' MissionCanvas routine ObjCompleted failed");
        // The first three waits end in frames 91, 92 and 93. Each fails on the empty Obj0 before
        // it gets to Obj1, which makes three errors.
        game.Frames(RevealFrames + 3);
        Assert.False(game.Obj("Obj1").ActiveSelf);
        Assert.Equal(3, game.Errors.Count());
    }

    // ---------------- fuses ----------------

    static string Fuses(bool fuseLeft) => $$"""
        { "name": "FuseBoard", "components": [ { "type": "TextLabel" }, { "type": "FuseMission", "textObj": "Message", "Obj1": "Stage1", "Obj2": "Stage2" } ] },
        {{Json.Empty("Message", active: false)}}, {{Json.Empty("Stage1")}}, {{Json.Empty("Stage2", active: false)}}
        {{(fuseLeft ? ", " + Json.Empty("Fuse", tag: "Fuse") : "")}}
        """;

    [Fact]
    public void When_the_last_fuse_is_gone_the_message_shows_3_seconds_then_the_next_stage_replaces_the_mission()
    {
        using var game = TestGame.WithObjects(Fuses(fuseLeft: true));
        game.Frames(1);
        // Called before the frame in which the fuse is still found, so the label shows 1 while the
        // message stays hidden.
        game.Get<FuseMission>("FuseBoard").GetThoseFuses();
        game.Obj("Fuse").Destroy();
        game.Frames(1);
        Assert.Equal("1", game.Get<TextLabel>("FuseBoard").text);
        Assert.False(game.Obj("Message").ActiveSelf);
        // The reference is taken now because the object is destroyed later and its state is still
        // checked then.
        var board = game.Obj("FuseBoard");

        game.Frames(1); // the first frame without a fuse
        Assert.True(game.Obj("Message").ActiveSelf);
        // 179 of the 180 frames of the wait; the message is up and no stage has changed yet.
        game.Frames(3 * 60 - 1);
        Assert.True(game.Obj("Message").ActiveSelf);
        Assert.True(game.Obj("Stage1").ActiveSelf);
        Assert.False(board.IsDestroyed);

        game.Frames(1);
        // the per-frame step had shown the message again in this frame; the routine's hide comes last
        Assert.False(game.Obj("Message").ActiveSelf);
        Assert.False(game.Obj("Stage1").ActiveSelf);
        Assert.True(game.Obj("Stage2").ActiveSelf);
        Assert.True(board.IsDestroyed);

        // A routine had been started in each frame of the 3 seconds. If the destroyed board's
        // waits lived on, one of them would turn Stage2 on again within these 4 seconds.
        game.Obj("Stage2").SetActive(false);
        game.Run(4);
        Assert.False(game.Obj("Stage2").ActiveSelf);
        Assert.False(game.Obj("Message").ActiveSelf);
    }

    // ---------------- windows and doors ----------------

    static string Windows(string tags, string selfDisable = "\"Other\"") => $$"""
        { "name": "Close", "components": [ { "type": "TextLabel" }, { "type": "WindowsDoorMission",
            "TextDisable": "Old", "TextEnable": "New", "knifeObjective": "Knife", "SelfDisable": {{selfDisable}} } ] },
        { "name": "Button", "components": [ { "type": "ScreenButton", "onClick": [ { "target": "Close", "class": "WindowsDoorMission", "op": "CloseObjects" } ] } ] },
        {{Json.Empty("Old")}}, {{Json.Empty("New", active: false)}}, {{Json.Empty("Knife", active: false)}}, {{Json.Empty("Other")}}
        {{string.Concat(tags.Split(',', StringSplitOptions.RemoveEmptyEntries).Select((t, i) => ", " + Json.Empty("W" + i, tag: t)))}}
        """;

    /// <summary>
    /// The label shows 8 minus the number of closes, so 9 closes give -1.
    /// </summary>
    [Theory]
    [InlineData(0, "8")]
    [InlineData(1, "7")]
    [InlineData(9, "-1")]
    public void The_label_counts_down_from_8_with_no_lower_limit(int closed, string shown)
    {
        // One tagged object stays in the level, so the stage cannot complete however many closes
        // are counted.
        using var game = TestGame.WithObjects(Windows("Objective"));
        game.Frames(1);
        for (int i = 0; i < closed; i++) game.Engine.Enqueue(() => game.Get<ScreenButton>("Button").Click());
        game.Frames(1);
        Assert.Equal(shown, game.Get<TextLabel>("Close").text);
        Assert.False(game.Obj("Knife").ActiveSelf);
    }

    /// <summary>
    /// No close is counted in these rows, so the label stays at 8 and only the tags decide. Either
    /// tag alone holds the stage open.
    /// </summary>
    [Theory]
    [InlineData("Objective", false)]
    [InlineData("Objective1", false)]
    [InlineData("Objective,Objective1", false)]
    [InlineData("Untagged", true)]
    public void The_stage_ends_only_when_neither_tag_is_left_whatever_the_label_shows(string tags, bool completes)
    {
        using var game = TestGame.WithObjects(Windows(tags));
        game.Frames(2);
        Assert.Equal("8", game.Get<TextLabel>("Close").text);
        Assert.Equal(completes, game.Obj("Knife").ActiveSelf);
        Assert.Equal(!completes, game.Obj("Old").ActiveSelf);
        Assert.Equal(completes, game.Obj("New").ActiveSelf);
        Assert.Equal(!completes, game.Obj("Other").ActiveSelf);
    }

    /// <summary>
    /// "." makes SelfDisable point to the mission's own object. Turning that off ends its frame
    /// steps, so Knife stays hidden; with "Other" the step runs again and shows it.
    /// </summary>
    [Theory]
    [InlineData("\"Other\"", true)]
    [InlineData("\".\"", false)]
    public void The_completion_repeats_every_frame_unless_it_hides_the_mission_itself(string selfDisable, bool repeats)
    {
        using var game = TestGame.WithObjects(Windows("", selfDisable));
        game.Frames(1);
        Assert.True(game.Obj("Knife").ActiveSelf);
        game.Obj("Knife").SetActive(false);
        game.Frames(1);
        Assert.Equal(repeats, game.Obj("Knife").ActiveSelf);
    }

    [Fact]
    public void A_mission_revealed_later_starts_its_count_at_8_again()
    {
        // Late is inactive, so its first frame and the reset that comes with it wait until the
        // test activates it.
        using var game = TestGame.WithObjects(Windows("Objective") + """
            , { "name": "Late", "active": false, "components": [ { "type": "TextLabel" }, { "type": "WindowsDoorMission",
                "TextDisable": "Old", "TextEnable": "New", "knifeObjective": "Knife", "SelfDisable": "Other" } ] }
            """);
        game.Frames(1);
        game.Get<WindowsDoorMission>("Close").CloseObjects();
        game.Get<WindowsDoorMission>("Close").CloseObjects();
        game.Frames(1);
        Assert.Equal("6", game.Get<TextLabel>("Close").text);
        // The count is shared by the class, so Late's first frame puts it back from 6 to 8 for
        // Close too.
        game.Obj("Late").SetActive(true);
        game.Frames(1);
        Assert.Equal("8", game.Get<TextLabel>("Late").text);
        Assert.Equal(8, game.ClassWide(typeof(WindowsDoorMission), "closeCount"));
    }
}

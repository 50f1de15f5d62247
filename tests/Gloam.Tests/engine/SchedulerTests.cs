/*
 * Pins down the order in which the engine calls behaviours and what switching, failing, destroying
 * and level loading do to that order. Small levels are written as JSON with Probe behaviours in
 * them, which log each hook as "label:hook" in one journal per game. A test advances time with
 * Frames or Run, often clears the journal first to drop the start-up lines, and then compares what
 * was logged. Later tests cover lookups by type and tag and the switching of levels.
 */
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

public class SchedulerTests
{
    /// <summary>
    /// This is the live list and not a copy: Clear empties the journal itself, and lines logged
    /// later show up in it.
    /// </summary>
    static List<string> J(TestGame g) => Probe.Journal(g.Engine);

    [Fact]
    public void Every_behaviour_of_a_fresh_level_is_created_before_any_first_frame_and_a_frame_runs_in_order()
    {
        // With a fixed step of 1/60 s each frame here holds one physics step. A's wait of 0 starts
        // a routine, while B keeps the default of -1 and starts none.
        using var game = TestGame.WithObjects("""
            { "name": "A", "components": [ { "type": "Probe", "label": "A", "routineWait": 0 } ] },
            { "name": "B", "components": [ { "type": "Probe", "label": "B" } ] }
            """, fixedStep: 1f / 60f);
        // No frame has run yet, so creation belongs to loading the level.
        Assert.Equal(new[] { "A:created", "B:created" }, J(game));
        game.Frames(1);
        Assert.Equal(new[]
        {
            "A:created", "B:created",
            "A:first", "A:routine start", "B:first",
            "A:physics", "B:physics",
            "A:frame", "B:frame",
            "A:after", "B:after",
        }, J(game));
        J(game).Clear();
        game.Frames(1);
        // A routine resumes after the frame's per-frame steps and before the after-frame steps.
        Assert.Equal(new[] { "A:physics", "B:physics", "A:frame", "B:frame", "A:routine resumed", "A:after", "B:after" }, J(game));
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_is_created_on_first_activation_and_its_routines_end_on_deactivation()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Parent", "active": false, "children": [ { "name": "Child", "components": [ { "type": "Probe", "label": "C", "routineWait": 1 } ] } ] }
            """);
        game.Frames(2);
        Assert.Empty(J(game));
        game.Obj("Parent").SetActive(true);
        Assert.Equal(new[] { "C:created" }, J(game));
        game.Frames(1);
        Assert.Contains("C:routine start", J(game));
        // Off and on again with no frame between: the routine must end at the first call, not
        // pause and carry on after the second.
        game.Obj("Parent").SetActive(false);
        game.Obj("Parent").SetActive(true);
        // Two seconds would be ample for the one-second wait if the routine were still alive.
        game.Run(2);
        Assert.DoesNotContain("C:routine resumed", J(game));
        // Waking the object a second time repeats neither its creation nor its first frame.
        Assert.Single(J(game), "C:created");
        Assert.Single(J(game), "C:first");
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_no_physics_steps_run()
    {
        using var game = TestGame.WithObjects("""{ "name": "A", "components": [ { "type": "Probe", "label": "A", "routineWait": 1 } ] }""");
        game.Frames(1);
        game.Engine.Clock.TimeScale = 0;
        J(game).Clear();
        // Five seconds of frames pass, far beyond the wait of 1, yet scaled time does not move.
        // Frame steps still run.
        game.Run(5);
        Assert.DoesNotContain("A:routine resumed", J(game));
        Assert.DoesNotContain("A:physics", J(game));
        Assert.Contains("A:frame", J(game));
        game.Engine.Clock.TimeScale = 1;
        // Slightly more than the full wait, since none of it was used up while the scale was zero.
        game.Run(1.05);
        Assert.Contains("A:routine resumed", J(game));
    }

    [Fact]
    public void A_wait_of_one_second_resumes_in_the_first_frame_a_second_later()
    {
        using var game = TestGame.WithObjects("""{ "name": "A", "components": [ { "type": "Probe", "label": "A", "routineWait": 1 } ] }""");
        // This frame starts the routine. The next 59 frames make 59/60 s, just short of the wait,
        // and the 60th completes the second.
        game.Frames(1);
        game.Frames(59);
        Assert.DoesNotContain("A:routine resumed", J(game));
        game.Frames(1);
        Assert.Contains("A:routine resumed", J(game));
    }

    [Fact]
    public void A_failing_step_is_logged_with_level_object_and_behaviour_and_the_rest_of_the_frame_goes_on()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Bad", "components": [ { "type": "Probe", "label": "X", "failInFrame": true } ] },
            { "name": "Good", "components": [ { "type": "Probe", "label": "G" } ] }
            """);
        // The message names the level "test", the object, the behaviour's type and the step, then
        // the exception.
        game.ExpectError("test: 'Bad' Probe frame step failed: InvalidOperationException: boom");
        game.Frames(2);
        // One error per frame: a failure neither disables X nor keeps G, which comes after it,
        // from reaching its after-frame step.
        Assert.Equal(2, game.Errors.Count());
        Assert.Equal(2, J(game).Count(l => l == "G:after"));
        Assert.Equal(2, J(game).Count(l => l == "X:frame")); // notified again as usual
    }

    [Theory]
    [InlineData(false, false, new[] { "A:frame", "X:frame", "B:frame", "C:frame" })] // C switched on: its step runs this frame
    [InlineData(false, true, new[] { "A:frame", "X:frame", "B:frame" })]             // C switched off: it is skipped
    [InlineData(true, false, new[] { "A:frame", "X:frame", "B:frame", "C:frame" })]  // the switcher fails after switching
    public void A_step_that_switches_a_later_behaviour_takes_effect_in_the_same_phase(bool switcherFails, bool cStartsOn, string[] frames)
    {
        // The doubled dollar sign makes single braces plain JSON text, so just the double-braced
        // expression is filled in.
        using var game = TestGame.WithObjects($$"""
            { "name": "A", "components": [ { "type": "Probe", "label": "A" } ] },
            { "name": "X", "components": [ { "type": "Probe", "label": "X", "switchInFrame": "C", "failInFrame": {{(switcherFails ? "true" : "false")}} } ] },
            { "name": "B", "components": [ { "type": "Probe", "label": "B" } ] },
            { "name": "C", "components": [ { "type": "Probe", "label": "C" } ] }
            """);
        if (switcherFails) game.ExpectError("test: 'X' Probe frame step failed: InvalidOperationException: boom");
        game.Frames(1); // first frames; X switches C off
        // Sets C's starting state directly, whatever the first frame left. X flips that state
        // later, so starting off (false) leads to C:frame being logged, and starting on (true) to
        // its absence.
        game.Get<Probe>("C").Enabled = cStartsOn;
        // Without this, X would flip C again in the settling frame and undo the starting state.
        game.Get<Probe>("X").switchInFrame = "";
        game.Frames(1); // the lists settle on who is runnable
        game.Get<Probe>("X").switchInFrame = "C";
        J(game).Clear();
        game.Frames(1);
        Assert.Equal(frames, J(game).Where(l => l.EndsWith(":frame")));
    }

    [Fact]
    public void A_destroyed_object_is_counted_until_the_frame_ends_and_gets_no_further_calls()
    {
        using var game = TestGame.WithObjects("""{ "name": "A", "tag": "Page", "components": [ { "type": "Probe", "label": "A", "routineWait": 0.5 } ] }""");
        game.Frames(1);
        var a = game.Obj("A");
        // The destroy goes through the engine's queue, and A gets no frame step in the frame that
        // follows.
        game.Engine.Enqueue(() => a.Destroy());
        J(game).Clear();
        game.Frames(1);
        Assert.DoesNotContain("A:frame", J(game));
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, game.Scene.Tags.CountActive("Page"));
        // The routine's half-second wait would have ended within this second.
        game.Run(1);
        Assert.DoesNotContain("A:routine resumed", J(game));
    }

    [Fact]
    public void Disabled_behaviours_get_no_steps_and_first_frame_waits_until_enabled()
    {
        using var game = TestGame.WithObjects("""{ "name": "A", "components": [ { "type": "Probe", "label": "A" } ] }""");
        var p = game.Get<Probe>("A");
        // The probe was created with the level but has had no frame, so its first-frame hook is
        // still owed to it.
        p.Enabled = false;
        game.Frames(3);
        Assert.Equal(new[] { "A:created" }, J(game));
        p.Enabled = true;
        game.Frames(1);
        Assert.Contains("A:first", J(game));
        Assert.Contains("A:frame", J(game));
    }

    [Fact]
    public void Repeating_steps_run_after_their_delay_at_their_interval_until_cancelled()
    {
        using var game = TestGame.WithObjects("""{ "name": "A", "components": [ { "type": "Probe", "label": "A" } ] }""");
        game.Frames(1);
        var p = game.Get<Probe>("A");
        p.RepeatStep(nameof(Probe.Ping), 0.5f, 0.1f);
        J(game).Clear();
        // One frame short of the 0.5 s delay, so no ping is due yet.
        game.Run(0.5 - TestGame.Frame);
        Assert.DoesNotContain("A:ping", J(game));
        // Brings the total to 0.95 s less one frame, about 0.93 s: after the ping at 0.9 and clear
        // of the one due at 1.0.
        game.Run(0.45);
        Assert.Equal(5, J(game).Count(l => l == "A:ping")); // at 0.5, 0.6, 0.7, 0.8, 0.9
        p.CancelRepeats(nameof(Probe.Ping));
        game.Run(1);
        Assert.Equal(5, J(game).Count(l => l == "A:ping"));
        Assert.False(p.IsRepeating(nameof(Probe.Ping)));
    }

    [Fact]
    public void Finding_the_first_active_behaviour_skips_inactive_and_disabled_ones()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Off", "active": false, "components": [ { "type": "Probe", "label": "off" } ] },
            { "name": "Disabled", "components": [ { "type": "Probe", "label": "dis" } ] },
            { "name": "On", "components": [ { "type": "Probe", "label": "on" } ] }
            """);
        // The two objects before "On" are passed over for different reasons: one is inactive, the
        // other active with its behaviour disabled.
        game.Get<Probe>("Disabled").Enabled = false;
        Assert.Equal("on", game.Scene.FindFirstActive<Probe>()!.label);
    }

    [Fact]
    public void The_tag_index_follows_activation_retagging_and_removal()
    {
        using var game = TestGame.WithObjects("""
            { "name": "P", "children": [ { "name": "A", "tag": "Fuse" }, { "name": "B", "tag": "Fuse", "active": false } ] }
            """);
        var tags = game.Scene.Tags;
        // B carries the tag but is switched off, so A alone counts.
        Assert.Equal(1, tags.CountActive("Fuse"));
        game.Obj("P/B").SetActive(true);
        Assert.Equal(2, tags.CountActive("Fuse"));
        // Neither child is switched itself; an inactive parent is enough to take both out of the
        // count.
        game.Obj("P").SetActive(false);
        Assert.Equal(0, tags.CountActive("Fuse"));
        game.Obj("P").SetActive(true);
        // Both fuses are active again, and retagging moves A from one count to the other, leaving
        // B as the single Fuse.
        game.Obj("P/A").Tag = "Page";
        Assert.Equal(1, tags.CountActive("Fuse"));
        Assert.Equal(1, tags.CountActive("Page"));
        Assert.Equal(0, tags.CountActive("fuse")); // exact, case-sensitive
    }

    [Fact]
    public void A_level_load_takes_effect_at_the_end_of_the_frame_and_unknown_names_load_nothing()
    {
        using var game = new TestGame(
            ("one", """{ "objects": [ { "name": "A", "components": [ { "type": "Probe", "label": "one" } ] } ] }"""),
            ("two", """{ "objects": [ { "name": "B", "components": [ { "type": "Probe", "label": "two" } ] } ] }"""));
        game.Frames(1);
        game.ExpectError("no level named \"../../etc/passwd\"");
        // The name matches no level, so it is reported as an error without an exception, and the
        // valid request after it still goes through.
        game.Engine.Levels.LoadLevel("../../etc/passwd");
        game.Engine.Levels.LoadLevel("two");
        Assert.Equal("one", game.Scene.Name);
        game.Frames(1);
        Assert.Equal("two", game.Scene.Name);
        // The index follows the order in which the levels were given: "one" is 0 and "two" is 1.
        Assert.Equal(1, game.Engine.Levels.ActiveBuildIndex);
        game.Engine.Levels.LoadLevel(0);
        game.Frames(1);
        Assert.Equal("one", game.Scene.Name);
    }
}

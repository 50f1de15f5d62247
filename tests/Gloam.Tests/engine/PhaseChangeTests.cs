using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

/// <summary>
/// What a frame does when a step changes the behaviours around it (switching, destroying, deactivating or adding
/// one) and when steps fail: every change takes effect at the right place of the same phase, and a failure is
/// reported once and costs nobody else their step.
/// </summary>
public class PhaseChangeTests
{
    const string FourProbes = """
        { "name": "A", "components": [ { "type": "Probe", "label": "A" } ] },
        { "name": "B", "components": [ { "type": "Probe", "label": "B" } ] },
        { "name": "C", "components": [ { "type": "Probe", "label": "C" } ] },
        { "name": "D", "components": [ { "type": "Probe", "label": "D" } ] }
        """;

    /// <summary>The journal as runs of one hook: "frame A B; after A B".</summary>
    static string Steps(TestGame game, params string[] hooks)
    {
        var runs = new List<(string Hook, List<string> Labels)>();
        foreach (var line in Probe.Journal(game.Engine))
        {
            var (label, hook) = (line[..line.IndexOf(':')], line[(line.IndexOf(':') + 1)..]);
            if (!hooks.Contains(hook)) continue;
            if (runs.Count == 0 || runs[^1].Hook != hook) runs.Add((hook, new List<string>()));
            runs[^1].Labels.Add(label);
        }
        return string.Join("; ", runs.Select(r => r.Hook + " " + string.Join(" ", r.Labels)));
    }

    [Theory]
    [InlineData("B", "disable B", "", "frame A B C D; after A C D", "frame A C D; after A C D")]        // itself, mid-step
    [InlineData("B", "disable A", "", "frame A B C D; after B C D", "frame B C D; after B C D")]        // one that already ran
    [InlineData("B", "disable C", "", "frame A B D; after A B D", "frame A B D; after A B D")]          // one still to come
    [InlineData("B", "disable C,D", "", "frame A B; after A B", "frame A B; after A B")]                // two at once
    [InlineData("B", "enable A", "A", "frame B C D; after A B C D", "frame A B C D; after A B C D")]   // too late for this phase
    [InlineData("B", "enable C", "C", "frame A B C D; after A B C D", "frame A B C D; after A B C D")]
    [InlineData("B", "enable C,D", "C,D", "frame A B C D; after A B C D", "frame A B C D; after A B C D")]
    [InlineData("B", "destroy B", "", "frame A B C D; after A C D", "frame A C D; after A C D")]
    [InlineData("B", "destroy C", "", "frame A B D; after A B D", "frame A B D; after A B D")]
    [InlineData("B", "deactivate C", "", "frame A B D; after A B D", "frame A B D; after A B D")]
    [InlineData("B", "add E", "", "frame A B; created E; frame C D; after A B C D", "first E; frame A B C D E; after A B C D E")]
    [InlineData("D", "disable A", "", "frame A B C D; after B C D", "frame B C D; after B C D")]        // the last one switches
    [InlineData("D", "disable D", "", "frame A B C D; after A B C", "frame A B C; after A B C")]
    [InlineData("A", "disable B,D", "", "frame A C; after A C", "frame A C; after A C")]                // the first one switches
    public void A_change_made_by_a_frame_step_takes_effect_from_the_next_behaviour_of_the_phase_on(
        string actor, string action, string startsDisabled, string thisFrame, string nextFrame)
    {
        using var game = TestGame.WithObjects(FourProbes, fixedStep: 1f / 60f);
        game.Frames(1); // first frames of all four
        foreach (var off in startsDisabled.Split(',', StringSplitOptions.RemoveEmptyEntries)) game.Get<Probe>(off).Enabled = false;
        game.Frames(1); // the phase lists settle on who can run
        game.Get<Probe>(actor).onceInFrame = action;
        Probe.Journal(game.Engine).Clear();
        game.Frames(1);
        Assert.Equal(thisFrame, Steps(game, "created", "first", "frame", "after"));
        Probe.Journal(game.Engine).Clear();
        game.Frames(1);
        Assert.Equal(nextFrame, Steps(game, "created", "first", "frame", "after"));
    }

    [Theory]
    [InlineData("A", "physics", "physics step")]
    [InlineData("B", "physics", "physics step")]
    [InlineData("C", "physics", "physics step")]
    [InlineData("A", "frame", "frame step")]
    [InlineData("B", "frame", "frame step")]
    [InlineData("C", "frame", "frame step")]
    [InlineData("B", "after", "after-frame step")]
    [InlineData("C", "after", "after-frame step")]
    public void A_failing_step_is_reported_once_a_frame_and_every_other_behaviour_keeps_its_one_step(string failing, string hook, string step)
    {
        using var game = TestGame.WithObjects("""
            { "name": "A", "components": [ { "type": "Probe", "label": "A" } ] },
            { "name": "B", "components": [ { "type": "Probe", "label": "B" } ] },
            { "name": "C", "components": [ { "type": "Probe", "label": "C" } ] }
            """, fixedStep: 1f / 60f);
        game.Get<Probe>(failing).failIn = hook;
        game.ExpectError($"test: '{failing}' Probe {step} failed: InvalidOperationException: boom in {hook}");
        game.Frames(1);
        Probe.Journal(game.Engine).Clear();
        game.Frames(3);
        var oneFrame = "physics A B C; frame A B C; after A B C";
        Assert.Equal(string.Join("; ", Enumerable.Repeat(oneFrame, 3)), Steps(game, "physics", "frame", "after"));
        Assert.Equal(4, game.Errors.Count());
    }

    [Theory]
    [InlineData("B")] // the step that switched fails after switching
    [InlineData("C")] // a later one fails while the phase walks the whole list
    [InlineData("D")] // the one just switched on fails
    public void A_failure_after_a_behaviour_was_switched_on_mid_phase_is_reported_and_the_rest_still_run(string failing)
    {
        using var game = TestGame.WithObjects(FourProbes + """
            , { "name": "E", "components": [ { "type": "Probe", "label": "E" } ] }
            """, fixedStep: 1f / 60f);
        game.Frames(1);
        game.Get<Probe>("D").Enabled = false;
        game.Frames(1);
        game.Get<Probe>("B").onceInFrame = "enable D";
        game.Get<Probe>(failing).failIn = "frame";
        game.ExpectError($"test: '{failing}' Probe frame step failed: InvalidOperationException: boom in frame");
        Probe.Journal(game.Engine).Clear();
        game.Frames(1);
        Assert.Equal("frame A B C D E", Steps(game, "frame"));
        Assert.Single(game.Errors.Where(e => e.Contains($"'{failing}'")), e => e.EndsWith("boom in frame"));
    }
}

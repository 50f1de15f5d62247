using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

/// <summary>
/// The behaviours that start one more routine per frame or physics step may cost that routine and no more;
/// the countdown labels rebuild their text only when it changes.
/// </summary>
public class RoutineCostTests
{
    // An iterator and the scheduler's routine record: two small objects.
    const double OneRoutine = 128;

    public static TheoryData<string, string, bool, double> Cases => new()
    {
        { "board, every frame", """
            { "name": "Board", "components": [ { "type": "TextLabel" }, { "type": "MissionCanvas", "Obj0": "O", "Obj1": "O" } ] }, { "name": "O" }
            """, false, OneRoutine },
        { "fuse message, every frame", """
            { "name": "Fuses", "components": [ { "type": "TextLabel" }, { "type": "FuseMission", "textObj": "O", "Obj1": "O", "Obj2": "O" } ] }, { "name": "O" }
            """, false, OneRoutine },
        { "called-up text, every physics step", Zone("""{ "type": "TextTriggerNew2", "textObject": "O", "waitTime": 1 }"""), true, OneRoutine },
        { "use-once text, every physics step", Zone("""{ "type": "TextTriggerNew3", "textObject": "O", "waitTime": 3 }"""), true, OneRoutine },
        { "door switch, every physics step", Zone("""{ "type": "EndObjectiveTrigger", "textObject": "O", "textObject1": "O", "SoundObj": "O", "waitTime": 3 }"""), true, OneRoutine },
        { "zone countdown label", Zone("""{ "type": "DefendTruckTimer", "countdownText": "L", "ObjTrigger": "O", "TextObj": "O", "timeLeft": 100000 }"""), false, 8 },
        { "fractional countdown label", """
            { "name": "L", "components": [ { "type": "TextLabel" }, { "type": "CountdownScript", "uiText": "L", "mainTimer": 1000, "endLevel": "O" } ] }, { "name": "O" }
            """, false, 16 },
    };

    static string Zone(string behaviour) => $$"""
        {{Json.Player()}},
        { "name": "Zone", "components": [ { "type": "TriggerVolume", "size": [3, 3, 3] }, {{behaviour}} ] },
        { "name": "O", "components": [ { "type": "TextLabel" } ] }, { "name": "L", "components": [ { "type": "TextLabel" } ] }
        """;

    [Theory, MemberData(nameof(Cases))]
    public void Steady_frames_allocate_no_more_than_one_routine_each(string what, string level, bool holdUse, double budgetPerFrame)
    {
        using var game = TestGame.WithObjects(level, fixedStep: 1f / 60f);
        if (holdUse) game.Hold("Use");
        // Past the first frames, and past the last growth of the scheduler's list while the fuse message's
        // and the use-once text's and the door switch's 3-second waits pile up; all still have 45 frames to go.
        game.Frames(135);
        // The cheapest of four short windows: a steady cost shows in every one of them, while a one-off (the
        // runtime's own bookkeeping on a busy machine) lands in one window at most.
        double perFrame = double.MaxValue;
        for (int window = 0; window < 4; window++)
        {
            const int frames = 10;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(frames);
            perFrame = Math.Min(perFrame, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
        }
        Assert.True(perFrame <= budgetPerFrame, $"{what}: {perFrame:0.#} bytes per frame");
    }
}

/*
 * Feeds made-up frame times to the automatic render scale and checks which size it settles on,
 * with no window or real clock. Most tests play runs of equal frames through one helper and
 * compare the final scale; the one about switching back and forth lets each frame's cost depend on
 * the current scale, as on a real machine. The sizes expected are 1, 0.75 and 0.5, and every test
 * starts with a fresh scaler at full size.
 */
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Settings;

namespace Gloam.Desktop.Tests.Rendering;

public sealed class AutoRenderScaleTests
{
    const float Budget = 1f / 60;

    /// <summary>A run of frames: how many, and how long each took in seconds.</summary>
    public readonly record struct Run(int Frames, float Seconds);

    /// <summary>
    /// Plays the runs in order on the scaler it is given, which keeps its state between calls, so a
    /// test can carry on from an earlier run.
    /// </summary>
    static float Play(AutoRenderScale auto, params Run[] runs)
    {
        foreach (var run in runs)
            for (int i = 0; i < run.Frames; i++) auto.Update(run.Seconds, Budget);
        return auto.Scale;
    }

    /// <summary>
    /// Frames of 5 ms, 200 to the second, well under the budget of about 16.7 ms.
    /// </summary>
    static Run Fast(float seconds) => new((int)(seconds * 200), 0.005f);
    /// <summary>
    /// The count is cut to whole frames: At(40, 1.1f) is 44 frames of 25 ms.
    /// </summary>
    static Run At(float fps, float seconds) => new((int)(seconds * fps), 1f / fps);

    /// <summary>
    /// The rows work in pairs around each threshold. After 1.1 s at 40 fps the scale is 0.75; one
    /// fast second leaves it there and four bring it back to 1. From 0.5, four fast seconds reach
    /// only 0.75 and eight reach 1.
    /// </summary>
    public static TheoryData<string, Run[], float> Sequences() => new()
    {
        { "a fast machine stays at full size", [Fast(10)], 1f },
        { "frames right on the budget are in time", [At(60, 10)], 1f },
        { "one slow frame among fast ones does not shrink the world", [Fast(2), new Run(1, 0.4f), Fast(2)], 1f },
        { "a stall past half a second is not slowness", [new Run(5, 2f)], 1f },
        { "short slow spells between fast ones do not add up", [At(30, 0.5f), Fast(1), At(30, 0.5f), Fast(1), At(30, 0.5f)], 1f },
        { "a second of 40 fps steps down once", [At(40, 1.1f)], 0.75f },
        { "slowness that stays steps down to half and no further", [At(20, 10)], 0.5f },
        { "below the budget but with no room for the larger size stays small", [At(40, 1.1f), At(70, 10)], 0.75f },
        { "room for a moment is not enough to grow", [At(40, 1.1f), Fast(1)], 0.75f },
        { "room for a while grows back to full size", [At(40, 1.1f), Fast(4)], 1f },
        { "from half, room for a while grows one size at a time", [At(20, 3), Fast(4)], 0.75f },
        { "and then on to full", [At(20, 3), Fast(8)], 1f },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Settles_on_the_size_the_frame_times_call_for(string story, Run[] runs, float expected)
    {
        float settled = Play(new AutoRenderScale(RenderScales.Steps), runs);
        Assert.True(settled == expected, $"{story}: ended at {settled}, not {expected}");
    }

    // The fault this guards against: stepping up as soon as frames are in time, then down again a second later.
    [Fact]
    public void A_machine_just_fast_enough_at_three_quarters_does_not_switch_back_and_forth()
    {
        var auto = new AutoRenderScale(RenderScales.Steps);
        var seen = new HashSet<float>();
        for (int i = 0; i < 60 * 30; i++)
        {
            // Full size would take 1.6 budgets, three quarters 0.9: only the smaller one keeps up.
            float cost = auto.Scale == 1f ? 1.6f : auto.Scale == 0.75f ? 0.9f : 0.4f;
            // The cost follows the scale chosen on the frame before, so growing back to full size
            // would at once make frames late again.
            auto.Update(cost * Budget, Budget);
            // The first frames are left out, as the scaler needs about a second of slowness before
            // it steps down from full size.
            if (i > 120) seen.Add(auto.Scale);
        }
        Assert.Equal(new[] { 0.75f }, seen);
    }

    [Fact]
    public void Reset_goes_back_to_full_size_and_starts_counting_again()
    {
        var auto = new AutoRenderScale(RenderScales.Steps);
        Play(auto, At(20, 3));
        auto.Reset();
        Assert.Equal(1f, auto.Scale);
        // Half a second of slow frames is too short to shrink the world by itself, so a drop here
        // would mean slowness counted before the reset had been kept.
        Assert.Equal(1f, Play(auto, At(40, 0.5f)));
    }

    [Theory]
    [InlineData(float.NaN, Budget)]
    [InlineData(-1f, Budget)]
    [InlineData(0.05f, 0f)]
    [InlineData(0.05f, float.NaN)]
    public void Nonsense_times_change_nothing(float frame, float budget)
    {
        var auto = new AutoRenderScale(RenderScales.Steps);
        // 200 frames of 0.05 s are ten seconds at 20 fps, enough to reach half size under a valid
        // budget, so staying at 1 shows the bad budgets were ignored.
        for (int i = 0; i < 200; i++) auto.Update(frame, budget);
        Assert.Equal(1f, auto.Scale);
    }
}

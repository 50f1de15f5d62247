/*
 * Checks that CollectionPause.During returns the build's result and leaves the garbage collector
 * out of its no-collection mode, whether the build fits, allocates too much, is small or throws.
 * That mode belongs to the whole process, so each test reads GCSettings after the work is done.
 */
using System.Runtime;
using Gloam.Engine.Levels;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine.Levels;

/// <summary>A large level builds with collections held off, and the game never stays in that mode after it.</summary>
public sealed class CollectionPauseTests
{
    [Fact]
    public void A_large_level_builds_whole_and_collections_resume()
    {
        const int boxes = 3_000;
        // The boxes form a grid 60 wide and 50 deep: number 2999 lands at x = 2999 % 60 = 59 and z
        // = 2999 / 60 = 49. The comment field only makes the text longer.
        var objects = string.Join(",\n", Enumerable.Range(0, boxes).Select(i =>
            $$"""{ "name": "Box{{i}}", "static": true, "position": [{{i % 60}}, 0.5, {{i / 60}}], "comment": "{{new string('x', 40)}}", "components": [ { "type": "MeshShape", "mesh": "Box", "size": [1, 1, 1], "color": [0.4, 0.4, 0.4] }, { "type": "CollisionVolume", "shape": "Box", "size": [1, 1, 1] } ] }"""));
        var level = $$"""{ "objects": [ {{objects}} ] }""";
        Assert.True(level.Length > 256 << 10, "the level should be large enough to build with collections held off");

        using var game = new TestGame(("big", level));

        Assert.Equal(boxes, game.Engine.Scene.AllObjects().Count());
        Assert.Equal(new System.Numerics.Vector3(59, 0.5f, 49), game.Engine.Scene.Find("Box2999")!.Position);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Theory]
    [InlineData(1L << 20, 8)]        // within the room it asked for
    [InlineData(1L << 20, 300)]      // far past it: collections come back during the build
    [InlineData(1L << 10, 8)]        // a small file, built as usual
    public void The_build_result_comes_back_and_no_pause_outlives_it(long fileBytes, int megabytes)
    {
        int made = CollectionPause.During(fileBytes, () =>
        {
            var kept = new List<byte[]>();
            // The list keeps each 1 MB array reachable, so a collection during the build cannot
            // free them and the total really grows to the given size.
            for (int i = 0; i < megabytes; i++) kept.Add(new byte[1 << 20]);
            return kept.Count;
        });

        Assert.Equal(megabytes, made);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_failing_build_still_ends_the_pause()
    {
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        Assert.Throws<InvalidOperationException>(() => CollectionPause.During<int>(1L << 20, () => throw new InvalidOperationException("broken")));

        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }
}

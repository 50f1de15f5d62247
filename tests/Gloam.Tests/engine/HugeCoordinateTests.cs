using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

/// <summary>Volumes moved or grown at run time to places the grid cannot hold: every step and query still ends.</summary>
public class HugeCoordinateTests
{
    public static TheoryData<float, float> Extremes => new()
    {
        { 1e10f, 0.6f },
        { -1e10f, 0.6f },
        { 0f, 1e10f },
        { 3e38f, 3e38f },
        { float.NaN, 1f },
        { float.PositiveInfinity, 1f },
    };

    [Theory, MemberData(nameof(Extremes))]
    public async Task Stepping_and_querying_end_whatever_the_place_and_size(float x, float size)
    {
        var run = Task.Run(() =>
        {
            using var game = TestGame.WithObjects("""
                { "name": "Zone", "components": [ { "type": "TriggerVolume", "shape": "Box", "size": [2, 2, 2] } ] },
                { "name": "Mover", "components": [ { "type": "CollisionVolume", "size": [0.6, 0.6, 0.6] }, { "type": "PhysicsBody" } ] }
                """);
            game.Frames(2);
            game.Get<CollisionVolume>("Mover").size = new Vector3(size);
            game.Place("Mover", x, 0, x);
            game.Frames(3);
            game.Scene.Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitX, 1e9f, out _);
            var found = new List<CollisionVolume>();
            game.Scene.Physics.QueryBounds(new Bounds(new Vector3(-size), new Vector3(size)), found);
        });
        // A guard against a hang, not a measure of speed: the work takes milliseconds.
        await run.WaitAsync(TimeSpan.FromSeconds(60));
    }
}

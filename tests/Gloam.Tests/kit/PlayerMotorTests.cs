/*
 * Checks the player's movement, falling, collisions, footsteps and cursor locking by running small
 * simulated games. A test joins JSON snippets from Floor, Box and Player into a scene, gives the
 * motor some frames to settle, sets input axes and then compares positions, velocity or recorded
 * sounds. Expected distances rest on a walk speed of 3 units a second, and expected heights on
 * feet 0.9 below the player's position. Each test creates and disposes its own game.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Kit;
using Gloam.Tests.Support;

namespace Gloam.Tests.Kit;

public class PlayerMotorTests
{
    const string Floor = """
        { "name": "Floor", "static": true, "position": [0, -0.1, 0], "components": [
            { "type": "CollisionVolume", "shape": "Box", "size": [40, 0.2, 40] } ] }
        """;

    /// <summary>
    /// The position is the box's centre, so its top lies at y + sy / 2. The extra text lands
    /// straight after the size array and must therefore begin with a comma.
    /// </summary>
    static string Box(string name, float x, float y, float z, float sx, float sy, float sz, string extra = "") => $$"""
        { "name": "{{name}}", "position": [{{x}}, {{y}}, {{z}}], "components": [
            { "type": "CollisionVolume", "shape": "Box", "size": [{{sx}}, {{sy}}, {{sz}}] {{extra}} } ] }
        """;

    /// <summary>
    /// The default y of 0.9 puts the feet at height 0, level with the top of Floor (-0.1 + 0.2 /
    /// 2).
    /// </summary>
    static string Player(float x = 0, float y = 0.9f, float z = 0) =>
        $$"""{ "template": "player", "position": [{{x}}, {{y}}, {{z}}] }""";

    /// <summary>
    /// The fixed step is pinned to 1/60 s, which the fall tests rely on when they compare it with
    /// the frame length and the floor's thickness.
    /// </summary>
    static TestGame Game(params string[] objects) => TestGame.WithObjects(string.Join(",\n", objects), fixedStep: 1f / 60f);

    static PlayerMotor Motor(TestGame g) => g.Get<PlayerMotor>("Player");

    /// <summary>
    /// Must use the same 0.9 as the default height in Player, or every check of the feet shifts.
    /// </summary>
    static Vector3 Feet(TestGame g) => g.Obj("Player").Position - new Vector3(0, 0.9f, 0);

    [Fact]
    public void Walking_forward_covers_the_walk_speed_on_the_floor_and_stands_still_when_the_axis_is_released()
    {
        using var game = Game(Floor, Player());
        // Start is read only after the motor has settled on the floor, so that no landing movement
        // counts as walking.
        game.Frames(10);
        Assert.True(Motor(game).IsGrounded);
        var start = game.Obj("Player").Position;

        game.Input.SetAxis("Vertical", 1);
        game.Run(1);
        var walked = game.Obj("Player").Position - start;
        Assert.InRange(walked.Z, 2.9f, 3.1f);
        Assert.InRange(MathF.Abs(walked.X), 0, 1e-3f);
        Assert.InRange(Feet(game).Y, -0.01f, 0.01f);

        game.Input.SetAxis("Vertical", 0);
        var stopped = game.Obj("Player").Position;
        game.Run(0.5);
        Assert.True(Vector3.Distance(stopped, game.Obj("Player").Position) < 1e-3f);
    }

    /// <summary>
    /// At heading 0 forward is +Z and right is +X. Each row gives the expected direction, which is
    /// scaled by the walk speed of 3: the diagonal must cover about 2.12 on each axis, and an
    /// unnormalised input would cover 3 and fail.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 1f, 0f)]    // looking right: forward walks along +X
    [InlineData(-90f, 0f, 1f, -1f, 0f)]  // looking left
    [InlineData(0f, 1f, 0f, 1f, 0f)]     // strafing right
    [InlineData(180f, 1f, 0f, -1f, 0f)]  // turned round, strafing right walks along -X
    [InlineData(0f, 1f, 1f, 0.7071f, 0.7071f)] // diagonal is no faster than straight
    public void Movement_follows_the_cameras_horizontal_heading(float yaw, float h, float v, float dirX, float dirZ)
    {
        using var game = Game(Floor, Player());
        // The eye is turned by hand below, so the mouse look is switched off to leave that
        // rotation as the only heading.
        game.Get<Gloam.View.SmoothMouse>("Player/Eye").Enabled = false;
        game.Frames(5);
        // Looking down at the floor must not slow the walk: only the heading counts.
        game.Obj("Player/Eye").LocalRotation = Gloam.Engine.Levels.LevelBuilder.Euler(new Vector3(40, yaw, 0));
        var start = game.Obj("Player").Position;
        game.Input.SetAxis("Horizontal", h);
        game.Input.SetAxis("Vertical", v);
        game.Run(1);
        var d = game.Obj("Player").Position - start;
        Assert.InRange(d.X, dirX * 3 - 0.1f, dirX * 3 + 0.1f);
        Assert.InRange(d.Z, dirZ * 3 - 0.1f, dirZ * 3 + 0.1f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)] // a stalled frame
    public void A_player_dropped_from_height_falls_onto_the_floor_and_stays_on_it(float frame)
    {
        // The feet start 11.1 above the floor, so the motor must report being airborne after the
        // first frame.
        using var game = Game(Floor, Player(y: 12));
        var motor = Motor(game);
        game.Frames(1);
        Assert.False(motor.IsGrounded);
        // Ticks the engine directly to choose the frame length: four seconds are about 240 ticks
        // at 1/60 s, or 40 ticks at 0.1 s, each six fixed steps long.
        for (int i = 0; i < (int)(4 / frame); i++) game.Engine.Tick(frame);
        Assert.True(motor.IsGrounded);
        Assert.InRange(Feet(game).Y, -0.01f, 0.01f);
        // Leaves room for a small downward speed while grounded, but the speed gathered in the
        // fall must be gone.
        Assert.InRange(motor.Velocity.Y, -3f, 0.01f);
    }

    [Fact]
    public void A_thin_floor_holds_a_long_fall_at_60_frames_per_second()
    {
        // The slab's top is at 0 and it is only 0.04 thick. At the fall speed limit of 30 a step
        // of 1/60 s covers 0.5 units, over twelve times the thickness, so testing for overlap only
        // at the end of a step could miss the slab.
        using var game = Game(Box("Slab", 0, -0.02f, 0, 10, 0.04f, 10), Player(y: 60));
        game.Run(6);
        Assert.True(Motor(game).IsGrounded);
        Assert.InRange(Feet(game).Y, -0.01f, 0.02f);
        // Pins the limit that the slab's thickness was weighed against; with a lower one this test
        // would prove less.
        Assert.Equal(30f, Motor(game).maxFallSpeed);
    }

    [Fact]
    public void A_wall_stops_the_player_and_walking_at_it_slantwise_slides_along_it()
    {
        // The wall is 0.2 deep around z = 3, so its near face is at 2.9. With a radius of 0.35 the
        // player should stop at about 2.55, although three seconds of walking would cover 9 units.
        using var game = Game(Floor, Box("Wall", 0, 1.5f, 3, 20, 3, 0.2f), Player());
        game.Frames(5);
        game.Input.SetAxis("Vertical", 1);
        game.Run(3);
        // The capsule's radius keeps it off the wall's face at z = 2.9.
        Assert.InRange(game.Obj("Player").Position.Z, 2.9f - 0.35f - 0.02f, 2.9f - 0.35f + 0.001f);

        float x = game.Obj("Player").Position.X;
        game.Input.SetAxis("Horizontal", 1);
        game.Run(1);
        // The sideways share of a diagonal walk is about 2.12 units in a second, so 1.5 leaves
        // room for some loss along the wall.
        Assert.True(game.Obj("Player").Position.X - x > 1.5f, "the player slides along the wall");
        Assert.InRange(game.Obj("Player").Position.Z, 2.9f - 0.35f - 0.02f, 2.9f - 0.35f + 0.001f);
    }

    [Theory]
    [InlineData(0.25f, true)]  // a stair step is climbed
    [InlineData(0.6f, false)]  // a crate is not
    public void Low_ledges_are_climbed_and_high_ones_block(float height, bool climbed)
    {
        // Centring the ledge at half its height rests it on the floor with its top at the given
        // height. It is 10 deep around z = 6, so its near face is at z = 1.
        using var game = Game(Floor, Box("Ledge", 0, height / 2, 6, 4, height, 10), Player());
        game.Frames(5);
        game.Input.SetAxis("Vertical", 1);
        game.Run(2);
        var feet = Feet(game);
        if (climbed)
        {
            Assert.InRange(feet.Y, height - 0.01f, height + 0.01f);
            Assert.True(feet.Z > 1.5f);
        }
        else
        {
            Assert.InRange(feet.Y, -0.01f, 0.01f);
            // The radius of 0.35 stops the player near z = 0.65, just inside this bound of 0.7.
            Assert.True(feet.Z < 1f - 0.3f);
        }
    }

    [Fact]
    public void Triggers_and_ignored_volumes_do_not_block()
    {
        // Zone and Ghost both stand across the path, with far faces at z = 2.25 and 4.25. Two
        // seconds of walking reach about z = 6, so passing 5.5 means that neither held the player
        // up.
        using var game = Game(Floor,
            Box("Zone", 0, 1, 2, 4, 2, 0.5f, ", \"isTrigger\": true"),
            Box("Ghost", 0, 1, 4, 4, 2, 0.5f),
            Player());
        game.Frames(2);
        // Ghost is an ordinary solid volume, so only this ignored pair lets the player through.
        game.Scene.Physics.IgnoreCollision(game.Get<CollisionVolume>("Ghost"), game.Get<CollisionVolume>("Player"));
        game.Input.SetAxis("Vertical", 1);
        game.Run(2);
        Assert.True(game.Obj("Player").Position.Z > 5.5f);
    }

    [Fact]
    public void Walking_plays_footsteps_at_the_feet_and_standing_or_paused_plays_none()
    {
        using var game = Game(Floor, Player());
        game.Frames(5);
        game.Run(1);
        Assert.Empty(game.Engine.Sound.Played);

        game.Input.SetAxis("Vertical", 1);
        // Footsteps are due at 0.7, 2.1, 3.5 and 4.9 units and the next at 6.3, so a walk of about
        // 6 gives four; the check also admits a fifth.
        game.Run(2);
        var steps = game.Engine.Sound.Played.Where(p => p.Clip.Name == "footstep").ToList();
        // 6 units walked at 1.4 units a stride, the first stride half as long.
        Assert.InRange(steps.Count, 4, 5);
        Assert.All(steps, s => Assert.InRange(s.Position.Y, -0.05f, 0.05f));
        Assert.All(steps, s => Assert.Null(s.EmitterPath));

        // The forward axis is still held here, so only the stopped clock can keep the player in
        // place and silent.
        game.Engine.Clock.TimeScale = 0;
        var at = game.Obj("Player").Position;
        int before = game.Engine.Sound.Played.Count;
        game.Run(1);
        Assert.Equal(at, game.Obj("Player").Position);
        Assert.Equal(before, game.Engine.Sound.Played.Count);
    }

    [Fact]
    public void Falling_off_a_ledge_plays_no_footsteps_in_the_air_and_the_cursor_is_locked_for_play()
    {
        // The tower's top is at height 5, where the player's feet start, and its edge is at z = 1.
        using var game = Game(Box("Tower", 0, 4.9f, 0, 2, 0.2f, 2), Floor, Player(y: 5.9f));
        game.Frames(3);
        Assert.True(game.Engine.Window.CursorLocked);
        Assert.False(game.Engine.Window.CursorVisible);
        Assert.True(Motor(game).IsGrounded);
        game.Input.SetAxis("Vertical", 1);
        game.Frames(40);
        game.Input.SetAxis("Vertical", 0);
        // Steps taken on top of the tower are already in this count, so only a change between here
        // and the landing matters.
        int inAir = Motor(game).FootstepCount;
        game.RunUntil(() => Motor(game).IsGrounded, 3);
        // Shows that the player landed on the floor; being grounded alone would also be true on
        // top of the tower.
        Assert.InRange(Feet(game).Y, -0.01f, 0.01f);
        Assert.Equal(inAir, Motor(game).FootstepCount);
    }

    [Fact]
    public void A_player_standing_on_a_ramp_does_not_slide_down_it_and_walks_up_it()
    {
        // The -20 degree turn about X raises the ramp towards +Z, which makes walking forward go
        // uphill.
        using var game = Game("""
            { "name": "Ramp", "position": [0, 0, 0], "rotation": [-20, 0, 0], "components": [
                { "type": "CollisionVolume", "shape": "Box", "size": [6, 0.2, 20] } ] }
            """, Player(y: 2));
        // The player starts above the ramp, so it needs time to drop and come to rest before the
        // drift is measured.
        game.Run(1.5);
        Assert.True(Motor(game).IsGrounded);
        var rest = game.Obj("Player").Position;
        game.Run(2);
        Assert.True(Vector3.Distance(rest, game.Obj("Player").Position) < 0.01f);

        game.Input.SetAxis("Vertical", 1);
        game.Run(1);
        var p = game.Obj("Player").Position;
        // Three units along a 20 degree slope are about 2.82 forward and 1.03 up, a little above
        // both bounds.
        Assert.True(p.Z - rest.Z > 2.5f && p.Y - rest.Y > 0.8f, $"walked up the ramp to {p}");
        Assert.True(Motor(game).IsGrounded);
    }

    [Fact]
    public void Resuming_after_a_pause_that_freed_the_cursor_locks_it_again()
    {
        using var game = Game(Floor, Player());
        game.Frames(2);
        game.Engine.Clock.TimeScale = 0;
        game.Engine.Window.CursorLocked = false;
        game.Engine.Window.CursorVisible = true;
        // While the clock stands still the motor must leave the freed cursor alone, or a pause
        // menu could not be used with the mouse.
        game.Frames(3);
        Assert.False(game.Engine.Window.CursorLocked);

        game.Engine.Clock.TimeScale = 1;
        game.Frames(1);
        Assert.True(game.Engine.Window.CursorLocked);
        Assert.False(game.Engine.Window.CursorVisible);

        // Without a pause the motor leaves the cursor to whoever freed it.
        game.Engine.Window.CursorLocked = false;
        game.Frames(3);
        Assert.False(game.Engine.Window.CursorLocked);
    }
}

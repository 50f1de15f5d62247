/*
 * Covers the monster's arrival in two halves: the SkarnIn entrance, which waits and then brings up
 * the monster, its path and a text, and the WaypointWalker, which moves the monster along the
 * path's children. The first two tests run both together, so the walk begins only once the
 * entrance has fired. The last two place a walker in the scene directly to look at turning, hidden
 * paths and looping. Expected places and times are worked out from distance, speed and time
 * played.
 */
using System.Numerics;
using Gloam.Story;
using Gloam.Tests.Support;

namespace Gloam.Tests.Story;

public class MonsterEntranceTests
{
    /// <summary>
    /// The walker text is spliced in after the growl sound, so it must begin with a comma. The path
    /// has a leg of 3 m along +Z and then one of 4 m along +X, 7 m in all with a right-angle turn
    /// between them.
    /// </summary>
    static string Level(string walker = "", bool pathActive = false) => $$"""
        { "name": "Entrance", "components": [ { "type": "SkarnIn", "SKARN": "Monster", "WayPoints": "Path", "DisplayText": "Scare" } ] },
        { "name": "Monster", "active": false, "position": [0, 0, 0], "components": [
            { "type": "WaypointWalker", "WayPoints": "Path", "growlSound": "monster-growl"{{walker}} } ] },
        { "name": "Path", "active": {{(pathActive ? "true" : "false")}}, "children": [
            { "name": "P1", "position": [0, 0, 3] }, { "name": "P2", "position": [4, 0, 3] } ] },
        {{Json.Empty("Scare", active: false)}}
        """;

    /// <summary>
    /// Turns the forward axis +Z by the rotation and measures its heading in degrees: 0 along +Z,
    /// 90 along +X. Results lie between -180 and 180, so a heading of 225 reads as -135.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Five_seconds_after_its_first_frame_the_monster_its_path_and_the_text_come_up_and_the_entrance_removes_itself()
    {
        using var game = TestGame.WithObjects(Level());
        Assert.False(game.Obj("Scare").ActiveSelf);
        game.Frames(1);
        long first = game.Engine.Clock.FrameCount;
        game.RunUntil(() => game.Obj("Monster").ActiveSelf, 6);
        // 5 s at 60 frames a second, counted from the entrance's first frame.
        Assert.Equal(300, game.Engine.Clock.FrameCount - first);
        Assert.True(game.Obj("Path").ActiveSelf);
        Assert.True(game.Obj("Scare").ActiveSelf);
        Assert.Null(game.Scene.Find("Entrance"));
    }

    [Fact]
    public void The_monster_walks_its_points_in_order_at_its_pace_facing_where_it_goes_and_growls_on_the_way()
    {
        // At 720 degrees a second the right-angle turn takes an eighth of a second, so the monster
        // faces along the second leg long before it ends.
        using var game = TestGame.WithObjects(Level(", \"walkSpeed\": 1.5, \"turnSpeed\": 720, \"growlInterval\": 2"));
        game.RunUntil(() => game.Obj("Monster").ActiveSelf, 6);
        var monster = game.Obj("Monster");
        double start = game.Engine.Clock.Time;
        game.Run(1);
        Assert.Equal(0, monster.Position.X, 4);
        Assert.InRange(monster.Position.Z, 1.4f, 1.55f); // 1.5 m a second, straight at the first point
        Assert.Equal(0, Yaw(monster.Rotation), 2);

        game.RunUntil(() => game.Get<WaypointWalker>("Monster").arrived, 10);
        double took = game.Engine.Clock.Time - start;
        // 7 m at 1.5 m a second is about 4.67 s; the margin is three frames either way.
        Assert.InRange(took, 7 / 1.5 - 0.05, 7 / 1.5 + 0.05); // 3 m then 4 m
        Assert.Equal(new Vector3(4, 0, 3), monster.Position);
        Assert.Equal(90, Yaw(monster.Rotation), 1); // along the last leg, towards +X

        var growls = game.Engine.Sound.Played.Where(p => p.Clip.Name == "monster-growl").ToList();
        // They fall at about 0, 2 and 4 s. The next would be due at 6 s, after the arrival, and
        // the 5 s run below shows that it does not come.
        Assert.Equal(3, growls.Count); // on the way in, then every 2 s while walking
        game.Run(5);
        Assert.Equal(3, game.Engine.Sound.Played.Count(p => p.Clip.Name == "monster-growl"));
        Assert.Equal(new Vector3(4, 0, 3), monster.Position);
    }

    [Fact]
    public void The_monster_turns_at_its_turning_pace_the_short_way_round()
    {
        // The walk is slow enough to cover only 0.015 m in the 1.5 s played, so the heading to the
        // point stays practically at -135 throughout.
        using var game = TestGame.WithObjects("""
            { "name": "Monster", "rotation": [0, 170, 0], "components": [ { "type": "WaypointWalker", "WayPoints": "Path", "walkSpeed": 0.01, "turnSpeed": 60 } ] },
            { "name": "Path", "children": [ { "name": "P1", "position": [-10, 0, -10] } ] }
            """);
        game.Run(0.5);
        // From 170 to -135 (225) is 65 degrees the short way, through 180: after 0.5 s it has turned 30.
        Assert.Equal(-160, Yaw(game.Obj("Monster").Rotation), 1);
        // The 35 degrees left take about 0.6 s, so the rest of this second shows that the turn
        // stops on the heading and does not swing past it.
        game.Run(1);
        Assert.Equal(-135, Yaw(game.Obj("Monster").Rotation), 1);
    }

    [Fact]
    public void The_monster_stands_while_its_path_is_hidden_and_a_looping_walk_starts_over()
    {
        using var game = TestGame.WithObjects("""
            { "name": "Monster", "components": [ { "type": "WaypointWalker", "WayPoints": "Path", "walkSpeed": 4, "loop": true } ] },
            { "name": "Path", "active": false, "children": [ { "name": "P1", "position": [0, 0, 2] }, { "name": "P2", "position": [0, 0, 0] } ] }
            """);
        game.Run(1);
        Assert.Equal(Vector3.Zero, game.Obj("Monster").Position);
        game.Obj("Path").SetActive(true);
        // 1.25 s at 4 m a second is 5 m: 2 out, 2 back and 1 out again.
        game.Run(1.25); // there and back, then half way out again
        Assert.Equal(1f, game.Obj("Monster").Position.Z, 1);
        // Passing the last point of a looping path does not leave the walker marked as arrived.
        Assert.False(game.Get<WaypointWalker>("Monster").arrived);
    }
}

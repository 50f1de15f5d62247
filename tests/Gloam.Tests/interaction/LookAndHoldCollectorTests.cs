/*
 * Plays short scenes in a test engine to pin down how looking at a thing while Use is held
 * collects it, and when a trigger zone shows the use icon. Levels are loaded from JSON text, a
 * first frame lets the components start, and then the view, the key or a body is changed before
 * the frame that should react to it. The collectors report through onDie, which most scenes wire
 * to the counter on Board, so one taken thing means one call there.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Tests.Support;

namespace Gloam.Tests.Interaction;

public class LookAndHoldCollectorTests
{
    const string Fuse = """{ "type": "FuseRaycast", "handIconObject": "Hand", "fuseSound": "pickup", "onDie": [ { "target": "Board", "class": "InteractionEventCounter", "op": "Count" } ] }""";
    const string Mission = """{ "type": "MissionRaycast", "handIconObject": "Hand", "objSound": "page-turn", "onDie": [ { "target": "Board", "class": "InteractionEventCounter", "op": "Count" } ] }""";
    const string Board = """{ "name": "Board", "components": [ { "type": "InteractionEventCounter" } ] }""";

    static string Item(string name, string tag, float x, float z) => Kit.Box(name, x, Kit.EyeY, z, tag, 0.2f);

    [Theory]
    [InlineData(4.5f, true)]
    [InlineData(5.5f, false)]
    public void A_fuse_within_five_units_is_taken_while_use_is_held(float distance, bool taken)
    {
        // The added 0.1 is half of the 0.2 that Item hands to Kit.Box, so the distance is measured
        // to the near face: 4.5 puts the centre at 4.6, and 5.5 puts it at 5.6.
        using var game = TestGame.WithObjects(Kit.Player(Fuse) + "," + Board + "," + Item("Fuse", "Fuse", 0, distance + 0.1f));
        var fuse = game.Obj("Fuse");
        game.Frames(2);
        Assert.Equal(taken, game.Obj("Hand").ActiveSelf);
        Assert.False(fuse.IsDestroyed);
        game.Hold("Use");
        game.Frames(1);
        Assert.Equal(taken, fuse.IsDestroyed);
        Assert.Equal(taken ? 1 : 0, game.Get<InteractionEventCounter>("Board").Calls);
        // Holds for both rows: the hand is hidden again once the fuse is taken, and it was never
        // shown for the fuse out of range.
        Assert.False(game.Obj("Hand").ActiveSelf);
        if (taken)
        {
            var sound = Assert.Single(game.Engine.Sound.Played);
            Assert.Equal(("pickup", 1f, (string?)null), (sound.Clip.Name, sound.Volume, sound.EmitterPath));
            Assert.Equal(new Vector3(0, Kit.EyeY, 0), sound.Position); // at the viewpoint, not at the fuse
        }
    }

    [Fact]
    public void Sweeping_the_view_with_use_held_takes_each_fuse_it_rests_on_one_per_frame()
    {
        using var game = TestGame.WithObjects(Kit.Player(Fuse) + "," + Board + "," +
            Item("A", "Fuse", -1, 3) + "," + Item("B", "Fuse", 0, 3) + "," + Item("C", "Fuse", 1, 3) + "," + Item("Wire", "Untagged", 2, 3));
        var things = new[] { "A", "B", "C", "Wire" }.ToDictionary(n => n, game.Obj);
        game.Frames(1);
        game.Hold("Use");
        // Use stays held throughout, so the view alone decides what is taken. Wire comes before C
        // to show that resting on an untagged thing neither takes it nor stops the next fuse from
        // being taken.
        foreach (var (name, x) in new[] { ("A", -1f), ("B", 0f), ("Wire", 2f), ("C", 1f) })
        {
            Kit.LookAt(game, new Vector3(x, Kit.EyeY, 3));
            game.Frames(1);
            Assert.Equal(name != "Wire", things[name].IsDestroyed);
        }
        Assert.Equal(3, game.Get<InteractionEventCounter>("Board").Calls);
        Assert.Equal(3, Kit.Plays(game, "pickup"));
    }

    [Fact]
    public void The_mission_collector_takes_objective_objects_only_and_touches_no_crosshair()
    {
        using var game = TestGame.WithObjects(Kit.Player(Mission) + "," + Board + "," + Item("Page", "Objective", 0, 3) + "," + Item("Fuse", "Fuse", 1, 3));
        // Switched off before the first frame, so a collector that turned the crosshair back on
        // and left it on would fail the check at the end.
        game.Obj("Crosshair").SetActive(false);
        var page = game.Obj("Page");
        game.Frames(1);
        game.Hold("Use");
        game.Frames(1);
        Assert.True(page.IsDestroyed);
        Kit.LookAt(game, new Vector3(1, Kit.EyeY, 3));
        game.Frames(3);
        Assert.False(game.Obj("Fuse").IsDestroyed);
        Assert.False(game.Obj("Hand").ActiveSelf);
        Assert.False(game.Obj("Crosshair").ActiveSelf);
        Assert.Equal(1, game.Get<InteractionEventCounter>("Board").Calls);
        Assert.Equal(1, Kit.Plays(game, "page-turn"));
    }

    [Fact]
    public void An_objective_without_a_window_shows_the_hand_to_the_use_ray_ignores_use_and_is_taken_by_the_mission_collector()
    {
        using var game = TestGame.WithObjects(Kit.Player(Kit.LookAndUse) + "," + Board + "," + Item("Page", "Objective", 0, 1.5f));
        var page = game.Obj("Page");
        game.Frames(1);
        Assert.True(game.Obj("Hand").ActiveSelf);
        Kit.PressUse(game);
        game.Frames(2);
        Assert.False(page.IsDestroyed);

        var eye = game.Obj("Player/Eye");
        // Added from code, so the hand is assigned here instead of by the level text. Nothing is
        // wired to onDie, which is why the event's own InvokeCount is read and not the counter on
        // Board.
        var collector = eye.AddComponent(new MissionRaycast { handIconObject = game.Obj("Hand") });
        game.Hold("Use");
        game.Frames(2);
        Assert.True(page.IsDestroyed);
        Assert.Equal(1, collector.onDie.InvokeCount);
    }
}

public class ShowUseIconTests
{
    [Fact]
    public void The_icon_shows_while_the_player_stands_in_the_zone_and_other_visitors_change_nothing()
    {
        // The zone is 2 deep around z = 5, so it reaches from z 4 to 6, and both the player at 0
        // and the cat at -5 start outside it.
        using var game = TestGame.WithObjects($$"""
            { "name": "Zone", "position": [0, 1, 5], "components": [
                { "type": "TriggerVolume", "size": [2, 2, 2] }, { "type": "ShowUseIcon", "handIconObject": "Hand" } ] },
            { "name": "Hand" },
            {{Json.Player(0, 1, 0)}},
            { "name": "Cat", "tag": "Animal", "position": [0, 1, -5], "components": [
                { "type": "CollisionVolume", "shape": "Sphere", "radius": 0.3 }, { "type": "PhysicsBody" } ] }
            """);
        var hand = game.Obj("Hand");
        game.Frames(1);
        // The level leaves Hand active, so this shows that the icon is hidden at the start without
        // any visit.
        Assert.False(hand.ActiveSelf);
        game.Place("Player", 0, 1, 5);
        game.Frames(2);
        Assert.True(hand.ActiveSelf);
        // The cat comes and goes while the player stays inside; hiding the icon on any exit,
        // whoever left, would fail the next check.
        game.Place("Cat", 0, 1, 5);
        game.Frames(2);
        game.Place("Cat", 0, 1, -5);
        game.Frames(2);
        Assert.True(hand.ActiveSelf);
        game.Place("Player", 0, 1, 0);
        game.Frames(2);
        Assert.False(hand.ActiveSelf);
        game.Place("Cat", 0, 1, 5);
        game.Frames(2);
        Assert.False(hand.ActiveSelf);
    }
}

/// <summary>A counting operation for events wired in test levels.</summary>
public sealed class InteractionEventCounter : GameBehaviour
{
    public int Calls { get; private set; }
    /// <summary>
    /// Level texts name this method and its class as strings in "op" and "class", so a rename here
    /// must be repeated in them.
    /// </summary>
    public void Count() => Calls++;
}

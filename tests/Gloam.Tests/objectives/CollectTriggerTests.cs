/*
 * Checks items that the player uses by holding Use inside their trigger volume: they play a sound,
 * invoke their onDie action and disappear after a wait. Level builds a player, one item of the
 * chosen class and a Tally, whose class-wide ammoCount shows how often onDie was invoked. Tests
 * place the player, hold Use, run the game until something happens and compare clock times,
 * recorded sounds and the count.
 */
using Gloam.Engine;
using Gloam.Objectives;
using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

public class CollectTriggerTests
{
    /// <summary>
    /// The playerPos value sets the item's position, not the player's; the default puts the item
    /// where the player starts. The sound is bound through a field whose name differs between
    /// classes, so soundField must match cls. Text in extra adds components and must begin with a
    /// comma.
    /// </summary>
    static string Level(string cls, string soundField, string tag = "Item", string playerPos = "0, 1, 0", string extra = "") => $$"""
        {{Json.Player()}},
        { "name": "Item", "tag": "{{tag}}", "position": [{{playerPos}}], "components": [
            { "type": "TriggerVolume", "shape": "Box", "size": [2, 2, 2] },
            { "type": "{{cls}}", "{{soundField}}": "pickup", "onDie": [ { "target": "Tally", "class": "AmmoMission", "op": "SaveCivilian" } ] }
            {{extra}} ] },
        { "name": "Tally", "components": [ { "type": "TextLabel" }, { "type": "AmmoMission", "ObjTrigger": "Done" } ] },
        { "name": "Done", "active": false }
        """;

    [Fact]
    public void Holding_use_inside_the_crate_counts_at_once_removes_it_after_a_second_and_then_completes_the_tally()
    {
        // The Ammo tag makes the crate one that the tally looks for, so Done opens only once the
        // crate is gone.
        using var game = TestGame.WithObjects(Level("AmmoCollect", "ammoSound", tag: "Ammo"));
        var label = game.Get<TextLabel>("Tally");
        game.Frames(2);
        Assert.Equal("0", label.text);

        game.Hold("Use");
        // The use happens in a physics step; the tally shows it in the same frame's per-frame step.
        int frames = game.RunUntil(() => game.Engine.ClassWide.Peek(typeof(AmmoMission), "ammoCount") == 1, 1);
        Assert.Equal("1", label.text);
        double usedAt = game.Engine.Clock.Time;
        // The reference is taken while the crate exists, because a lookup by name no longer finds
        // it after removal.
        var crate = game.Obj("Item");

        game.RunUntil(() => crate.IsDestroyed, 2);
        double removedAfter = game.Engine.Clock.Time - usedAt;
        // Removal happens on a frame, so it may come up to one frame after the full second; 1e-4
        // absorbs rounding.
        Assert.InRange(removedAfter, 1.0 - 1e-4, 1.0 + TestGame.Frame + 1e-4);
        // The frame that destroyed the crate still counted it; the next one finds none and opens the stage.
        Assert.False(game.Obj("Done").ActiveSelf);
        game.Frames(1);
        Assert.True(game.Obj("Done").ActiveSelf);
        Assert.True(frames >= 0);
    }

    /// <summary>
    /// The last column is the wait in seconds between use and removal, from 0.1 for a fuse to 3 for
    /// a civilian.
    /// </summary>
    [Theory]
    [InlineData("AmmoCollect", "ammoSound", 1.0)]
    [InlineData("BombDefuse", "bombSound", 0.5)]
    [InlineData("BriefcaseCollect", "briefcaseSound", 1.0)]
    [InlineData("FoodCollect", "foodSound", 1.0)]
    [InlineData("FuseCollect", "fuseSound", 0.1)]
    [InlineData("GasCollect", "gasSound", 1.0)]
    [InlineData("MissionCollect", "ammoSound", 0.1)]
    [InlineData("PageCollect", "PageSound", 0.1)]
    [InlineData("SaveCivilian", "saveSound", 3.0)]
    [InlineData("TeddyCollect", "teddySound", 0.1)]
    [InlineData("WindowsDoorClose", "WDSound", 0.1)]
    public void Each_kind_plays_its_sound_once_invokes_once_and_is_removed_after_its_wait(string cls, string soundField, double wait)
    {
        // SaveCivilian triggers an animation on its own object and fails before its sound if no
        // AnimationDriver is there.
        string extra = cls == "SaveCivilian" ? ", { \"type\": \"AnimationDriver\" }" : "";
        using var game = TestGame.WithObjects(Level(cls, soundField, extra: extra));
        var item = game.Obj("Item");
        game.Frames(1);
        game.Hold("Use");
        // The first recorded sound marks the moment of use, from which the wait is measured.
        game.RunUntil(() => game.Engine.Sound.Played.Count > 0, 1);
        double usedAt = game.Engine.Clock.Time;
        game.RunUntil(() => item.IsDestroyed, wait + 1);
        Assert.InRange(game.Engine.Clock.Time - usedAt, wait - 1e-4, wait + TestGame.Frame + 1e-4);

        // Use stays held during the whole wait, so a single sound and a count of 1 show that the
        // item does not react again before it is removed.
        var sound = Assert.Single(game.Engine.Sound.Played);
        Assert.Equal("pickup", sound.Clip.Name);
        Assert.Equal(1f, sound.Volume);
        Assert.Null(sound.EmitterPath); // a one-shot at a point, independent of the item
        Assert.Equal(1, game.ClassWide(typeof(AmmoMission), "ammoCount"));
        if (cls == "SaveCivilian") Assert.Equal(1, item.GetComponent<AnimationDriver>()!.TriggerCount("IsHappy"));
    }

    [Fact]
    public void Standing_inside_without_use_does_nothing_and_use_held_on_entry_acts_on_the_first_contact()
    {
        // The item stands 10 units away, so the player begins outside its volume.
        using var game = TestGame.WithObjects(Level("AmmoCollect", "ammoSound", playerPos: "10, 1, 0"));
        game.Run(1);
        game.Place("Player", 10, 1, 0);
        game.Run(2);
        Assert.False(game.Obj("Item").DestroyPending);
        Assert.Empty(game.Engine.Sound.Played);

        game.Place("Player", 0, 1, 20);
        game.Frames(3);
        // Use is already down before the player enters, so the item must go by the held state and
        // not by a fresh press.
        game.Hold("Use");
        game.Frames(3);
        Assert.Empty(game.Engine.Sound.Played);
        game.Place("Player", 10, 1, 0);
        game.Frames(2);
        Assert.Single(game.Engine.Sound.Played);
    }

    [Fact]
    public void Another_volume_inside_never_uses_the_item_even_while_use_is_held()
    {
        // Only the tag of the player's volume changes; it still stands inside the item. If the
        // replaced text were not found, the player would keep its tag, use the item and fail the
        // test.
        using var game = TestGame.WithObjects(Level("AmmoCollect", "ammoSound").Replace("\"tag\": \"Player\"", "\"tag\": \"Flesh\""));
        game.Hold("Use");
        game.Run(2);
        Assert.False(game.Obj("Item").DestroyPending);
        Assert.Equal(0, game.ClassWide(typeof(AmmoMission), "ammoCount"));
    }

    [Fact]
    public void The_sound_record_outlives_the_removed_item()
    {
        // A fuse is removed after 0.1 s, so one second is well past its removal.
        using var game = TestGame.WithObjects(Level("FuseCollect", "fuseSound"));
        game.Hold("Use");
        game.Run(1);
        Assert.Null(game.Scene.Find("Item"));
        Assert.Single(game.Engine.Sound.Played);
    }

    [Fact]
    public void An_unbound_onDie_still_plays_and_removes()
    {
        // The item has no onDie entry and the scene no tally, so the empty action must not stop
        // the sound or the removal.
        using var game = TestGame.WithObjects($$"""
            {{Json.Player()}},
            { "name": "Item", "components": [ { "type": "TriggerVolume", "size": [2, 2, 2] }, { "type": "TeddyCollect", "teddySound": "pickup" } ] }
            """);
        game.Hold("Use");
        game.Run(0.5);
        Assert.Null(game.Scene.Find("Item"));
        Assert.Single(game.Engine.Sound.Played);
    }

    [Fact]
    public void A_civilian_without_an_animation_driver_logs_the_empty_reference_and_acts_only_once()
    {
        // Leaving extra empty gives the civilian no AnimationDriver, which makes its use fail
        // partway.
        using var game = TestGame.WithObjects(Level("SaveCivilian", "saveSound"));
        game.ExpectError("SaveCivilian");
        game.Hold("Use");
        // Four seconds exceed the civilian's wait of 3, so finding the item afterwards shows that
        // the failed use scheduled no removal.
        game.Run(4);
        // The volume was switched off before the failing step, so the item does not react again.
        Assert.Single(game.Errors);
        Assert.Empty(game.Engine.Sound.Played);
        Assert.NotNull(game.Scene.Find("Item"));
    }
}

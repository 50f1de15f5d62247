/*
 * Checks the tally labels, which show a class-wide count and switch their objects once no active
 * object with their tag is found. The two halves are independent: a method raises the counter,
 * while completion depends only on the tagged objects left in the scene. Level builds a scene in
 * which the objects to switch are named after the fields they fill, so a test can look them up by
 * field name. The count belongs to the class and not to the instance, so later tests cover
 * sharing, the reset on an instance's first frame and a fresh start in a new game.
 */
using Gloam.Engine;
using Gloam.Objectives;
using Gloam.Tests.Support;

namespace Gloam.Tests.Objectives;

public class MissionTallyTests
{
    /// <summary>
    /// The columns are the class, its class-wide counter, the method that raises it, the tag it
    /// searches for, the fields whose objects are turned on at completion and those whose objects
    /// are turned off. Method names do not follow the item counted: SaveCivilian also raises
    /// ammoCount and bombCount, for example.
    /// </summary>
    public static TheoryData<string, string, string, string, string[], string[]> Members => new()
    {
        { "AmmoMission", "ammoCount", "SaveCivilian", "Ammo", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "BossKillMission", "killCount", "CountingKills", "BossZombie", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "BriefcaseMission", "briefcaseCount", "SaveCivilian", "Briefcase", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "CivilianSaveMission", "saveCount", "SaveCivilian", "Civilian", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "DefuseBombMission", "bombCount", "SaveCivilian", "Bomb", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "DefuseBombMission2", "bombCount", "SaveCivilian", "Bomb", new[] { "ObjTrigger", "ObjTrigger1" }, new[] { "ObjTrigger2" } },
        { "EnemyKillMission", "killCount", "CountingKills", "Flesh", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "FoodMission", "foodCount", "SaveCivilian", "Food", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "GasMission", "gasCount", "SaveCivilian", "Gasoline", new[] { "ObjTrigger" }, Array.Empty<string>() },
        { "HeartKillMission", "killCount", "CountingKills", "Objective", new[] { "ObjTrigger", "ObjTrigger1" }, new[] { "ObjTrigger2", "ObjTrigger3" } },
        { "PageMission", "pageCount", "PagePickup", "Page", new[] { "ObjTrigger", "ObjTrigger1", "ObjTrigger4" }, new[] { "ObjTrigger2", "ObjTrigger3" } },
    };

    static string Level(string cls, string op, string tag, string[] on, string[] off, bool itemActive = true)
    {
        // The field name doubles as the object name, giving pairs such as "ObjTrigger":
        // "ObjTrigger".
        var fields = string.Join(", ", on.Concat(off).Select(f => $"\"{f}\": \"{f}\""));
        // Objects start in the opposite of their final state, those to turn on inactive and those
        // to turn off active, so one that the switch misses fails the test.
        var objects = string.Join(", ", on.Select(f => Json.Empty(f, active: false)).Concat(off.Select(f => Json.Empty(f, active: true))));
        return $$"""
            { "name": "Tally", "components": [ { "type": "TextLabel", "text": "x" }, { "type": "{{cls}}", {{fields}} } ] },
            { "name": "Button", "components": [ { "type": "ScreenButton", "onClick": [ { "target": "Tally", "class": "{{cls}}", "op": "{{op}}" } ] } ] },
            {{Json.Empty("Item", itemActive, tag)}},
            {{objects}}
            """;
    }

    [Theory, MemberData(nameof(Members))]
    public void Shows_the_count_and_switches_its_objects_in_order_once_no_tagged_object_is_left(
        string cls, string counter, string op, string tag, string[] on, string[] off)
    {
        using var game = TestGame.WithObjects(Level(cls, op, tag, on, off));
        // The class is known only by name here, and the counter lookup needs its type, so it is
        // loaded from the Gloam.Game assembly.
        var type = Type.GetType($"Gloam.Objectives.{cls}, Gloam.Game")!;
        game.Frames(1);
        Assert.Equal("0", game.Get<TextLabel>("Tally").text);
        Assert.All(on, f => Assert.False(game.Obj(f).ActiveSelf));

        // Queued clicks run inside the next frame and before the label is written, so a single
        // frame is enough to show 2.
        game.Engine.Enqueue(() => game.Get<ScreenButton>("Button").Click());
        game.Engine.Enqueue(() => game.Get<ScreenButton>("Button").Click());
        game.Frames(1);
        Assert.Equal("2", game.Get<TextLabel>("Tally").text);
        Assert.Equal(2, game.ClassWide(type, counter));

        game.Obj("Item").Destroy();
        game.Frames(1); // the item leaves at the end of this frame
        Assert.All(on, f => Assert.False(game.Obj(f).ActiveSelf));
        game.Frames(1);
        Assert.All(on, f => Assert.True(game.Obj(f).ActiveSelf));
        Assert.All(off, f => Assert.False(game.Obj(f).ActiveSelf));
    }

    [Fact]
    public void A_level_without_the_tag_completes_on_the_first_frame_and_keeps_reasserting_the_switch()
    {
        // The item is tagged "Nothing" while AmmoMission looks for "Ammo", so the first search
        // already comes back empty.
        using var game = TestGame.WithObjects(Level("AmmoMission", "SaveCivilian", "Nothing", new[] { "ObjTrigger" }, Array.Empty<string>()));
        game.Frames(1);
        Assert.Equal("0", game.Get<TextLabel>("Tally").text);
        Assert.True(game.Obj("ObjTrigger").ActiveSelf);
        // The switch is repeated in each frame that finds no tagged object, so an object turned
        // off by hand is back one frame later.
        game.Obj("ObjTrigger").SetActive(false);
        game.Frames(1);
        Assert.True(game.Obj("ObjTrigger").ActiveSelf);
    }

    [Fact]
    public void Inactive_tagged_objects_do_not_hold_the_tally_back_and_a_revealed_one_stops_the_switching()
    {
        // The item carries the right tag but is inactive, and the search passes over it, so the
        // tally completes at once.
        using var game = TestGame.WithObjects(Level("GasMission", "SaveCivilian", "Gasoline", new[] { "ObjTrigger" }, Array.Empty<string>(), itemActive: false));
        game.Frames(1);
        Assert.True(game.Obj("ObjTrigger").ActiveSelf);
        game.Obj("Item").SetActive(true);
        game.Obj("ObjTrigger").SetActive(false);
        game.Frames(3);
        Assert.False(game.Obj("ObjTrigger").ActiveSelf); // nothing already switched is undone, nothing switched again
    }

    [Fact]
    public void Two_instances_share_the_counter_and_each_resets_it_on_its_own_first_frame()
    {
        // The Food object keeps both tallies from completing. B starts inactive, so its first
        // frame, and with it the reset, comes only when the test activates it.
        using var game = TestGame.WithObjects("""
            { "name": "A", "components": [ { "type": "TextLabel" }, { "type": "FoodMission", "ObjTrigger": "X" } ] },
            { "name": "B", "active": false, "components": [ { "type": "TextLabel" }, { "type": "FoodMission", "ObjTrigger": "X" } ] },
            { "name": "X", "active": false }, { "name": "Food", "tag": "Food" }
            """);
        game.Frames(1);
        var a = game.Get<FoodMission>("A");
        a.SaveCivilian(); a.SaveCivilian(); a.SaveCivilian();
        game.Frames(1);
        Assert.Equal("3", game.Get<TextLabel>("A").text);
        // B's first frame sets the shared counter from 3 to 0, which discards what was counted
        // through A.
        game.Obj("B").SetActive(true);
        game.Frames(1);
        Assert.Equal("0", game.Get<TextLabel>("B").text);
        // One call through B raises the number that both labels read.
        game.Get<FoodMission>("B").SaveCivilian();
        game.Frames(1);
        Assert.Equal("1", game.Get<TextLabel>("A").text);
        Assert.Equal("1", game.Get<TextLabel>("B").text);
    }

    [Fact]
    public void Kill_tallies_keep_separate_counters_although_the_names_match()
    {
        // Both classes call their counter killCount. The store is keyed by class as well as name,
        // so a boss kill must not show on the enemy label.
        using var game = TestGame.WithObjects("""
            { "name": "Boss", "components": [ { "type": "TextLabel" }, { "type": "BossKillMission", "ObjTrigger": "X" } ] },
            { "name": "Enemy", "components": [ { "type": "TextLabel" }, { "type": "EnemyKillMission", "ObjTrigger": "X" } ] },
            { "name": "X", "active": false }
            """);
        game.Frames(1);
        game.Get<BossKillMission>("Boss").CountingKills();
        game.Frames(1);
        Assert.Equal("1", game.Get<TextLabel>("Boss").text);
        Assert.Equal("0", game.Get<TextLabel>("Enemy").text);
    }

    [Fact]
    public void A_negative_count_is_shown_with_a_plain_minus_and_no_grouping()
    {
        using var game = TestGame.WithObjects("""{ "name": "T", "components": [ { "type": "TextLabel" }, { "type": "PageMission", "ObjTrigger": "X", "ObjTrigger1": "X", "ObjTrigger2": "X", "ObjTrigger3": "X", "ObjTrigger4": "X" } ] }, { "name": "X" }""");
        game.Frames(1);
        // Five digits make a group separator visible if one were used, as in -12,345.
        game.Get<PageMission>("T").pageCount = -12345;
        game.Frames(1);
        Assert.Equal("-12345", game.Get<TextLabel>("T").text);
    }

    [Fact]
    public void Without_its_label_the_step_stops_at_the_display_and_the_error_names_the_object()
    {
        // No Ammo object exists, so the switch would be due in the first frame. X stays inactive
        // only because the missing label stops the step earlier.
        using var game = TestGame.WithObjects("""{ "name": "NoLabel", "components": [ { "type": "AmmoMission", "ObjTrigger": "X" } ] }, { "name": "X", "active": false }""");
        game.ExpectError("'NoLabel' AmmoMission frame step");
        game.Frames(3);
        Assert.False(game.Obj("X").ActiveSelf);
        // The step is tried again after an error, so three frames give three errors, all covered
        // by the one expectation.
        Assert.Equal(3, game.Errors.Count());
    }

    [Fact]
    public void Counters_start_over_in_a_new_run_of_the_game()
    {
        using (var first = TestGame.WithObjects(Level("AmmoMission", "SaveCivilian", "Ammo", new[] { "ObjTrigger" }, Array.Empty<string>())))
        {
            // The first frame resets the counter to 0, so it has to run before the call or the 1
            // would be lost.
            first.Frames(1);
            first.Get<AmmoMission>("Tally").SaveCivilian();
            Assert.Equal(1, first.ClassWide(typeof(AmmoMission), "ammoCount"));
        }
        // The first game is disposed by now, and this level has no AmmoMission that could write
        // the counter again.
        using var second = TestGame.WithObjects(Json.Empty("Nothing"));
        // Null means that no entry exists at all, which is stronger than a counter that was reset
        // to 0.
        Assert.Null(second.Engine.ClassWide.Peek(typeof(AmmoMission), "ammoCount"));
    }
}

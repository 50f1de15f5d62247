/*
 * Pins down how player actions are bound to controls: the defaults, the names controls are written
 * by, which rebinds are refused, and how clashes are reported. Rebinding hands back its result
 * through an out parameter, so the tests chain from one set of bindings to the next. Keyboard and
 * gamepad are separate sides, chosen by a flag that is true for the gamepad. The last tests send
 * bindings through a settings file in a temporary folder.
 */
using Gloam.Desktop.Input;
using Gloam.Desktop.Settings;
using Raylib_cs;

namespace Gloam.Desktop.Tests.Settings;

public sealed class ControlBindingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("gloam-bindings-").FullName;
    /// <summary>
    /// The file sits directly in the folder made above, so a test can write it without creating a
    /// directory first. xUnit builds a new instance for each test case, so no case sees another's
    /// file.
    /// </summary>
    string PathIn => Path.Combine(dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_defaults_bind_every_action_that_needs_a_control_and_no_two_share_one()
    {
        var b = new ControlBindings();
        foreach (var a in PlayerActions.All)
            foreach (bool pad in new[] { false, true })
            {
                Assert.Empty(b.ConflictsOf(a, pad));
                Assert.False(b.For(a, pad).IsReserved);
            }
        Assert.Equal(Control.Key(KeyboardKey.E), b.KeyboardFor(PlayerAction.Use));
        Assert.Equal(Control.Button(MouseButton.Left), b.KeyboardFor(PlayerAction.Fire));
        Assert.Equal(Control.Stick(GamepadAxis.RightX, 1), b.GamepadFor(PlayerAction.LookRight));
        Assert.Equal(ControlKind.None, b.KeyboardFor(PlayerAction.LookUp).Kind); // the mouse looks
    }

    [Theory]
    [InlineData("W", ControlKind.Key)]
    [InlineData("LeftShift", ControlKind.Key)]
    [InlineData("Mouse Right", ControlKind.MouseButton)]
    [InlineData("Wheel", ControlKind.Wheel)]
    [InlineData("Pad Y", ControlKind.PadButton)]
    [InlineData("Left Stick Down", ControlKind.PadAxis)]
    [InlineData("Right Trigger", ControlKind.PadTrigger)]
    [InlineData("", ControlKind.None)]
    public void A_control_is_written_by_the_name_it_is_read_from(string name, ControlKind kind)
    {
        var c = Control.Parse(name);
        Assert.NotNull(c);
        Assert.Equal(kind, c.Value.Kind);
        // Parsing and naming must be inverses, since the name is what the settings file stores.
        // The empty name is a valid control of kind None, which is how an unbound action is
        // written, while a meaningless name gives null.
        Assert.Equal(name, c.Value.Name);
    }

    [Theory]
    [InlineData("Pad Z")]
    [InlineData("87")]      // a key's number is not its name
    [InlineData("Null")]
    [InlineData("w")]       // names are exact
    [InlineData("Mouse Sideways")]
    public void A_name_that_means_nothing_is_no_control(string name) => Assert.Null(Control.Parse(name));

    [Theory]
    [InlineData(PlayerAction.Use, false, "Tab")]        // the second pause key
    [InlineData(PlayerAction.Use, false, "Up")]         // a menu key
    [InlineData(PlayerAction.Fire, false, "Enter")]
    [InlineData(PlayerAction.Use, false, "P")]          // P empties the saves on a select screen
    [InlineData(PlayerAction.Use, true, "Pad Select")]  // the pad's way to the settings
    [InlineData(PlayerAction.Use, false, "Pad A")]      // a gamepad control on the keyboard side
    [InlineData(PlayerAction.Use, true, "F")]           // and a key on the gamepad side
    public void Rebinding_refuses_the_games_own_keys_and_the_other_devices_controls(PlayerAction action, bool gamepad, string control)
    {
        var b = new ControlBindings();
        // All these names parse, hence the null-forgiving operator; it is the rebind that refuses
        // them. A refusal returns false and hands back the same instance, not an equal copy.
        Assert.False(b.TryRebind(action, gamepad, Control.Parse(control)!.Value, out var same));
        Assert.Same(b, same);
    }

    [Fact]
    public void A_control_given_to_a_second_action_shows_as_a_conflict_on_both_until_one_moves()
    {
        // Q is the default key of NextWeapon, so the rebind succeeds and creates a clash. A clash
        // is reported, not refused, and it shows from both actions.
        Assert.True(new ControlBindings().TryRebind(PlayerAction.Use, false, Control.Key(KeyboardKey.Q), out var b));
        Assert.Equal(new[] { PlayerAction.NextWeapon }, b.ConflictsOf(PlayerAction.Use, false));
        Assert.Equal(new[] { PlayerAction.Use }, b.ConflictsOf(PlayerAction.NextWeapon, false));
        Assert.Empty(b.ConflictsOf(PlayerAction.Use, true)); // the gamepad side is its own

        Assert.True(b.TryRebind(PlayerAction.NextWeapon, false, Control.None, out var unbound));
        Assert.Empty(unbound.ConflictsOf(PlayerAction.Use, false));
        Assert.Empty(unbound.ConflictsOf(PlayerAction.NextWeapon, false)); // an unbound action clashes with nothing
        // Bindings compare by content: one cleared key makes them unequal, and two fresh sets are
        // equal.
        Assert.NotEqual(new ControlBindings(), unbound);
        Assert.Equal(new ControlBindings(), new ControlBindings()); // reset: the defaults again
    }

    [Fact]
    public void Rebound_controls_come_back_after_a_restart()
    {
        Assert.True(new ControlBindings().TryRebind(PlayerAction.Use, false, Control.Key(KeyboardKey.F), out var b));
        // The receiver is evaluated before the out argument is assigned, so b can be both the old
        // bindings and the new ones, and each step keeps the earlier changes.
        Assert.True(b.TryRebind(PlayerAction.Fire, true, Control.Pad(GamepadButton.RightTrigger1), out b));
        Assert.True(b.TryRebind(PlayerAction.LookUp, false, Control.Key(KeyboardKey.I), out b));
        var saved = new PlayerSettings { Bindings = b };
        new SettingsFile(PathIn).Save(saved);

        var loaded = new SettingsFile(PathIn).Load();
        // Equality of the settings takes in the bindings, so this covers every action, and the
        // lines below name the changed ones.
        Assert.Equal(saved, loaded);
        Assert.Equal(Control.Key(KeyboardKey.F), loaded.Bindings.KeyboardFor(PlayerAction.Use));
        Assert.Equal(Control.Pad(GamepadButton.RightTrigger1), loaded.Bindings.GamepadFor(PlayerAction.Fire));
        Assert.Contains("\"Use\": \"F\"", File.ReadAllText(PathIn));
    }

    [Fact]
    public void Unknown_reserved_or_misplaced_names_in_the_file_fall_back_to_the_default_and_the_rest_is_kept()
    {
        // One entry for each way to go wrong: Tab is reserved, Pad A belongs to the other device,
        // Nonsense is no control, Jump is no action, and Space is a key on the gamepad side. F and
        // Right Stick Press are valid and must survive beside them.
        File.WriteAllText(PathIn, """
            { "bindings": {
                "keyboard": { "Use": "F", "Fire": "Tab", "Submit": "Pad A", "Pause": "Nonsense", "Jump": "J" },
                "gamepad": { "Use": "Space", "Fire": "Right Stick Press" } } }
            """);
        var b = new SettingsFile(PathIn).Load().Bindings;
        var defaults = new ControlBindings();
        Assert.Equal(Control.Key(KeyboardKey.F), b.KeyboardFor(PlayerAction.Use));
        // MoveForward is not in the file at all, so it stands for actions that are simply missing.
        foreach (var a in new[] { PlayerAction.Fire, PlayerAction.Submit, PlayerAction.Pause, PlayerAction.MoveForward })
            Assert.Equal(defaults.KeyboardFor(a), b.KeyboardFor(a));
        Assert.Equal(defaults.GamepadFor(PlayerAction.Use), b.GamepadFor(PlayerAction.Use));
        Assert.Equal(Control.Pad(GamepadButton.RightThumb), b.GamepadFor(PlayerAction.Fire));
        // An unknown action is dropped on loading instead of being carried along in the bindings.
        Assert.DoesNotContain("Jump", b.Keyboard.Keys);
    }
}

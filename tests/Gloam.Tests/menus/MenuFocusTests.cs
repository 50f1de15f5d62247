/*
 * Checks how arrow keys, Enter and Escape move a menu focus over on-screen widgets and operate
 * them. The tests lay out widgets from JSON and send keys through Press, which advances the game
 * and updates a MenuFocus created by the test itself. The focus keeps its place between Press
 * calls, so later key sequences in a test continue from where the earlier ones ended. Results are
 * read from the focused object's name, click counts and slider values.
 */
using Gloam.Engine;
using Gloam.Menus;
using Gloam.Tests.Support;

namespace Gloam.Tests.Menus;

public class MenuFocusTests
{
    // Two rows of buttons, a slider below them, and a disabled button on the right.
    const string Grid = """
        {"name": "A", "components": [{"type": "ScreenButton", "caption": "A", "offset": [-200, -100], "size": [150, 50]}]},
        {"name": "B", "components": [{"type": "ScreenButton", "caption": "B", "offset": [0, -100], "size": [150, 50]}]},
        {"name": "Off", "components": [{"type": "ScreenButton", "caption": "Off", "offset": [200, -100], "size": [150, 50], "interactable": false}]},
        {"name": "C", "components": [{"type": "ScreenButton", "caption": "C", "offset": [-180, 0], "size": [150, 50]}]},
        {"name": "Level", "components": [{"type": "ValueSlider", "value": 0.5, "offset": [0, 100], "size": [300, 40]}]}
        """;

    /// <summary>
    /// Each key gets its own frame before the focus is updated, so a sequence acts as separate
    /// presses. The focus changes at once, but a click takes effect only in the closing frame,
    /// without which click counts would lag behind.
    /// </summary>
    static void Press(TestGame game, MenuFocus focus, params GameKey[] keys)
    {
        foreach (var k in keys)
        {
            game.Input.PressKey(k);
            game.Frames();
            focus.Update(game.Engine);
        }
        game.Frames(); // clicks run in the next frame
    }

    /// <summary>
    /// Gives null while no widget has the focus.
    /// </summary>
    static string? FocusedName(MenuFocus focus) => focus.Focused?.Object.Name;

    /// <summary>
    /// Smaller y offsets lie higher on the screen, so A at (-200, -100) is the top left. From B at
    /// (0, -100), C is only 100 lower but 180 aside, while Level is 200 lower and straight below,
    /// and Level wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { GameKey.Down }, "A")]                              // the first key shows the focus at the top left
    [InlineData(new[] { GameKey.Enter }, "A")]                             // and does nothing else
    [InlineData(new[] { GameKey.Down, GameKey.Right }, "B")]
    [InlineData(new[] { GameKey.Down, GameKey.Right, GameKey.Right }, "B")] // the disabled button is skipped
    [InlineData(new[] { GameKey.Down, GameKey.Down }, "C")]
    [InlineData(new[] { GameKey.Down, GameKey.Right, GameKey.Down }, "Level")] // down from B: straight below beats nearer but aside
    [InlineData(new[] { GameKey.Down, GameKey.Down, GameKey.Down }, "Level")]
    [InlineData(new[] { GameKey.Down, GameKey.Up }, "A")]                   // nothing above: the focus stays
    public void Arrows_move_the_focus_to_the_nearest_usable_widget_that_way(GameKey[] keys, string expected)
    {
        using var game = TestGame.WithObjects(Grid);
        var focus = new MenuFocus();
        Press(game, focus, keys);
        Assert.Equal(expected, FocusedName(focus));
    }

    [Fact]
    public void Enter_clicks_the_focused_button_and_left_and_right_move_a_focused_slider()
    {
        using var game = TestGame.WithObjects(Grid);
        var focus = new MenuFocus();
        // Down only shows the focus on A, Right moves it to B and Enter clicks B, so A's count
        // must stay at 0.
        Press(game, focus, GameKey.Down, GameKey.Right, GameKey.Enter);
        Assert.Equal(1, game.Scene.Find("B")!.GetComponent<ScreenButton>()!.ClickCount);
        Assert.Equal(0, game.Scene.Find("A")!.GetComponent<ScreenButton>()!.ClickCount);

        var slider = game.Scene.Find("Level")!.GetComponent<ValueSlider>()!;
        // The focus is still on B: the first Down reaches the slider and the second finds nothing
        // below. Each Right then adds 0.05, taking the value from 0.5 to 0.6.
        Press(game, focus, GameKey.Down, GameKey.Down, GameKey.Right, GameKey.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        Press(game, focus, GameKey.Left);
        Assert.Equal("Level", FocusedName(focus)); // left on a slider moves the value, not the focus
        Assert.Equal(0.55f, slider.Value, 3);
    }

    [Fact]
    public void An_opaque_panel_above_keeps_the_focus_on_the_dialog_and_escape_clicks_its_close_button()
    {
        // Shade covers the whole grid on layer 5 and Close lies above it on layer 6, which leaves
        // Close as the only widget the focus may reach.
        using var game = TestGame.WithObjects(Grid + """
            ,
            {"name": "Dialog", "children": [
              {"name": "Shade", "components": [{"type": "ScreenImage", "picture": "panel", "opacity": 0.8, "size": [4000, 4000], "layer": 5}]},
              {"name": "Close", "components": [{"type": "ScreenButton", "caption": "Close", "offset": [0, 200], "size": [150, 50], "layer": 6,
                "onClick": [{"target": "Dialog", "class": "SceneObject", "op": "SetActive", "arg": false}]}]}
            ]}
            """);
        var focus = new MenuFocus();
        // Close is the lowest widget, so the first key would have picked A if the covered grid
        // still counted.
        Press(game, focus, GameKey.Down, GameKey.Up, GameKey.Left);
        Assert.Equal("Close", FocusedName(focus));

        // The click runs the button's onClick action, which deactivates Dialog and takes Shade
        // away with it.
        Press(game, focus, GameKey.Escape);
        Assert.False(game.Scene.Find("Dialog")!.ActiveSelf);
        Press(game, focus, GameKey.Down);
        Assert.Equal("A", FocusedName(focus)); // the closed dialog let go of the focus
    }

    [Fact]
    public void While_the_player_walks_with_the_cursor_captured_the_arrows_leave_the_widgets_alone()
    {
        using var game = TestGame.WithObjects(Grid);
        var focus = new MenuFocus();
        // A locked cursor with the clock running is the state in which the arrow keys belong to
        // walking.
        game.Engine.Window.CursorLocked = true;
        Press(game, focus, GameKey.Down, GameKey.Enter, GameKey.Enter);
        Assert.Null(focus.Focused);
        Assert.Equal(0, game.Scene.Find("A")!.GetComponent<ScreenButton>()!.ClickCount);

        // The cursor stays locked, so the stopped clock alone hands the keys back. The first Down
        // shows the focus on A again, and a count of exactly 1 proves that the earlier Enter
        // presses were dropped and not saved up.
        game.Engine.Clock.TimeScale = 0; // paused: the menus take the keys again
        Press(game, focus, GameKey.Down, GameKey.Enter);
        Assert.Equal(1, game.Scene.Find("A")!.GetComponent<ScreenButton>()!.ClickCount);
    }
}

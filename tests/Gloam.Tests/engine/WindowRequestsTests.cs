/*
 * Checks the requests that pass through GameEngine.Window between the game and whatever shows it.
 * A field of view set there is put on the main camera during a frame, so each change is followed
 * by Frames(1) before it is read. Quit and web page requests go in through AppControl and wait on
 * the window until they are taken.
 */
using Gloam.Engine;
using Gloam.Services;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

public class WindowRequestsTests
{
    const string Cameras = """
        { "name": "Eye", "components": [ { "type": "CameraView", "fieldOfView": 60 } ] },
        { "name": "Cutscene", "active": false, "components": [ { "type": "CameraView", "fieldOfView": 40 } ] }
        """;

    [Fact]
    public void The_players_field_of_view_goes_on_each_main_camera_as_it_takes_over_and_again_when_changed()
    {
        using var game = TestGame.WithObjects(Cameras);
        var eye = game.Get<CameraView>("Eye");
        var cutscene = game.Get<CameraView>("Cutscene");
        game.Frames(1);
        Assert.Equal(60f, eye.fieldOfView); // no preference: the level's own

        game.Engine.Window.FieldOfView = 90;
        game.Frames(1);
        Assert.Equal(90f, eye.fieldOfView);

        eye.fieldOfView = 30; // a level's zoom holds while the same camera stays
        game.Frames(1);
        Assert.Equal(30f, eye.fieldOfView);

        // The preference has not changed since 90 was applied, so the cutscene camera gets it only
        // because it has become the main one.
        game.Obj("Eye").SetActive(false);
        game.Obj("Cutscene").SetActive(true);
        game.Frames(1);
        Assert.Equal(90f, cutscene.fieldOfView);

        game.Engine.Window.FieldOfView = 75;
        game.Frames(1);
        Assert.Equal(75f, cutscene.fieldOfView);
    }

    [Fact]
    public void Quitting_and_web_pages_are_asked_of_the_window_in_order_and_taken_once()
    {
        using var game = TestGame.WithObjects("");
        var app = game.Engine.Service<AppControl>();
        app.OpenUrl("https://gloam.test/terms/");
        // This text is not an absolute address, so it is dropped without disturbing the order of
        // the pages around it.
        app.OpenUrl("not a page");
        app.OpenUrl("https://gloam.test/apps-privacy-policy/");
        app.Quit();

        var window = game.Engine.Window;
        Assert.True(window.QuitRequested);
        var taken = new List<string>();
        while (window.TryTakePage(out var page)) taken.Add(page.AbsoluteUri);
        Assert.Equal(new[] { "https://gloam.test/terms/", "https://gloam.test/apps-privacy-policy/" }, taken);
        Assert.False(window.TryTakePage(out _));
    }
}

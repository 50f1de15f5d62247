/*
 * Checks which sounds get a caption, how the caption words their direction and how long it stays.
 * Each test starts a small room and an empty feed, plays a sound through the engine, lets the game
 * run and then updates the feed, whose Shown list is compared. Direction is taken from the camera,
 * while the player's body decides which footsteps are the player's own. The feed is updated by
 * hand, so a test can also pass time for captions alone.
 */
using System.Numerics;
using Gloam.Captions;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Captions;

public class CaptionFeedTests
{
    // The camera at the origin looks along +z; left is -x. A player body carries an emitter of its own.
    const string Room = """
        {"name": "Eye", "components": [{"type": "CameraView", "isMain": true}]},
        {"name": "Player", "tag": "Player", "position": [0.5, 0, 0.5], "children": [
          {"name": "Feet", "components": [{"type": "SoundEmitter", "clip": "footstep"}]}]},
        {"name": "Hall", "position": [0, 0, -8], "children": [
          {"name": "Steps", "components": [{"type": "SoundEmitter", "clip": "footstep"}]}]}
        """;

    /// <summary>
    /// The caller owns the game and must dispose of it.
    /// </summary>
    static (TestGame Game, CaptionFeed Feed) Start()
    {
        var game = TestGame.WithObjects(Room);
        return (game, new CaptionFeed());
    }

    /// <summary>
    /// Plays the clip at a point, runs the game and only then updates the feed, so the sound has
    /// been through the engine before the feed looks for it.
    /// </summary>
    static void Heard(TestGame game, CaptionFeed feed, string clip, Vector3 at)
    {
        game.Engine.Sound.PlayClipAtPoint(game.Engine.Sounds.Get(clip), at);
        game.Frames();
        feed.Update(game.Engine, TestGame.Frame);
    }

    /// <summary>
    /// The larger horizontal part decides the wording: (4, 0, -1) is to the right although it is
    /// also a little behind.
    /// </summary>
    [Theory]
    [InlineData("window-slam", 0, 0, -6, "[a window slams, behind you]")]
    [InlineData("monster-growl", 0, 0, 10, "[a growl, ahead]")]
    [InlineData("jump-scare", -5, 1, 1, "[a shriek, to your left]")]
    [InlineData("phone-buzz", 4, 0, -1, "[the phone buzzes, to your right]")]
    [InlineData("radio-static", 0.5f, 0, 0.5f, "[radio static]")] // at the player's side: no direction
    public void A_sound_that_matters_is_captioned_with_the_way_it_comes_from(string clip, float x, float y, float z, string expected)
    {
        var (game, feed) = Start();
        using var _ = game;
        Heard(game, feed, clip, new Vector3(x, y, z));
        Assert.Equal(expected, Assert.Single(feed.Shown).Text);
    }

    [Fact]
    public void A_growl_circling_the_player_is_worded_anew_without_garbage()
    {
        var (game, feed) = Start();
        using var _ = game;
        var growl = game.Engine.Sounds.Get("monster-growl");
        var around = new[] { new Vector3(0, 0, 10), new Vector3(-10, 0, 0), new Vector3(0, 0, -10), new Vector3(10, 0, 0) };
        int step = 0;
        void Circle()
        {
            // Each run moves the growl a quarter turn, so the wording has to change every time.
            game.Engine.Sound.PlayClipAtPoint(growl, around[step++ % around.Length]);
            game.Frames();
            feed.Update(game.Engine, TestGame.Frame);
        }
        for (int i = 0; i < 8; i++) Circle(); // each way worded once
        // The eight runs before this met each direction twice, so texts made on first use are not
        // counted here.
        Assert.Equal(0, Allocation.PerRun(Circle, runsPerWindow: 8));
        // Windows of eight are two full circles, so the last growl was at (10, 0, 0), on the
        // right. One caption is left because a repeat rewords the one already shown.
        Assert.Equal("[a growl, to your right]", Assert.Single(feed.Shown).Text);
    }

    [Fact]
    public void The_direction_follows_the_camera_as_it_turns()
    {
        var (game, feed) = Start();
        using var _ = game;
        // A quarter turn about y takes +z to +x, so a sound at x = 6 lies ahead instead of to the
        // right.
        game.Scene.Find("Eye")!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // now facing +x
        Heard(game, feed, "window-slam", new Vector3(6, 0, 0));
        Assert.Equal("[a window slams, ahead]", Assert.Single(feed.Shown).Text);
    }

    [Fact]
    public void Pickups_far_sounds_silent_sounds_and_the_players_own_steps_get_no_caption()
    {
        var (game, feed) = Start();
        using var _ = game;
        // Near enough to be heard, so it is the kind of sound that leaves it without a caption.
        Heard(game, feed, "pickup", new Vector3(0, 0, 3));
        Heard(game, feed, "monster-growl", new Vector3(0, 0, CaptionFeed.HearingDistance + 5));
        // A shriek close by would be captioned; only its zero volume keeps it out.
        game.Engine.Sound.PlayClipAtPoint(game.Engine.Sounds.Get("jump-scare"), Vector3.One, volume: 0);
        game.Scene.Find("Player/Feet")!.GetComponent<SoundEmitter>()!.Play();
        game.Frames();
        feed.Update(game.Engine, TestGame.Frame);
        Assert.Empty(feed.Shown);

        // This is the same clip as the player's steps, so the emitter's place outside the Player
        // object makes the difference. The hall is at z = -8, behind the camera.
        game.Scene.Find("Hall/Steps")!.GetComponent<SoundEmitter>()!.Play(); // someone else's steps
        game.Frames();
        feed.Update(game.Engine, TestGame.Frame);
        Assert.Equal("[footsteps, behind you]", Assert.Single(feed.Shown).Text);
    }

    [Fact]
    public void A_repeated_sound_refreshes_its_caption_and_captions_leave_after_their_time()
    {
        var (game, feed) = Start();
        using var _ = game;
        Heard(game, feed, "footstep", new Vector3(0, 0, 5));
        // Uses up all but about half a second of the first caption, so a full time below can only
        // come from the repeat.
        feed.Update(game.Engine, CaptionFeed.ShowSeconds - 0.5f);
        Heard(game, feed, "footstep", new Vector3(-5, 0, 0));
        var only = Assert.Single(feed.Shown);
        Assert.Equal("[footsteps, to your left]", only.Text);
        Assert.True(only.TimeLeft > CaptionFeed.ShowSeconds - 0.1f);

        // Plays two more kinds than fit. The six names and the heartbeat expected last suit a
        // MaxShown of 4, giving indexes 0 to 5; a change to that limit needs a change here.
        for (int i = 0; i < CaptionFeed.MaxShown + 2; i++)
            Heard(game, feed, new[] { "jump-scare", "monster-growl", "phone-buzz", "radio-static", "gunshot", "heartbeat" }[i], new Vector3(0, 0, 5));
        Assert.Equal(CaptionFeed.MaxShown, feed.Shown.Count);
        // The newest caption stands last, and the older ones made room for it.
        Assert.Equal("[a heartbeat, ahead]", feed.Shown[^1].Text);

        // One step longer than a caption's whole time must clear all of them at once.
        feed.Update(game.Engine, CaptionFeed.ShowSeconds + 0.1f);
        Assert.Empty(feed.Shown);
    }
}

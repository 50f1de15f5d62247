/*
 * Checks the list of sound events that the engine exposes for each frame. Tests start sounds
 * through an emitter or through Engine.Sound, run a frame, and then read FrameEvents, which holds
 * that frame's sounds, or Played, which keeps them for longer. A sound started between frames
 * becomes visible in FrameEvents once the next frame has run.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

public class SoundEventTests
{
    /// <summary>
    /// Builds an emitter on a new root object, with a clip already set so that Play has something
    /// to sound.
    /// </summary>
    static SoundEmitter Emitter(TestGame game, string name, Vector3 at, float volume = 0.5f, bool spatial = true)
    {
        var o = game.Scene.CreateObject(name);
        o.Position = at;
        return o.AddComponent(new SoundEmitter { clip = game.Engine.Sounds.Get("radio-static"), volume = volume, spatial = spatial });
    }

    [Fact]
    public void Each_sound_of_a_frame_is_one_typed_event_with_its_clip_place_emitter_and_volume()
    {
        using var game = TestGame.WithObjects("");
        var radio = Emitter(game, "Radio", new Vector3(1, 2, 3));
        var pickup = game.Engine.Sounds.Get("pickup");
        game.Frames(1);

        radio.Play();
        // The one-shot's volume is multiplied by the emitter's own: 0.5 * 0.5 gives the 0.25
        // expected below.
        radio.PlayOneShot(pickup, 0.5f);
        game.Engine.Sound.PlayClipAtPoint(pickup, new Vector3(4, 0, 0), 0.75f);
        // An interface sound has no place in the level: it is expected at the zero position, at
        // full volume, without an emitter and not spatial.
        game.Engine.Sound.PlayInterface(pickup);
        game.Frames(1);

        var events = game.Engine.Sound.FrameEvents;
        Assert.Equal(new[]
        {
            (SoundEventKind.EmitterPlay, "radio-static", new Vector3(1, 2, 3), 0.5f, (SoundEmitter?)radio, true),
            (SoundEventKind.EmitterOneShot, "pickup", new Vector3(1, 2, 3), 0.25f, radio, true),
            (SoundEventKind.AtPoint, "pickup", new Vector3(4, 0, 0), 0.75f, null, true),
            (SoundEventKind.Interface, "pickup", Vector3.Zero, 1f, null, false),
        }, events.Select(e => (e.Kind, e.Clip.Name, e.Position, e.Volume, e.Emitter, e.Spatial)));
        Assert.Equal("Radio", events[0].EmitterPath);
    }

    [Fact]
    public void A_frame_shows_only_its_own_sounds_and_one_started_between_frames_joins_the_next()
    {
        using var game = TestGame.WithObjects("");
        var radio = Emitter(game, "Radio", Vector3.Zero);
        game.Frames(1);
        radio.Play();
        game.Frames(1);
        Assert.Single(game.Engine.Sound.FrameEvents);

        // A frame without new sounds clears the previous frame's list.
        game.Frames(1);
        Assert.Empty(game.Engine.Sound.FrameEvents);
        Assert.Single(game.Engine.Sound.Played); // the record keeps it

        radio.Play(); // between frames, as a tool or the front end might
        // The new sound is not visible yet; the list still describes the last finished frame.
        Assert.Empty(game.Engine.Sound.FrameEvents);
        game.Frames(1);
        Assert.Single(game.Engine.Sound.FrameEvents);
    }

    [Fact]
    public void An_emitter_without_a_clip_or_a_missing_one_shot_raises_nothing()
    {
        using var game = TestGame.WithObjects("");
        var silent = Emitter(game, "Silent", Vector3.Zero);
        // The helper always sets a clip, so it is taken away here.
        silent.clip = null;
        silent.Play();
        silent.PlayOneShot(null);
        game.Engine.Sound.PlayClipAtPoint(null, Vector3.Zero);
        game.Frames(1);
        Assert.Empty(game.Engine.Sound.FrameEvents);
        Assert.True(silent.IsPlaying); // playing, but there is nothing to hear
    }
}

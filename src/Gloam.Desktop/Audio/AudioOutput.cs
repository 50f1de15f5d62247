using System.Numerics;
using System.Runtime.InteropServices;
using Gloam.Audio;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Audio;

/// <summary>
/// The game's sound through raylib: the sound card opened and the sounds synthesised on worker threads from
/// start-up and handed to raylib as each is ready (a one-shot asked for before then starts once it is),
/// one-shots played from the frame's sound events, every emitter driven from its state (restarted by its play
/// events), all placed relative to the main camera and scaled by the master volume, and the level's ambience
/// looping quietly underneath.
/// Without an audio device it says so once and stays silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    const int VoicesPerSound = 6;
    const float AmbienceVolume = 0.35f;
    const float OneShotMinDistance = 1.5f, OneShotMaxDistance = 40f;

    /// <summary>One sound of the bank as raylib holds it. The WAV bytes live in unmanaged memory until shutdown.</summary>
    sealed class Asset
    {
        public required string Name;
        public required byte* Wav;
        public required int WavBytes;
        public required Sound Sound;
        public readonly List<Sound> Voices = new();
        public int NextVoice;
    }

    /// <summary>What one emitter is playing.</summary>
    sealed class EmitterVoice
    {
        public required string Clip;
        public required bool Loop;
        public Sound Sound;
        public Music Music;
        public bool RestartPending;
        public bool Started;
    }

    readonly Dictionary<string, Asset> assets = new(StringComparer.Ordinal);
    readonly Dictionary<SoundEmitter, EmitterVoice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<SoundEmitter> gone = new();
    readonly GameLog log;
    readonly SoundBank bank;
    readonly List<string> notLoaded = new();
    readonly List<SoundEvent> early = new();
    Task synthesis = Task.CompletedTask;
    bool synthesisFailureLogged;
    Music ambience;
    string ambienceName = "";
    bool ambienceOn;

    /// <summary>
    /// Opens the sound card on a worker thread; true once it is open. Started when the window is up, so that
    /// raylib's messages are quieted only while the card is looked for; nothing else of raylib's sound is
    /// touched until the task has ended.
    /// </summary>
    public static Task<bool> OpenDeviceInBackground() => Task.Run(() =>
    {
        using (AlsaMessages.Quiet())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return (bool)Raylib.IsAudioDeviceReady();
    });

    /// <param name="device">The sound card opening (<see cref="OpenDeviceInBackground"/>); waited for here.</param>
    public AudioOutput(SoundBank bank, GameLog log, Task<bool> device)
    {
        this.log = log;
        this.bank = bank;
        Ready = device.GetAwaiter().GetResult();
        if (!Ready)
        {
            log.Info("no audio device could be opened; the game runs silent");
            return;
        }
        // The first frame does not wait for the sounds: they are made in the background and loaded as they come.
        notLoaded.AddRange(bank.Names);
        synthesis = bank.SynthesizeAllInBackground();
    }

    /// <summary>Whether every sound of the bank is loaded into raylib.</summary>
    public bool AllSoundsLoaded => notLoaded.Count == 0;

    /// <summary>Hands raylib the sounds that the workers have made since the last frame.</summary>
    void LoadMadeSounds()
    {
        if (notLoaded.Count == 0) return;
        for (int i = notLoaded.Count - 1; i >= 0; i--)
        {
            if (!bank.IsMade(notLoaded[i])) continue;
            Load(bank.Get(notLoaded[i]));
            notLoaded.RemoveAt(i);
        }
        if (synthesis.IsFaulted && !synthesisFailureLogged)
        {
            synthesisFailureLogged = true;
            log.Warning($"some sounds could not be made and stay silent: {synthesis.Exception?.GetBaseException().Message}");
        }
    }

    /// <summary>
    /// A one-shot asked for before the workers made its sound: a worker makes that sound next, and the one-shot
    /// starts as soon as the sound is loaded, late by its making at most, rather than never. A newer one of the
    /// same sound takes its place, so early clicks in a row come out as one. Only the first moments after start
    /// ask that early; the main thread never makes a sound.
    /// </summary>
    void PlayWhenMade(in SoundEvent rec)
    {
        for (int i = 0; i < early.Count; i++)
            if (early[i].Clip.Name == rec.Clip.Name) { early[i] = rec; return; }
        early.Add(rec);
        var name = rec.Clip.Name;
        // A failure stays with the sound and is told by the synthesis of the whole bank.
        _ = Task.Run(() => bank.Get(name));
    }

    void StartEarlyOnes(Scene scene, Vector3 ear, Vector3 right)
    {
        for (int i = early.Count - 1; i >= 0; i--)
        {
            var name = early[i].Clip.Name;
            if (assets.ContainsKey(name)) Start(early[i], scene, ear, right);
            else if (notLoaded.Contains(name)) continue; // still being made
            early.RemoveAt(i);
        }
    }

    public bool Ready { get; }
    public int OneShotsPlayed { get; private set; }

    void Load(SynthesizedSound s)
    {
        using var ms = new MemoryStream();
        WavFile.Write(ms, s);
        var bytes = ms.GetBuffer();
        int length = (int)ms.Length;
        var wav = (byte*)NativeMemory.Alloc((nuint)length);
        bytes.AsSpan(0, length).CopyTo(new Span<byte>(wav, length));
        var wave = LoadWave(wav, length);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        assets[s.Name] = new Asset { Name = s.Name, Wav = wav, WavBytes = length, Sound = sound };
    }

    static Wave LoadWave(byte* data, int length)
    {
        fixed (byte* type = ".wav\0"u8) return Raylib.LoadWaveFromMemory((sbyte*)type, data, length);
    }

    /// <summary>A looping stream reads the sound's bytes while it plays: they stay allocated until shutdown.</summary>
    static Music LoadMusic(Asset a)
    {
        fixed (byte* type = ".wav\0"u8) return Raylib.LoadMusicStreamFromMemory((sbyte*)type, a.Wav, a.WavBytes);
    }

    /// <summary>The player's effects volume (one-shots and sounds that play once), 0 to 1, under the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;
    /// <summary>The player's ambience volume (the level's ambience and looping sounds), 0 to 1, under the master volume.</summary>
    public float AmbienceLevel { get; set; } = 1f;

    public void Update(GameEngine engine, SceneIndex index)
    {
        if (!Ready) return;
        LoadMadeSounds();
        Raylib.SetMasterVolume(engine.Sound.MasterVolume);
        var scene = engine.Scene;
        var listener = scene.MainCamera?.Object;
        var ear = listener?.Position ?? Vector3.Zero;
        var right = listener?.Right ?? Vector3.UnitX;

        if (early.Count > 0) StartEarlyOnes(scene, ear, right);
        var events = engine.Sound.FrameEvents;
        for (int i = 0; i < events.Count; i++) Start(events[i], scene, ear, right);

        foreach (var e in index.Emitters) Drive(e, ear, right);
        ReleaseGone(index);
        Ambience(scene.Environment.Ambience);
    }

    EmitterVoice Voice(SoundEmitter e)
    {
        if (voices.TryGetValue(e, out var v)) return v;
        v = new EmitterVoice { Clip = "", Loop = false };
        voices[e] = v;
        return v;
    }

    /// <summary>
    /// An emitter's play restarts its voice, which <see cref="Drive"/> then keeps in line with the emitter;
    /// everything else is a one-shot, heard from the emitter's distances when it came from one.
    /// </summary>
    void Start(in SoundEvent rec, Scene scene, Vector3 ear, Vector3 right)
    {
        var e = rec.Emitter;
        bool emitterHere = e is { IsAttached: true } && !e.Object.IsDestroyed && e.Object.Scene == scene;
        if (rec.Kind == SoundEventKind.EmitterPlay)
        {
            if (emitterHere) Voice(e!).RestartPending = true;
            return;
        }
        if (!assets.TryGetValue(rec.Clip.Name, out var asset))
        {
            if (notLoaded.Contains(rec.Clip.Name)) PlayWhenMade(rec);
            return;
        }
        float min = OneShotMinDistance, max = OneShotMaxDistance;
        if (emitterHere)
        {
            min = e!.minDistance;
            max = e.maxDistance;
        }
        var mix = rec.Spatial ? SpatialMix.At(ear, right, rec.Position, rec.Volume * EffectsVolume, min, max) : SpatialMix.Flat(rec.Volume * EffectsVolume);
        if (mix.Gain <= 0.001f) return;
        var sound = FreeVoice(asset);
        Raylib.SetSoundVolume(sound, mix.Gain);
        Raylib.SetSoundPan(sound, mix.RaylibPan);
        Raylib.PlaySound(sound);
        OneShotsPlayed++;
    }

    /// <summary>A voice of the sound that is silent, or the one that started longest ago.</summary>
    Sound FreeVoice(Asset a)
    {
        foreach (var s in a.Voices)
            if (!Raylib.IsSoundPlaying(s)) return s;
        if (a.Voices.Count < VoicesPerSound)
        {
            var alias = a.Voices.Count == 0 ? a.Sound : Raylib.LoadSoundAlias(a.Sound);
            a.Voices.Add(alias);
            return alias;
        }
        var oldest = a.Voices[a.NextVoice];
        a.NextVoice = (a.NextVoice + 1) % a.Voices.Count;
        Raylib.StopSound(oldest);
        return oldest;
    }

    void Drive(SoundEmitter e, Vector3 ear, Vector3 right)
    {
        bool wanted = e.IsPlaying && e.clip != null && assets.ContainsKey(e.clip.Name);
        voices.TryGetValue(e, out var v);
        if (!wanted)
        {
            if (v != null)
            {
                StopVoice(v);
                v.RestartPending = false;
            }
            return;
        }
        var asset = assets[e.clip!.Name];
        v ??= Voice(e);
        if (v.Clip != asset.Name || v.Loop != e.loop || (v.Sound.FrameCount == 0 && v.Music.FrameCount == 0))
        {
            Unload(v);
            v.Clip = asset.Name;
            v.Loop = e.loop;
            if (e.loop)
            {
                v.Music = LoadMusic(asset);
                v.Music.Looping = true;
            }
            else v.Sound = Raylib.LoadSoundAlias(asset.Sound);
            v.Started = false;
        }
        bool restart = v.RestartPending;
        v.RestartPending = false;
        float volume = e.volume * (v.Loop ? AmbienceLevel : EffectsVolume);
        var mix = e.spatial ? SpatialMix.At(ear, right, e.Object.Position, volume, e.minDistance, e.maxDistance) : SpatialMix.Flat(volume);
        if (v.Loop)
        {
            if (restart || !v.Started)
            {
                Raylib.StopMusicStream(v.Music);
                Raylib.PlayMusicStream(v.Music);
                v.Started = true;
            }
            Raylib.SetMusicVolume(v.Music, mix.Gain);
            Raylib.SetMusicPan(v.Music, mix.RaylibPan);
            Raylib.UpdateMusicStream(v.Music);
        }
        else
        {
            if (restart || !v.Started)
            {
                Raylib.StopSound(v.Sound);
                Raylib.PlaySound(v.Sound);
                v.Started = true;
            }
            Raylib.SetSoundVolume(v.Sound, mix.Gain);
            Raylib.SetSoundPan(v.Sound, mix.RaylibPan);
        }
    }

    static void StopVoice(EmitterVoice v)
    {
        if (!v.Started) return;
        if (v.Loop) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound);
        v.Started = false;
    }

    static void Unload(EmitterVoice v)
    {
        StopVoice(v);
        if (v.Music.FrameCount != 0) Raylib.UnloadMusicStream(v.Music);
        if (v.Sound.FrameCount != 0) Raylib.UnloadSoundAlias(v.Sound);
        v.Music = default;
        v.Sound = default;
    }

    void ReleaseGone(SceneIndex index)
    {
        if (voices.Count <= index.Emitters.Count) return;
        gone.Clear();
        foreach (var e in voices.Keys)
            if (!e.IsAttached || e.Object.IsDestroyed || e.Object.Scene != index.Scene) gone.Add(e);
        foreach (var e in gone)
        {
            Unload(voices[e]);
            voices.Remove(e);
        }
    }

    /// <summary>The level changed: everything of the old one falls silent.</summary>
    public void Reset()
    {
        foreach (var v in voices.Values) Unload(v);
        voices.Clear();
        early.Clear();
    }

    void Ambience(string name)
    {
        if (name != ambienceName)
        {
            if (ambienceOn) { Raylib.StopMusicStream(ambience); Raylib.UnloadMusicStream(ambience); ambienceOn = false; }
            // Taken as playing only once its sound is loaded, so an ambience still being made starts when it is.
            ambienceName = "";
            if (assets.TryGetValue(name, out var a))
            {
                ambienceName = name;
                ambience = LoadMusic(a);
                ambience.Looping = true;
                Raylib.SetMusicVolume(ambience, AmbienceVolume);
                Raylib.PlayMusicStream(ambience);
                ambienceOn = true;
            }
        }
        if (!ambienceOn) return;
        Raylib.SetMusicVolume(ambience, AmbienceVolume * AmbienceLevel);
        Raylib.UpdateMusicStream(ambience);
    }

    public void Dispose()
    {
        if (!Ready) return;
        Reset();
        if (ambienceOn) { Raylib.StopMusicStream(ambience); Raylib.UnloadMusicStream(ambience); ambienceOn = false; }
        foreach (var a in assets.Values)
        {
            for (int i = 1; i < a.Voices.Count; i++) Raylib.UnloadSoundAlias(a.Voices[i]);
            Raylib.UnloadSound(a.Sound);
        }
        Raylib.CloseAudioDevice();
        // Only now, with every stream closed, may the bytes they read go.
        foreach (var a in assets.Values) NativeMemory.Free(a.Wav);
        assets.Clear();
    }
}

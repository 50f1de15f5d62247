using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Gloam.Captions;
using Gloam.Desktop.Audio;
using Gloam.Desktop.Input;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Settings;
using Gloam.Desktop.Ui;
using Gloam.Engine;
using Gloam.Menus;
using Gloam.Services;
using Gloam.Tools;
using Raylib_cs;

namespace Gloam.Desktop;

/// <summary>
/// The game in a window: the engine's frames fed with the real frame time and the player's input, the level
/// drawn from its main camera with its widgets on top, and its sounds played.
/// </summary>
public sealed class DesktopGame : IDisposable
{
    /// <summary>The longest frame the game is told about; a longer stall (loading, a dragged window) is cut to this.</summary>
    public const float MaxFrameSeconds = 0.1f;
    const float FixedFrame = 1f / 60f;

    readonly WindowOptions options;
    readonly GameWindow window;
    GameEngine engine = null!;
    EngineStart? start;
    readonly SettingsFile? settingsFile;
    PlayerSettings settings;
    readonly AutoRenderScale autoScale = new(RenderScales.Steps);
    readonly SceneIndex index = new();
    readonly DesktopInput input = new();
    readonly UseButton useButton = new();
    readonly WidgetInput pointerInput = new();
    readonly MenuKeys menuKeys = new();
    readonly MenuFocus menuFocus = new();
    readonly CaptionFeed captions = new();
    CaptionLayer captionLayer = null!;
    X11ButtonEvents? quickClicks;
    LiveReload? liveReload;
    DevNotes devNotes = null!;
    Vector2 lastMouse;
    WorldRenderer renderer = null!;
    /// <summary>The whole screen as last drawn, kept while it would look the same.</summary>
    readonly StillFrame still = new(opaque: true);
    UiFonts fonts = null!;
    TextPainter text = null!;
    WidgetLayer widgets = null!;
    AudioOutput audio = null!;
    SettingsOverlay overlay = null!;
    ScriptedRun? script;
    bool focused = true;

    /// <summary>Chance in play differs from game to game; a timed run is a measurement, seeded alike every time, so its screenshots compare.</summary>
    readonly int seed;
    const int TimedRunSeed = 1;
    SessionRecorder? recorder;
    /// <summary>What went wrong before the engine and its log were there; told to the log once they are.</summary>
    readonly List<string> startWarnings = new();
    /// <summary>Why the script was refused, set on the worker; the main thread tells it once the worker is joined.</summary>
    string? scriptRefusal;

    DesktopGame(WindowOptions options)
    {
        this.options = options;
        seed = options.IsTimedRun ? TimedRunSeed : Environment.TickCount;
        window = new GameWindow(options);
        try { settingsFile = new SettingsFile(SettingsFile.DefaultPath()); }
        catch (InvalidOperationException e) { startWarnings.Add($"{e.Message}; settings last only until the game closes"); }
        settings = settingsFile?.Load(startWarnings.Add) ?? new PlayerSettings();
    }

    GameEngine MakeEngine()
    {
        var storePath = Environment.GetEnvironmentVariable("GLOAM_STORE");
        var made = GameServices.Register(new GameEngine(new EngineOptions
        {
            // Timed runs are tools: they keep progress in memory unless told where to keep it.
            StorePath = string.IsNullOrEmpty(storePath) ? null : Path.GetFullPath(storePath),
            InMemoryStore = options.IsTimedRun && string.IsNullOrEmpty(storePath),
            Seed = seed,
        }));
        made.Log.Sink = l => Console.Error.WriteLine($"[{l.Level.ToString().ToLowerInvariant()}] {l.Text}");
        foreach (var w in startWarnings) made.Log.Warning(w);
        made.Window.FieldOfView = settings.FieldOfView;
        return made;
    }

    /// <summary>A recording or a script takes hold of the engine before the first level comes to life.</summary>
    void BeforeFirstLevel(GameEngine made, string level)
    {
        if (options.Record != null) recorder = new SessionRecorder(made, options.Record, level, seed);
        if (options.Script != null)
        {
            script = new ScriptedRun(made, FixedFrame) { Widgets = index.Widgets };
            try { script.LoadScriptFile(options.Script); }
            catch (FormatException e) { scriptRefusal = CommandLine.ScriptRefusal(e); throw; }
        }
    }

    public static int Run(WindowOptions options)
    {
        // The level list alone is read here, so that a wrong name is refused before any window opens;
        // the engine is made beside the window.
        var catalog = LevelCatalog.Load(LevelCatalog.FindContentRoot());
        string level;
        if (options.Level != null)
        {
            if (!catalog.TryGet(options.Level, out _))
            {
                Console.Error.WriteLine($"there is no level named \"{options.Level}\" in the level list");
                return 2;
            }
            level = options.Level;
        }
        else
        {
            var first = catalog.Get(0);
            if (first == null) { Console.Error.WriteLine("the level list is empty"); return 2; }
            level = first.Name;
        }
        if (options.Screenshot != null && !OutputFile.CanWrite(options.Screenshot, out var shotError))
        {
            Console.Error.WriteLine(OutputFile.Refusal("screenshot", options.Screenshot, shotError));
            return 2;
        }
        if (options.Record != null && !OutputFile.CanWrite(options.Record, out var recordError))
        {
            Console.Error.WriteLine(OutputFile.Refusal("recording", options.Record, recordError));
            return 2;
        }
        using var game = new DesktopGame(options);
        game.start = new EngineStart(game.MakeEngine, e => game.BeforeFirstLevel(e, level), level);
        return game.Play();
    }

    void OpenWindow()
    {
        // The surface patterns, the interface's faces and its pictures are made on worker threads while the window
        // and its GL context come up; the sound card is looked for once the window is open.
        var surfacePixels = Task.Run(() => SurfaceTextures.GenerateAllMipmapped());
        var faces = UiFonts.RasteriseInBackground();
        var pictures = PicturePainter.MakeInBackground();
        window.Open(settings);
        var soundCard = AudioOutput.OpenDeviceInBackground();
        renderer = new WorldRenderer(surfacePixels.Result);
        fonts = new UiFonts(faces.Result);
        text = new TextPainter(fonts);
        widgets = new WidgetLayer(text, new PicturePainter(pictures.Result));
        overlay = new SettingsOverlay(fonts, text);
        captionLayer = new CaptionLayer(text);
        devNotes = new DevNotes(text);
        engine = start!.Join();
        CrashReport.CurrentLevel = () => engine.Scene.Name;
        if (options.Dev) liveReload = new LiveReload(engine);
        audio = new AudioOutput(engine.Sounds.Bank, engine.Log, soundCard);
        quickClicks = X11ButtonEvents.TryOpen();
        engine.Log.Info($"window open: {Rlgl.GetVersion()} with the {renderer.ShaderVersion} lighting shader" +
                        (fonts.HasSystemFont ? "" : "; no system font found, using raylib's own"));
    }

    int Play()
    {
        try { OpenWindow(); }
        catch (FormatException) when (scriptRefusal != null)
        {
            Console.Error.WriteLine(scriptRefusal);
            return 2;
        }
        // A dark game: on the first start the player sets the brightness before anything else.
        if (!settings.BrightnessChosen && !options.IsTimedRun) overlay.ShowBrightnessCheck();
        // The first level came to life on the worker: the window's side of it is set up now.
        OnLevelLoaded(engine.Scene);
        engine.LevelLoaded += OnLevelLoaded;

        var clock = Stopwatch.StartNew();
        long measuredFrom = 0;
        var allocation = options.IsTimedRun ? new SteadyAllocation(options.Frames) : null;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !engine.Window.QuitRequested)
        {
            frame++;
            bool last = options.IsTimedRun && frame >= options.Frames;
            if (frame == TimedWarmUpFrames) measuredFrom = clock.ElapsedTicks;
            if (frame == SteadyAllocation.WarmUpFrames + 1) allocation?.Start();
            Frame(last);
            allocation?.AfterFrame();
            if (frame == 1 && options.IsTimedRun)
                // What the JIT still compiled on this thread before the first frame: what compiling ahead of time missed.
                Console.WriteLine($"first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after start " +
                                  $"({JitInfo.GetCompiledMethodCount(currentThread: true)} methods compiled on the game's thread before it, " +
                                  $"in {JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms)");
            if (last) break;
        }
        if (options.IsTimedRun && frame > TimedWarmUpFrames)
        {
            double seconds = (clock.ElapsedTicks - measuredFrom) / (double)Stopwatch.Frequency;
            Console.WriteLine($"drew {frame - TimedWarmUpFrames} frames of {engine.Scene.Name} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} in {seconds:0.00} s: " +
                              $"{(frame - TimedWarmUpFrames) / seconds:0.0} frames per second ({renderer.StaticDrawCalls} static draw calls sending {renderer.StaticTriangles} triangles with their depth pass, {renderer.DynamicDrawCalls} moving draw calls, " +
                              $"{renderer.LightsUsed} lights, {FramesKept} frames shown as kept{(options.Uncapped ? ", uncapped" : "")})");
            if (allocation is { Started: true }) Console.WriteLine(allocation.Report());
        }
        return 0;
    }

    /// <summary>
    /// The frames a timed run draws before it starts the clock for its frame rate. In the first frames after start
    /// the renderer makes its shader variants, one a frame (some 1.5 ms each, all made by the 50th), and the code is
    /// compiled as it first runs: a player meets that once, in the main menu, while a level's rate is what it draws
    /// from then on. Counted from the 11th frame, the road read some 10% below its steady rate in a run of 150
    /// (<see cref="WorldRenderer.MakeNextVariant"/>).
    /// </summary>
    const int TimedWarmUpFrames = 60;

    void OnLevelLoaded(Scene scene)
    {
        index.Reset(scene);
        renderer.Reset();
        still.Forget();
        widgets.Reset();
        pointerInput.Reset();
        audio.Reset();
        captions.Clear();
    }

    void Frame(bool last)
    {
        float dt = options.IsTimedRun ? FixedFrame : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
        HandleFocus(ref dt);

        var map = ScreenMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool overlayWasOpen = overlay.Open;
        var pointer = ReadPointer(out bool tapped);
        menuKeys.Read(dt);
        overlay.Update(map, pointer, settings, menuKeys);
        HandleWindowKeys();
        if (overlay.Open || overlayWasOpen) pointer = pointer with { Free = false };
        pointerInput.Update(engine, index.Widgets, map, pointer);
        useButton.Update(engine, map, pointer);
        // A script alone plays a scripted run; the settings over the game and a window in the background take no input.
        if (script == null)
        {
            if (focused && !overlay.Open && !overlayWasOpen)
                input.Feed(engine.Input, settings, map, dt, pointerInput.HasPointer || useButton.Held, pointerInput.Hovered != null || useButton.Hovered, useButton.Held,
                           tapped, menuKeys);
            else
                engine.Input.ReleaseAll();
        }

        if (script != null) script.Run(script.FrameTime);
        else
        {
            if (recorder != null) recorder.Tick(dt);
            else engine.Tick(dt);
            menuFocus.Update(engine, index.Widgets);
        }
        liveReload?.Update(Raylib.GetFrameTime());
        if (settings.Captions) captions.Update(engine, dt);
        else captions.Clear();
        index.Refresh();
        input.SyncCursor(engine.Window, allowCapture: focused && !options.IsTimedRun && !overlay.Open);
        // The main menu's links open in the browser, but not from timed runs.
        WebPages.OpenRequested(engine.Window, engine.Log, launch: !options.IsTimedRun);
        audio.EffectsVolume = settings.EffectsVolume;
        audio.AmbienceLevel = settings.AmbienceVolume;
        audio.Update(engine, index);
        renderer.Brightness = settings.Brightness;
        // A panel over the whole window is folded into the world and the widgets under it, not blended over it all.
        var veil = widgets.FindVeil(map, pointerInput, FoldVeils);
        renderer.Veil = veil;

        var cam = engine.Scene.MainCamera;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        long? world = cam != null ? renderer.Prepare(engine.Scene, index, cam, width / (float)Math.Max(1, height), WorldScale()) : null;
        var skyColor = engine.Scene.Environment.SkyColor;
        var sky = veil.Over(new Color(Shade(skyColor.X), Shade(skyColor.Y), Shade(skyColor.Z), (byte)255));
        var focus = (script?.MenuFocus ?? menuFocus).Focused;

        Raylib.BeginDrawing();
        // A screen that would look as it did is not drawn again: once two frames in a row look alike, the second is
        // kept as the window shows it, and the frames after show it until anything on screen changes. The world
        // must show its own kept picture by then, so that the frames after show exactly what was kept.
        long? look = ScreenDigest(map, world, sky, focus);
        if (look is { } same && still.Shows(same, width, height))
        {
            still.Show(width, height);
            FramesKept++;
        }
        else
        {
            if (look == null) still.Forget();
            FullClear.Clear(sky);
            DrawScreen(map, cam != null, focus);
            // The copy is taken pixel for pixel from the window's picture: where the driver's picture is not the
            // window's size (a high-density display), the screen is simply drawn every frame.
            bool pixelForPixel = Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
            if (look is { } steady && still.Steady(steady) && pixelForPixel && (cam == null || renderer.ShowsStill)) still.KeepWindow(steady, width, height);
        }
        if (last && options.Screenshot != null) GameWindow.SaveScreenshot(options.Screenshot);
        Raylib.EndDrawing();
        renderer.MakeNextVariant();
    }

    /// <summary>
    /// The screen's digest this frame; none while the settings are open over the game (their rows light as the
    /// pointer passes, and they are soon closed again), so they are always drawn.
    /// </summary>
    long? ScreenDigest(ScreenMapping map, long? world, Color sky, ScreenWidget? focus) =>
        overlay.Open ? null : ScreenLook.Of(map, sky, world, pointerInput, focus, useButton, captions, settings.CaptionSize, liveReload?.Problems);

    void DrawScreen(ScreenMapping map, bool world, ScreenWidget? focus)
    {
        if (world) renderer.Draw();
        widgets.Draw(map, pointerInput, focus);
        useButton.Draw(map, text);
        captionLayer.Draw(map, captions, settings.CaptionSize);
        if (liveReload != null) devNotes.Draw(map, liveReload.Problems);
        overlay.Draw(map, settings);
    }

    /// <summary>Whether panels over the whole window are folded into what they cover; <c>GLOAM_VEIL=off</c> blends them as drawn, to compare pictures.</summary>
    static readonly bool FoldVeils = ComparisonSwitch.On("GLOAM_VEIL");

    /// <summary>Frames shown from the kept screen, for the timed runs' report.</summary>
    int FramesKept { get; set; }

    /// <summary>
    /// The render scale for this frame. Timed runs keep the full size on Auto, so screenshots and measurements
    /// show the game's own look, unless the settings file names a size.
    /// </summary>
    float WorldScale()
    {
        if (settings.RenderScale != RenderScale.Auto) return settings.RenderScale.Fraction();
        if (options.IsTimedRun) return 1f;
        return autoScale.Update(Raylib.GetFrameTime(), window.FrameBudget(settings));
    }

    /// <summary>A colour channel of the sky, through the player's brightness like the world drawn over it.</summary>
    byte Shade(float channel) => (byte)(Gamma.Apply(channel, settings.Brightness) * 255);

    /// <summary>
    /// The left button this frame. raylib sees only its state at the frame's start, so a click that came and went
    /// in between is taken from the X server's own report of it and counts as a press and release in this frame.
    /// </summary>
    PointerState ReadPointer(out bool tapped)
    {
        var at = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left), down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool inWindow = at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
        int quick = quickClicks?.TakeQuickClicks() ?? 0;
        tapped = quick > 0 && focused && (inWindow || input.Captured) && !pressed && !down && !released;
        // The pointer moved: a mouse player sees no keyboard focus.
        if (!input.Captured && Vector2.DistanceSquared(at, lastMouse) > 4) menuFocus.Clear();
        lastMouse = at;
        return new PointerState(at, pressed || tapped, down, released || tapped, input.PointerFree && focused);
    }

    /// <summary>
    /// Losing the window lets go of every key and pauses the level through its pause menu if it has one;
    /// on return the first frame is short and the first mouse motion is not a look.
    /// </summary>
    void HandleFocus(ref float dt)
    {
        if (options.IsTimedRun) return;
        bool now = Raylib.IsWindowFocused();
        if (now == focused) return;
        focused = now;
        input.Release(engine.Input);
        if (!now) engine.RequestPause();
        else dt = MathF.Min(dt, FixedFrame);
    }

    void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ChangeSettings(settings with { Fullscreen = !settings.Fullscreen });
        // A gamepad player opens the settings with the pad's Select (Back, View) button.
        if (Raylib.IsKeyPressed(KeyboardKey.F2) || (Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleLeft))) overlay.Toggle();
        if (overlay.TakeChange() is { } changed) ChangeSettings(changed);
    }

    void ChangeSettings(PlayerSettings next)
    {
        next = next.Sanitized();
        var before = settings;
        settings = next;
        window.Apply(before, next);
        if (next.RenderScale != before.RenderScale) autoScale.Reset(); // Auto chosen again starts from the full size
        engine.Window.FieldOfView = next.FieldOfView;
        if (options.IsTimedRun || settingsFile == null) return;
        try { settingsFile.Save(next); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"the settings could not be saved to {settingsFile.Path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        // A start that failed on the main thread still waits for the worker, which may be writing a recording.
        if (engine == null && start?.Settle() is { } made) engine = made;
        recorder?.Dispose();
        if (engine != null) engine.LevelLoaded -= OnLevelLoaded;
        if (!window.IsOpen) return;
        audio?.Dispose();
        quickClicks?.Dispose();
        widgets?.Dispose();
        fonts?.Dispose();
        renderer?.Dispose();
        still.Dispose();
        window.Close();
    }
}

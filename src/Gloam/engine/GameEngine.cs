using Gloam.Audio;
using Gloam.Engine.Levels;

namespace Gloam.Engine;

public sealed class EngineOptions
{
    /// <summary>The content folder with levels.json; found beside the program when empty.</summary>
    public string? ContentRoot { get; init; }
    /// <summary>Where the progress store lives; the user data folder when null.</summary>
    public string? StorePath { get; init; }
    /// <summary>Keeps progress in memory only (tools that must not touch the player's saves).</summary>
    public bool InMemoryStore { get; init; }
    public int Seed { get; init; } = 1;
    public float FixedDeltaTime { get; init; } = 0.02f;
    /// <summary>At most this many physics steps in one frame; the rest of a long stall is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; init; } = 8;
}

/// <summary>
/// One run of the game: the services that outlive levels (clock, input, sound output, store, class-wide
/// values) and the loaded level, driven frame by frame by <see cref="Tick"/>.
/// </summary>
public sealed class GameEngine
{
    readonly Dictionary<Type, object> services = new();
    readonly Dictionary<Type, Func<GameEngine, object>> serviceFactories = new();
    readonly List<Action> queued = new();
    readonly List<Action> runningQueue = new();
    readonly int maxSteps;
    float physicsTime;
    bool pauseRequested;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new GameClock { FixedDeltaTime = options.FixedDeltaTime };
        Log = new GameLog(() => Clock.FrameCount);
        Input = new InputSource();
        Window = new WindowRequests();
        Random = new RandomSource(options.Seed);
        Sound = new SoundOutput(() => Clock.Time);
        ClassWide = new ClassWideValues();
        ContentRoot = options.ContentRoot ?? LevelCatalog.FindContentRoot();
        Sounds = SoundLibrary.Load(ContentRoot);
        Store = new ProgressStore(options.InMemoryStore ? null : options.StorePath ?? ProgressStore.DefaultPath(), Log);
        Levels = new LevelLoader(this, LevelCatalog.Load(ContentRoot));
        Builder = new LevelBuilder(this);
        maxSteps = Math.Max(1, options.MaxPhysicsStepsPerFrame);
        Scene = new Scene(this, "(none)", -1);
    }

    public GameClock Clock { get; }
    public GameLog Log { get; }
    public InputSource Input { get; }
    /// <summary>What the game asks of its window: cursor, quitting, web pages; and the player's field of view.</summary>
    public WindowRequests Window { get; }
    public RandomSource Random { get; }
    public SoundOutput Sound { get; }
    public ProgressStore Store { get; }
    public LevelLoader Levels { get; }
    public ClassWideValues ClassWide { get; }
    public SoundLibrary Sounds { get; }
    public LevelBuilder Builder { get; }
    public string ContentRoot { get; }

    /// <summary>The loaded level.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Raised after a level has been loaded and brought to life.</summary>
    public event Action<Scene>? LevelLoaded;

    // ---------------- services ----------------

    /// <summary>
    /// A platform service (ads, consent dialog, application control...): the registered instance, or the one its
    /// registered factory makes on first use. Asking for a service nobody registered is a fault of the program.
    /// </summary>
    public T Service<T>() where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        if (!serviceFactories.TryGetValue(typeof(T), out var make))
            throw new InvalidOperationException($"no {typeof(T).Name} service is registered with the engine");
        var made = (T)make(this);
        services[typeof(T)] = made;
        return made;
    }

    public void RegisterService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Registers how a service is made; it is made when first asked for, replacing one made before.</summary>
    public void RegisterServiceFactory<T>(Func<GameEngine, T> factory) where T : class
    {
        serviceFactories[typeof(T)] = factory;
        services.Remove(typeof(T));
    }

    // ---------------- levels ----------------

    /// <summary>Loads a level at once (start of the game, tools and tests). In play, use <see cref="Levels"/>.</summary>
    public void LoadLevelNow(string name)
    {
        if (!Levels.Catalog.TryGet(name, out var entry))
            throw new ArgumentException($"there is no level named \"{name}\" in the level list");
        Load(entry);
    }

    void Load(LevelEntry entry)
    {
        Scene.Unload();
        var scene = new Scene(this, entry.Name, entry.BuildIndex);
        Scene = scene;
        physicsTime = 0;
        try
        {
            Builder.BuildInto(scene, entry.File);
        }
        catch (LevelDataException e)
        {
            Log.Error($"level \"{entry.Name}\" could not be loaded: {e.Message}");
            scene.Unload();
            Scene = new Scene(this, entry.Name, entry.BuildIndex);
            Scene.GoLive();
            LevelLoaded?.Invoke(Scene);
            return;
        }
        scene.GoLive();
        LevelLoaded?.Invoke(scene);
    }

    // ---------------- frames ----------------

    /// <summary>Runs an action at the start of the next frame's per-frame phase (clicks, drags from the front end).</summary>
    public void Enqueue(Action action) => queued.Add(action);

    /// <summary>
    /// Asks the level to pause, as when the window loses focus: at the start of the next frame's per-frame phase
    /// the first active <see cref="IPausable"/> behaviour pauses, unless it already is. A level without one goes on.
    /// </summary>
    public void RequestPause()
    {
        pauseRequested = true;
        FrontEndAction?.Invoke(new FrontEndAction(FrontEndActionKind.Pause, null, 0));
    }

    /// <summary>The front end clicks a button: at the start of the next frame's per-frame phase.</summary>
    public void ClickButton(ScreenButton button)
    {
        Enqueue(() => button.Click());
        FrontEndAction?.Invoke(new FrontEndAction(FrontEndActionKind.Click, button.IsAttached ? button.Object.Path : null, 0));
    }

    /// <summary>The front end drags a slider to a value: at the start of the next frame's per-frame phase.</summary>
    public void SetSlider(ValueSlider slider, float value)
    {
        Enqueue(() => slider.SetValue(value));
        FrontEndAction?.Invoke(new FrontEndAction(FrontEndActionKind.Slider, slider.IsAttached ? slider.Object.Path : null, value));
    }

    /// <summary>Raised for each click, drag and pause the front end asks for, so a session can be recorded.</summary>
    public event Action<FrontEndAction>? FrontEndAction;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> unscaled seconds.</summary>
    public void Tick(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0) deltaSeconds = 0;
        Input.BeginFrame();
        Clock.Advance(deltaSeconds);
        var scene = Scene;
        var sched = scene.Scheduler;

        physicsTime += Clock.DeltaTime;
        float step = Clock.FixedDeltaTime;
        int steps = 0;
        while (step > 0 && physicsTime >= step - 1e-6f)
        {
            if (steps == maxSteps) { physicsTime = 0; break; }
            physicsTime -= step;
            steps++;
            sched.RunPendingStarts();
            sched.RunPhysicsStep();
            scene.Physics.Step(step);
        }

        sched.RunPendingStarts();
        RunQueued();
        sched.RunFrame();
        sched.ResumeWaiting();
        sched.RunAfterFrame();
        scene.FlushDestroyed();

        var next = Levels.TakePending();
        if (next != null) Load(next);
        Window.ApplyFieldOfView(Scene);
        Sound.EndFrame();
    }

    void RunQueued()
    {
        if (pauseRequested) PauseOnRequest();
        if (queued.Count == 0) return;
        runningQueue.Clear();
        runningQueue.AddRange(queued);
        queued.Clear();
        foreach (var a in runningQueue)
        {
            try { a(); }
            catch (Exception e) { Log.Error($"{Scene.Name}: input action failed: {e.GetType().Name}: {e.Message}"); }
        }
        runningQueue.Clear();
    }

    void PauseOnRequest()
    {
        pauseRequested = false;
        var list = Scene.Scheduler.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not IPausable p || !list[i].IsActiveAndEnabled) continue;
            if (!p.IsPaused) RunGuarded(list[i], "pause", p.Pause);
            return;
        }
    }

    /// <summary>Runs a call into bound operations for an engine part (button, slider), logging a failure with its object.</summary>
    public void RunGuarded(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e)
        {
            Log.Error($"{Scene.Name}: '{(c.IsAttached ? c.Object.Path : "?")}' {c.GetType().Name} {what} failed: {e.GetType().Name}: {e.Message}");
        }
    }
}

// GameHost — owns the loop: the frame order, scenes, clock, store, input and engine services.

namespace Quorvale.Platform;

public sealed class GameHostOptions
{
    public StoredSettings? Settings { get; init; }
    public int Seed { get; init; } = 1;
    public IInputSource? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
    public PlatformServices? Services { get; init; }

    /// <summary>The frame time Step() uses by default.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Log and continue when a component throws (the desktop program); tests let it surface.</summary>
    public bool CatchExceptions { get; init; }

    /// <summary>No window: nothing is drawn (tests, benchmarks).</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Also hand every log line to this sink (the desktop program prints them).</summary>
    public Action<string>? LogSink { get; init; }
    /// <summary>
    /// Scene loads run without garbage collections up to this many bytes allocated (0: loads collect as anything
    /// else does). A collection in the middle of a build marks and moves the whole new scene, tens of milliseconds;
    /// instead one collection makes room just before (<see cref="GameHost.BeginQuietLoad"/>), and the window closes
    /// after the new scene's first frame.
    /// </summary>
    public long QuietLoadBytes { get; init; }
}

public sealed class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? current;
    static GameHost? lastCreated;

    /// <summary>The newest host (the current one for game code).</summary>
    public static GameHost? Current => current ?? lastCreated;

    internal static GameHost Require() =>
        Current ?? throw new InvalidOperationException("no GameHost: create one before making scene objects");

    readonly GameHostOptions options;
    readonly List<(string name, Action<Scene> build)> scenes = new();
    readonly List<EngineSystem> systems = new();
    readonly LogBuffer logLines = new();
    string? pendingLoad;
    bool inFrame;
    bool loading;

    internal World World { get; }
    public GameTime Time { get; } = new();
    public RandomSource Random { get; }
    public StoredSettings Settings { get; }
    public InputState Input { get; }
    public IAudioBackend Audio { get; }
    public PlatformServices Services { get; }
    public RenderRegistry Render { get; } = new();
    public bool CatchExceptions => options.CatchExceptions;
    public bool IsHeadless => options.Headless;
    public bool QuitRequested { get; private set; }
    /// <summary>The last <see cref="LogBuffer.DefaultCapacity"/> lines logged, oldest first.</summary>
    public IReadOnlyList<string> LogLines => logLines;
    public string ActiveSceneName => World.activeScene.name;
    public int ActiveSceneIndex => World.activeScene.buildIndex;
    public int SceneCount => scenes.Count;
    public int ObjectCount => World.ObjectCount;

    /// <summary>Raised after each scene load (the desktop renderer drops its per-scene caches).</summary>
    public event Action<Scene>? SceneLoaded;

    public GameHost(GameHostOptions? options = null)
    {
        this.options = options ?? new GameHostOptions();
        current = this;
        lastCreated = this;
        World = new World(this);
        Random = new RandomSource(this.options.Seed);
        Settings = this.options.Settings ?? StoredSettings.InMemory();
        StoredSettings.Current = Settings;
        Input = new InputState(this.options.Input ?? new ScriptedInput(), Settings);
        Audio = this.options.Audio ?? new NullAudioBackend(record: false); // nobody reads the default's record
        Services = this.options.Services ?? new PlatformServices();
    }

    /// <summary>Compiles code the first scene load would otherwise compile on the main thread; call on a worker at start-up.</summary>
    public static void WarmCode() => World.WarmCode();

    /// <summary>Makes this host the one that game code on this thread talks to.</summary>
    public void MakeCurrent()
    {
        current = this;
        lastCreated = this;
        StoredSettings.Current = Settings;
    }

    internal void AppendLog(string line)
    {
        logLines.Add(line);
        options.LogSink?.Invoke(line);
    }

    // ---------- scenes ----------

    /// <summary>Adds a scene at the next build index.</summary>
    public int RegisterScene(string name, Action<Scene> build)
    {
        scenes.Add((name, build));
        return scenes.Count - 1;
    }

    public string SceneName(int buildIndex) => scenes[buildIndex].name;

    public int SceneIndex(string name) => scenes.FindIndex(s => s.name == name);

    /// <summary>
    /// Between frames the scene loads at once; during a frame, at its end. A load asked for while another runs
    /// (from OnDestroy, OnDisable or Awake) waits for the end of the next frame, so two scenes never mix.
    /// </summary>
    public void LoadScene(string name)
    {
        if (SceneIndex(name) < 0)
        {
            Log.Write($"scene '{name}' is not registered");
            return;
        }
        if (inFrame || loading) pendingLoad = name;
        else DoLoad(name);
    }

    /// <summary>The scene a load asked for during a frame or another load will bring at the end of the frame.</summary>
    public string? PendingScene => pendingLoad;

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
        {
            Log.Write($"no scene at build index {buildIndex}");
            return;
        }
        LoadScene(scenes[buildIndex].name);
    }

    // ---------- loads without collections ----------

    bool quietLoad, quietEnds;

    /// <summary>
    /// Opens a load's window without collections now, ahead of the load (its one collection then runs here): for a
    /// caller that knows a load comes next. A load opens one itself, after the old scene is gone, if none is open.
    /// </summary>
    public void BeginQuietLoad()
    {
        if (options.QuietLoadBytes <= 0 || quietLoad) return;
        try { quietLoad = GC.TryStartNoGCRegion(options.QuietLoadBytes); }
        catch (InvalidOperationException) { } // someone else holds one
        catch (ArgumentOutOfRangeException) { } // more than this runtime allows: loads collect as before
    }

    void EndQuietLoad()
    {
        quietEnds = false;
        if (!quietLoad) return;
        quietLoad = false;
        // A load that allocated past the window has already had its collection, which closed the window.
        if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    void DoLoad(string name)
    {
        MakeCurrent();
        loading = true;
        try
        {
            int index = SceneIndex(name);
            RunHooks(Hook.SceneUnloading);
            World.UnloadScene();
            Settings.Flush();
            // The old scene is garbage now, so the collection that opens the window takes it too.
            BeginQuietLoad();
            var scene = new Scene(World, name, index) { isLoaded = true };
            World.activeScene = scene;
            Time.levelLoadTime = Time.timeAsDouble;
            Time.accumulator = 0f;
            World.BeginDefer();
            try
            {
                if (CatchExceptions)
                {
                    try { scenes[index].build(scene); }
                    catch (Exception e) { Log.Write($"scene '{name}' failed to build: {e}"); }
                }
                else scenes[index].build(scene);
            }
            finally
            {
                World.EndDefer();
            }
            PrepareNewClips();
            RunHooks(Hook.SceneLoaded, scene);
            RaiseEach(SceneLoaded, scene);
            SceneManager.RaiseLoaded(this, scene);
        }
        finally
        {
            loading = false;
            // Open until the end of the new scene's first frame, which builds and uploads what it first draws.
            quietEnds = quietLoad;
        }
    }

    /// <summary>Hands the scene to each listener in turn; one that throws is logged and the others still hear.</summary>
    internal void RaiseEach(Action<Scene>? listeners, Scene scene)
    {
        if (listeners is null) return;
        if (!CatchExceptions) { listeners(scene); return; }
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<Scene>)d)(scene); }
            catch (Exception e) { Log.Write($"a scene-loaded listener failed: {e}"); }
        }
    }

    enum Hook { FrameStart, FixedStep, AfterUpdate, AfterLateUpdate, SceneUnloading, SceneLoaded, Shutdown }

    // An engine service that throws is logged and the frame goes on, as for a component.
    void RunHooks(Hook hook, Scene? scene = null, float dt = 0f)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (!CatchExceptions) { Call(s, hook, scene, dt); continue; }
            try { Call(s, hook, scene, dt); }
            catch (Exception e) { Log.Write($"{s.GetType().Name} failed in {hook}: {e}"); }
        }
    }

    static void Call(EngineSystem s, Hook hook, Scene? scene, float dt)
    {
        switch (hook)
        {
            case Hook.FrameStart: s.FrameStart(); break;
            case Hook.FixedStep: s.FixedStep(dt); break;
            case Hook.AfterUpdate: s.AfterUpdate(); break;
            case Hook.AfterLateUpdate: s.AfterLateUpdate(); break;
            case Hook.SceneUnloading: s.SceneUnloading(); break;
            case Hook.SceneLoaded: s.SceneLoaded(scene!); break;
            case Hook.Shutdown: s.Shutdown(); break;
        }
    }

    /// <summary>Builds objects outside any scene file, with the deferred set-up order of a builder.</summary>
    public void Build(Action build)
    {
        MakeCurrent();
        World.BeginDefer();
        try { build(); }
        finally { World.EndDefer(); }
    }

    public void Quit()
    {
        QuitRequested = true;
        Settings.Flush();
    }

    readonly List<AudioClip> newClips = new();

    // Uploading a clip on its first play would stall that frame, often mid-fight; the loading frame takes it instead.
    void PrepareNewClips()
    {
        AudioClip.TakeMade(newClips);
        for (int i = 0; i < newClips.Count; i++) Audio.Prepare(newClips[i]);
        newClips.Clear();
    }

    internal bool OpenUrl(string url) => Services.OpenUrl(url);

    // ---------- services ----------

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems)
            if (s is T t) return t;
        var sys = new T { host = this };
        systems.Add(sys);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // ---------- the loop ----------

    public void Step() => StepFrame(options.FrameTime);

    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) StepFrame(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until that much real time has passed, whatever the time scale.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        double start = Time.unscaledTimeAsDouble;
        while (Time.unscaledTimeAsDouble - start < seconds - 1e-5 && !QuitRequested) StepFrame(dt);
    }

    /// <summary>Steps until the condition holds or the real-time limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        double start = Time.unscaledTimeAsDouble;
        while (!condition())
        {
            if (Time.unscaledTimeAsDouble - start >= maxSeconds || QuitRequested) return false;
            StepFrame(dt);
        }
        return true;
    }

    /// <summary>One frame, in the engine's order. The desktop program draws between <see cref="Update"/> and <see cref="EndFrame"/>.</summary>
    public void StepFrame(float realDt)
    {
        Update(realDt);
        EndFrame();
    }

    /// <summary>Steps 1 to 5 of a frame: input, starts, fixed steps, updates, routines, late updates.</summary>
    public void Update(float realDt)
    {
        MakeCurrent();
        inFrame = true;
        var w = World;
        Time.BeginFrame(realDt);
        Input.Sample(Time.unscaledDeltaTime);
        RunHooks(Hook.FrameStart);
        w.RunPendingStarts();

        Time.accumulator += Time.deltaTime;
        int steps = 0;
        float fdt = Time.fixedDeltaTime;
        while (Time.accumulator >= fdt - 1e-6f && Time.timeScale > 0f && steps < 8)
        {
            Time.accumulator -= fdt;
            steps++;
            Time.fixedTimeAsDouble += fdt;
            Time.inFixedTimeStep = true;
            w.RunPendingStarts();
            w.DispatchFixedUpdate();
            RunHooks(Hook.FixedStep, null, fdt);
            w.ResumeFixedRoutines();
            Time.inFixedTimeStep = false;
        }
        if (steps == 8) Time.accumulator = 0f; // a long stall: drop the backlog rather than spiral

        w.RunPendingStarts();
        w.DispatchUpdate();
        w.ResumeFrameRoutines();
        w.RunDueInvokes();
        RunHooks(Hook.AfterUpdate);
        w.DispatchLateUpdate();
        RunHooks(Hook.AfterLateUpdate);
    }

    /// <summary>Step 7: destruction of marked objects, then a pending scene load.</summary>
    public void EndFrame()
    {
        if (quietEnds) EndQuietLoad();
        World.ProcessDestroyQueue();
        Input.EndFrame();
        Settings.Tick();
        inFrame = false;
        if (pendingLoad is not null)
        {
            var name = pendingLoad;
            pendingLoad = null;
            DoLoad(name);
        }
    }

    public void Dispose()
    {
        EndQuietLoad();
        RunHooks(Hook.Shutdown);
        World.DestroyAll();
        Settings.Flush();
        if (ReferenceEquals(lastCreated, this)) lastCreated = null;
        if (ReferenceEquals(current, this)) current = null;
    }
}

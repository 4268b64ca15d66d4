// Program — the desktop game: opens the window, runs the host at the display's rate, draws, cleans up.
using System.Diagnostics;
using Quorvale.Game;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorvale.Desktop;

public static class Program
{
    internal const string NoDisplayMessage = DisplayCheck.NoDisplayMessage;

    public static int Main(string[] args)
    {
        var opts = CommandLine.Parse(args, out var error);
        if (opts is null)
        {
            Console.Error.WriteLine("quorvale: " + error + " (see --help)");
            return 2;
        }
        if (opts.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Writing the sounds out needs no window.
        if (opts.ExportSoundsDir is not null) return SoundExport.Run(opts.ExportSoundsDir);
        // Without a reachable display raylib's window library crashes the process instead of failing.
        if (DisplayCheck.ForThisMachine(out int displayW, out int displayH) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        FitWindow(opts, displayW, displayH);
        return Run(opts);
    }

    /// <summary>The error for a --scene nobody registered, with the names that would have worked.</summary>
    internal static string UnknownSceneMessage(string name, GameHost host)
    {
        var names = new string[host.SceneCount];
        for (int i = 0; i < names.Length; i++) names[i] = host.SceneName(i);
        return $"quorvale: no scene named '{name}'; valid scenes: {string.Join(", ", names)}";
    }

    /// <summary>Shrinks the asked-for window to a display of the given size (0 when unknown), saying so.</summary>
    static void FitWindow(CommandLine opts, int displayW, int displayH)
    {
        var (w, h) = CommandLine.ClampToDisplay(opts.Width, opts.Height, displayW, displayH);
        if (w == opts.Width && h == opts.Height) return;
        Console.WriteLine($"window: {opts.Width}x{opts.Height} does not fit the {displayW}x{displayH} display; using {w}x{h}");
        opts.Width = w;
        opts.Height = h;
    }

    static int Run(CommandLine opts)
    {
        // ---------- initialisation ----------
        LaunchOptions.Level = opts.Level;
        LaunchOptions.Dev = opts.Dev;
        LaunchOptions.Play = opts.Play;
        LaunchOptions.NoEnemies = opts.NoEnemies;
        LaunchOptions.TakingShots = opts.ShotsDir is not null;
        LaunchOptions.Scene = opts.Scene;
        LaunchOptions.Autoplay = opts.Autoplay;

        SetTraceLogLevel(TraceLogLevel.Warning);
        // The log is connected before the store opens, so a reset or a refusal at open is printed too.
        var console = new ConsoleLog(Console.Out);
        Log.Fallback = console.Write;
        // Glyph atlases, the sounds, the physics and renderer warm-ups, the services' configuration and a level asked for
        // are made or read on other threads while the window opens.
        bool toTitle = opts.Level is null && (opts.Scene ?? QuorvaleGame.SceneOrder[0]) == QuorvaleGame.SceneOrder[0];
        UiRenderer.BeginPreparingFonts(toTitle
            ? UiRenderer.DrawnTextSize(Quorvale.Game.Scenes.StartupScene.TitleSize, UiLayout.Frame(new System.Numerics.Vector2(opts.Width, opts.Height)).scale)
            : 0);
        Quorvale.Game.Services.ServiceConfig.ReadAhead();
        Quorvale.Game.Art.SoundBank.BuildAhead();
        if (opts.Level is int first && Quorvale.Game.Flow.GameManager.SceneOf(first) is string firstScene)
            Quorvale.Game.Scenes.MissionScene.ReadAhead(firstScene);
        PhysicsSystem.BeginWarmUp();
        WorldRenderer.WarmCodeAhead();
        var input = new RaylibInputSource();
        // The bot plays through keys, buttons and mouse moves of its own; the window's devices are left out.
        var botInput = opts.Autoplay ? new ScriptedInput { ScreenSize = new System.Numerics.Vector2(opts.Width, opts.Height) } : null;
        // The store, the sound device and the host are set up on a worker while this thread opens the window. A scene
        // named on the command line is checked first, so a wrong name opens no window.
        var settingUp = Task.Run(() => SetUp(opts, console, botInput ?? (IInputSource)input));
        HostParts? parts = null;
        if (opts.Scene is not null)
        {
            parts = settingUp.GetAwaiter().GetResult();
            if (parts.Host.SceneIndex(opts.Scene) < 0)
            {
                Console.Error.WriteLine(UnknownSceneMessage(opts.Scene, parts.Host));
                parts.Host.Dispose();
                parts.Audio.Dispose();
                parts.Store.Dispose();
                return 2;
            }
        }

        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(opts.Width, opts.Height, "Quorvale");
        parts ??= settingUp.GetAwaiter().GetResult();
        using var store = parts.Store;
        var audio = parts.Audio;
        var host = parts.Host;
        host.MakeCurrent();
        string startScene = opts.Scene ?? host.SceneName(0);
        if (!IsWindowReady())
        {
            Console.Error.WriteLine("quorvale: the window could not be opened (see the messages above)");
            host.Dispose();
            audio.Dispose();
            return 1;
        }
        // Where the display's size was not known before the window, the monitor's is now.
        int monitor = GetCurrentMonitor();
        int oldW = opts.Width, oldH = opts.Height;
        FitWindow(opts, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (opts.Width != oldW || opts.Height != oldH) SetWindowSize(opts.Width, opts.Height);
        SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause, back)
        bool check = opts.Frames is not null;
        int hz = GetMonitorRefreshRate(GetCurrentMonitor());
        // A headless check runs as fast as it can, so its frame times are the real cost of a frame.
        SetTargetFPS(check ? 0 : hz > 0 ? hz : 60);

        // Measuring runs draw the renderer as it is: the stored cap, vsync, window mode and scale are left out.
        var video = new WindowModes(hz > 0 ? hz : 60, ignoreStored: check);
        WorldRenderer? renderer = null;
        var overlays = new List<IOverlay>(4);
        var timing = check ? new FrameTiming(opts.Frames!.Value) : null;
        int exitCode = 0;
        try
        {
            renderer = new WorldRenderer(host);
            overlays.Add(new UiOverlay(new UiRenderer(), renderer));
            overlays.Add(new StatsOverlay(renderer, opts.Dev));
            if (opts.Level is int level && opts.Scene is null)
            {
                // The title screen's frames would build the shader variants one a frame; going straight to a level,
                // they are built once here, before its load, so its first seconds do not pay for them.
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                renderer.WarmAllStates();
                EndDrawing();
                // Start-up's garbage is collected now, so the load that follows runs without a collection.
                host.BeginQuietLoad();
                timing?.LevelLoadCalled();
                QuorvaleGame.StartLevel(host, level);
            }
            else host.LoadScene(startScene);

            // ---------- the loop ----------
            int frames = 0;
            // A load and the new scene's first frame are not game time: the two frames after one take a nominal
            // step instead of catching up on the load with a burst of physics steps.
            int settling = 2;
            host.SceneLoaded += _ => settling = 2;
            while (!WindowShouldClose() && !host.QuitRequested)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!check) video.Update();
                float dt = GetFrameTime();
                if (settling > 0) { settling--; dt = MathF.Min(dt, 1f / 60f); }
                host.Update(dt);

                int w = GetScreenWidth(), h = GetScreenHeight();
                BeginDrawing();
                if (video.BeginWorld(w, h, out int sw, out int sh))
                {
                    renderer.Draw(sw, sh);
                    video.EndWorld(w, h);
                }
                else renderer.Draw(w, h);
                for (int i = 0; i < overlays.Count; i++) overlays[i].Draw(host, w, h);
                EndDrawing();
                if (frames == 0) timing?.FirstFrameShown();
                if (botInput is not null) botInput.ScreenSize = new System.Numerics.Vector2(w, h);
                SaveRequestedShots(opts.ShotsDir);

                host.EndFrame();
                timing?.Record(frames, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, host.Time.timeSinceLevelLoad);
                timing?.CountSoldiers();
                if (++frames == opts.Frames)
                {
                    if (opts.Screenshot is not null && !SaveScreenshot(opts.Screenshot)) exitCode = 1;
                    break;
                }
            }
            timing?.Print();
            if (LaunchOptions.ExitCode is int code && exitCode == 0) exitCode = code;
        }
        finally
        {
            // ---------- clean-up: GPU resources and the store go before the window ----------
            foreach (var o in overlays) o.Dispose();
            renderer?.Dispose();
            video?.Dispose();
            input.CursorLocked = false;
            host.Dispose();
            console.Flush();
            audio.Dispose();
            CloseWindow();
        }
        return exitCode;
    }

    sealed record HostParts(StoredSettings Store, RaylibAudioBackend Audio, GameHost Host);

    /// <summary>Opens the store and the sound device, makes the host with the game's scenes and warms its code (any thread).</summary>
    static HostParts SetUp(CommandLine opts, ConsoleLog console, IInputSource input)
    {
        var store = StoredSettings.OpenFile(StoredSettings.ResolveDataFolder(opts.DataDir));
        var audio = new RaylibAudioBackend();
        // No device: the host's audio logs the one line that says so.
        var host = new GameHost(new GameHostOptions
        {
            Settings = store,
            Input = input,
            Audio = audio,
            Services = DesktopServices.Create(),
            CatchExceptions = true,
            Headless = false,
            LogSink = console.Write,
            // A level's load allocates 50-60 MB, the workers' share included.
            QuietLoadBytes = 192L << 20,
        });
        QuorvaleGame.Register(host);
        // The level asked for has its ground's collision and physics world made while the window opens.
        if (opts.Level is int level && opts.Scene is null && Quorvale.Game.Flow.GameManager.SceneOf(level) is string scene)
            Quorvale.Game.Scenes.MissionScene.PrepareAhead(scene, host.GetSystem<PhysicsSystem>());
        // Renderer check scenes, after the game's own so its build order stays as it is.
        host.RegisterScene(RenderCheckScene.Name, RenderCheckScene.Build);
        host.RegisterScene(RenderStressScene.Name, RenderStressScene.Build);
        host.RegisterScene(BlendCheckScene.Name, BlendCheckScene.Build);
        GameHost.WarmCode();
        return new HostParts(store, audio, host);
    }

    /// <summary>Saves the frames the game asked for this frame as DIR/NAME.png; without --shots the requests are dropped.</summary>
    static void SaveRequestedShots(string? dir)
    {
        while (LaunchOptions.TryTakeShot(out var name))
            if (dir is not null) SaveScreenshot(Path.Combine(dir, name + ".png"));
    }

    /// <summary>Saves the frame just shown (after EndDrawing, so the 2D layer is in it too).</summary>
    static bool SaveScreenshot(string file)
    {
        string path = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok) Console.WriteLine("screenshot: " + path);
        else Console.Error.WriteLine("quorvale: could not write the screenshot " + path);
        return ok;
    }

    /// <summary>Frame times and allocations of a --frames run, printed at the end; start and load times on the way.</summary>
    sealed class FrameTiming(int frames)
    {
        const int WarmUp = 10;
        /// <summary>How much game time after the load counts as the level's first seconds.</summary>
        const float FirstSeconds = 5f;
        readonly double[] ms = new double[frames];
        // The second half shows the steady state: start-up and a briefing typing itself out fall in the first.
        long bytesAtWarm = -1, bytesAtHalf = -1, bytesAtEnd;
        int gcAtWarm, recorded;
        long loadCalled = -1;
        double startMs = -1, loadMs = -1, firstSecondsWorst = -1;

        public void LevelLoadCalled() => loadCalled = Stopwatch.GetTimestamp();

        /// <summary>The first frame on screen ends start-up, and with a level its load.</summary>
        public void FirstFrameShown()
        {
            startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (loadCalled >= 0) loadMs = Stopwatch.GetElapsedTime(loadCalled).TotalMilliseconds;
        }

        /// <summary>Records a drawn frame; <paramref name="sinceLoad"/> is the game time since the scene loaded.</summary>
        public void Record(int frame, double frameMs, float sinceLoad)
        {
            // The first frame belongs to the load; the rest of the first seconds are play.
            if (frame > 0 && sinceLoad <= FirstSeconds && frameMs > firstSecondsWorst) firstSecondsWorst = frameMs;
            ms[frame] = frameMs;
            recorded = frame + 1;
            if (frame == WarmUp - 1) { bytesAtWarm = GC.GetAllocatedBytesForCurrentThread(); gcAtWarm = GC.CollectionCount(0); }
            if (frame == frames / 2 - 1) bytesAtHalf = GC.GetAllocatedBytesForCurrentThread();
            bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
        }

        int soldiersDrawn;

        /// <summary>Soldiers standing in the drawing camera's view this frame; the run keeps the most.</summary>
        public void CountSoldiers()
        {
            var cam = Camera.current;
            var npcs = NPCRegistry.Current?.Npcs;
            if (cam is null || npcs is null) return;
            int n = 0;
            for (int i = 0; i < npcs.Count; i++)
            {
                var ai = npcs[i];
                if (ai is null || !ai.isActiveAndEnabled) continue;
                var v = cam.WorldToViewportPoint(ai.transform.position + new System.Numerics.Vector3(0f, 1f, 0f));
                if (v.Z > cam.nearClipPlane && v.Z < cam.farClipPlane && v.X > -0.02f && v.X < 1.02f && v.Y > -0.1f && v.Y < 1.1f) n++;
            }
            if (n > soldiersDrawn) soldiersDrawn = n;
        }

        public void Print()
        {
            int from = recorded > WarmUp * 2 ? WarmUp : 0;
            var s = ms.AsSpan(from, recorded - from).ToArray();
            if (s.Length == 0) return;
            Array.Sort(s);
            double median = s[s.Length / 2], p95 = s[Math.Min(s.Length - 1, (int)(s.Length * 0.95))];
            double p99 = s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))], worst = s[^1];
            string alloc = bytesAtWarm < 0 || recorded <= WarmUp ? "n/a"
                : ((bytesAtEnd - bytesAtWarm) / (recorded - WarmUp)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            string half = bytesAtHalf < 0 || recorded < frames ? "n/a"
                : ((bytesAtEnd - bytesAtHalf) / (recorded - frames / 2)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine(FormattableString.Invariant(
                $"frames: {recorded}, frame time median {median:F2} ms, p95 {p95:F2} ms, p99 {p99:F2} ms, worst {worst:F2} ms, allocated {alloc} B/frame after warm-up ({half} over the second half), gen0 GCs {GC.CollectionCount(0) - gcAtWarm}, soldiers_drawn {soldiersDrawn}"));
            Console.WriteLine(FormattableString.Invariant($"start_ms: {startMs:F0}"));
            if (loadMs >= 0) Console.WriteLine(FormattableString.Invariant($"load_ms: {loadMs:F0}"));
            if (LaunchOptions.Play && loadMs >= 0 && firstSecondsWorst >= 0)
                Console.WriteLine(FormattableString.Invariant($"first5s_worst_ms: {firstSecondsWorst:F2}"));
        }
    }
}

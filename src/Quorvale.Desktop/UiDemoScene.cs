// UiDemoScene — a hidden check of the UI and input layers in a real window: buttons, a slider, live numbers, text sizes.
using System.Numerics;
using Quorvale.Platform;
using Raylib_cs;
using static Quorvale.Game.Art.UiKit;
using PColor = Quorvale.Platform.Color;
using Image = Quorvale.Platform.Image;
using PTexture = Quorvale.Platform.Texture2D;

namespace Quorvale.Desktop;

/// <summary>
/// Runs a scripted or interactive session over a test canvas and can report what drawing the UI
/// costs. Run opens the window, registers Build under SceneName and loads it, then loops: host
/// update, timed UI draw, end of frame. Build makes the widgets and hands the ones that change to a
/// UiDemoController, whose Update refreshes the read-outs and whose Press answers the buttons. The
/// two sides share the static textChanged flag, which the controller raises and Run reads after the
/// draw and then clears, so that order must hold within a frame.
/// </summary>
public static class UiDemoScene
{
    public const string SceneName = "UiDemo";

    /// <summary>Runs the demo window: <c>--size WxH</c>, <c>--frames N --screenshot FILE</c>. Returns the exit code.</summary>
    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("quorvale: no display (set DISPLAY or run under xvfb-run)");
            return 1;
        }
        int w = 1280, h = 720, frames = 0;
        string? shot = null;
        bool allocReport = args.Contains("--alloc");
        // The loop stops one short of the end so args[i + 1] exists; a value flag in last place is
        // ignored. A size that does not split into exactly two parts at 'x' leaves 1280 by 720,
        // but a part that is not a number throws.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--size" && args[i + 1].Split('x') is [var sw, var sh]) { w = int.Parse(sw); h = int.Parse(sh); }
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--screenshot") shot = args[i + 1];
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(w, h, "Quorvale UI demo");
        Raylib.SetTargetFPS(60);
        var input = new RaylibInputSource();
        using var host = new GameHost(new GameHostOptions { Input = input, Headless = false, CatchExceptions = true, LogSink = Console.WriteLine });
        host.RegisterScene(SceneName, Build);
        host.LoadScene(SceneName);
        // Needs the open window, because the constructor uploads glyph atlases as textures.
        var ui = new UiRenderer();

        int frame = 0, changedFrames = 0;
        long drawBytes = 0, maxStill = 0, drawTicks = 0;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            // A stall is passed on as at most 0.1 s: a frame that took 0.5 s advances the scene by
            // 0.1.
            host.Update(Math.Min(Raylib.GetFrameTime(), 0.1f));
            Raylib.BeginDrawing();
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            // A stand-in for the 3D view: the UI is drawn over whatever is there.
            Raylib.DrawRectangleGradientV(0, 0, sw, sh, new Raylib_cs.Color(58, 86, 112, 255), new Raylib_cs.Color(28, 34, 30, 255));
            // The counter covers this thread only, and the pair of readings brackets Draw alone,
            // so the host's update and the background gradient stay out of the figures.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            ui.Draw(host, sw, sh);
            // Samples start once frame passes 60, which keeps first-use work such as compilation
            // and text wrapping out of the totals.
            if (frame > 60) drawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame > 60)
            {
                drawBytes += used;
                // Frames where a read-out changed re-wrap that text; the others must allocate nothing.
                if (UiDemoController.textChanged) changedFrames++;
                else maxStill = Math.Max(maxStill, used);
            }
            // Cleared only after the check above has read it, so the next host update starts from
            // a clean flag.
            UiDemoController.textChanged = false;
            Raylib.EndDrawing();
            host.EndFrame();
            // With frames at 0 the test short-circuits and frame stays at 0: the window runs until
            // closed, no draw is sampled and no screenshot is taken. Both --alloc figures and
            // --screenshot therefore depend on --frames.
            if (frames > 0 && ++frame >= frames)
            {
                if (shot is not null)
                {
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, shot);
                    Raylib.UnloadImage(img);
                }
                break;
            }
        }
        // Ticks times 1000 over Frequency gives milliseconds; Math.Max keeps the divisor at 1 or
        // more on runs of 60 frames or fewer.
        if (allocReport)
            Console.WriteLine($"ui draw: {drawBytes} bytes over {frame - 60} frames; {changedFrames} frames with a changed read-out; max {maxStill} bytes on other frames; "
                + $"{drawTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, frame - 60):0.00} ms per Draw (CPU side)");
        // Goes before CloseWindow, since unloading textures and fonts needs the graphics context
        // that closing destroys.
        ui.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The demo canvas: a menu panel in the middle, a HUD bar in the corner, a full-window tint behind.</summary>
    public static void Build(Scene scene)
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        // Made before the widgets because each button takes it as its target. Its fields are
        // filled in as the widgets below appear.
        var demo = root.AddComponent<UiDemoController>();

        // Full-window shade: stretches to the real edges at any window shape.
        Box(root, "Shade", new PColor(0, 0, 0, 0.25f), 0).rectTransform.Stretch();

        var panel = Box(root, "Panel", new PColor(0.09f, 0.1f, 0.12f, 0.92f), 18);
        // The anchor is a fraction of the parent with y running downwards, so (0, 1) is the
        // bottom-left corner and a negative y offset moves up from it.
        panel.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 560));
        Label(panel.gameObject, "Title", "Quorvale — interface check", 36, PColor.white, TextAnchor.UpperCenter, true, shadow: false).rectTransform
            .Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(580, 48));

        string[] names = ["Play", "Options", "Locked", "Back"];
        // The special cases below go by index, so reordering names moves them to other buttons.
        // Rows are 64 apart and 50 high: tops at 92, 156, 220 and 284, ending at 334, clear of the
        // slider centred on 370.
        for (int i = 0; i < names.Length; i++)
        {
            var b = MakeButton(panel.gameObject, names[i], new Vector2(40, 92 + i * 64), demo, names[i]);
            if (i == 0) b.isDefault = true;
            if (i == 2) b.interactable = false;
            if (i == 3) b.shortcut = KeyCode.Escape;
        }

        var sliderGo = Node(panel.gameObject, "Volume");
        sliderGo.Rect().Place(new Vector2(0, 0), new Vector2(40, 370), new Vector2(260, 14), new Vector2(0, 0.5f));
        var slider = sliderGo.AddComponent<Slider>();
        slider.maxValue = 100;
        slider.wholeNumbers = true;
        slider.value = 60;
        demo.volume = slider;
        // Starts empty; the controller's first Update writes the text.
        demo.volumeText = Label(panel.gameObject, "VolumeText", "", 20, PColor.white, TextAnchor.MiddleLeft, false, shadow: false);
        demo.volumeText.rectTransform.Place(new Vector2(0, 0), new Vector2(320, 370), new Vector2(240, 30), new Vector2(0, 0.5f));

        demo.status = Label(panel.gameObject, "Status", "Click a button, drag the slider, Tab/Enter/Escape.", 18, PColor.white, TextAnchor.UpperLeft, false, shadow: false);
        demo.status.rectTransform.Place(new Vector2(0, 0), new Vector2(300, 96), new Vector2(280, 250), new Vector2(0, 0));
        demo.status.color = new PColor(0.85f, 0.87f, 0.9f);

        demo.counter = Label(panel.gameObject, "Counter", "", 28, PColor.white, TextAnchor.MiddleRight, true, shadow: false);
        demo.counter.rectTransform.Place(new Vector2(1, 0), new Vector2(-30, 370), new Vector2(200, 40), new Vector2(1, 0.5f));
        demo.counter.color = new PColor(1f, 0.8f, 0.3f);

        // Text sizes the game uses, in one row, to judge sharpness.
        int[] sizes = [14, 18, 24, 32, 48, 64];
        float x = 30;
        foreach (int s in sizes)
        {
            var t = Label(panel.gameObject, "Size" + s, s + "px", s, PColor.white, TextAnchor.LowerLeft, false, shadow: false);
            t.wrap = false;
            t.rectTransform.Place(new Vector2(0, 1), new Vector2(x, -24), new Vector2(s * 3f, s * 1.3f), new Vector2(0, 1));
            // Steps by roughly the text's width, not its box: x runs 30, 76.2, 131.6, 200.8,
            // 288.4, 412.8. The last box, 192 wide, ends at 604.8, inside the 620 panel.
            x += s * 2.3f + 14;
        }

        // HUD parts pinned to the real window corners.
        var barGo = Node(root, "Health");
        barGo.Rect().Place(new Vector2(0, 1), new Vector2(24, -24), new Vector2(240, 16), new Vector2(0, 1));
        var bar = barGo.AddComponent<Slider>();
        bar.interactable = false;
        // UiRenderer dims the fill of a non-interactable slider only when its handle shows, so
        // hiding it keeps this red at full strength.
        bar.showHandle = false;
        bar.fillColor = new PColor(0.8f, 0.2f, 0.2f);
        bar.value = 0.7f;
        demo.health = bar;

        var icon = Node(root, "Icon");
        icon.Rect().Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(64, 64), new Vector2(1, 0));
        icon.AddComponent<Image>().texture = Reticle(64);

        var hint = Label(root, "Hint", "Top-right icon and bottom-left bar stay in the window corners at any size; shadowed text reads over the scene.", 16, PColor.white, TextAnchor.LowerRight);
        hint.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -20), new Vector2(420, 60), new Vector2(1, 1));
    }

    static Button MakeButton(GameObject parent, string label, Vector2 pos, UiDemoController demo, string arg)
    {
        // The label doubles as the argument to Press, which compares it with "Back"; changing that
        // name in Build would stop the health bar from dropping.
        var b = FillButton(parent, label + "Button", label, BlueButton, 10f, 24, demo, nameof(UiDemoController.Press), arg, labelColor: PColor.white);
        b.gameObject.Rect().Place(new Vector2(0, 0), pos, new Vector2(220, 50), new Vector2(0, 0));
        return b;
    }

    static PTexture Reticle(int n)
    {
        var tex = new PTexture(n, n) { name = "reticle" };
        // The centre falls between pixels when n is even: 31.5 for 64, so the cross arms cover
        // columns and rows 31 and 32.
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // For n = 64 the ring lies at radius 25.6, give or take 1.6, and the arms run from
                // 7.68 to 29.44, leaving the middle open and poking just past the ring.
                bool ring = MathF.Abs(d - n * 0.4f) < 1.6f;
                bool cross = (MathF.Abs(x - c) < 1f || MathF.Abs(y - c) < 1f) && d < n * 0.46f && d > n * 0.12f;
                tex.SetPixel(x, y, ring || cross ? new PColor(0.2f, 1f, 0.4f, 1f) : PColor.clear);
            }
        tex.Apply();
        return tex;
    }
}

/// <summary>Answers the demo's buttons and keeps its read-outs current, formatting only when a value changes.</summary>
internal sealed class UiDemoController : GameBehaviour
{
    public Text? status, counter, volumeText;
    public Slider? volume, health;
    /// <summary>
    /// No real count or volume is -1, so the first Update writes both read-outs.
    /// </summary>
    int shownCount = -1, shownVolume = -1, presses;
    internal static bool textChanged;

    public void Press(string which)
    {
        presses++;
        if (status is not null) status.text = $"Pressed \"{which}\" ({presses} so far).\nThe locked button ignores clicks; Escape presses Back; Enter presses Play.";
        Log.Write("ui demo: " + which);
        // Each Back takes a tenth off, 0.7 to 0.6 and so on, and Clamp01 stops it at 0.
        if (which == "Back" && health is not null) health.value = Mathf.Clamp01(health.value - 0.1f);
    }

    public override void Update()
    {
        // Tenths of a second, truncated: 2.37 s gives 23. At 60 frames a second the number holds
        // for about six frames, which leaves unchanged frames for Run to measure.
        int count = (int)(Time.time * 10f);
        if (count != shownCount && counter is not null)
        {
            shownCount = count;
            textChanged = true;
            counter.text = count.ToString();
        }
        int v = volume is null ? 0 : (int)volume.value;
        // The null test shares the condition so that a value is marked as shown only once there is
        // a text to show it.
        if (v != shownVolume && volumeText is not null)
        {
            shownVolume = v;
            textChanged = true;
            volumeText.text = "Volume " + v;
        }
    }
}

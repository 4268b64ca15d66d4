// AllocBench — main-thread bytes allocated per steady frame, stepped headless: the briefing once typed, level 1 in
// play (walking a circle and firing bursts, as the steady-allocation test does), the engine demo and the menu.
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Flow;

namespace Quorvale.Bench;

/// <summary>
/// Prints four mean bytes-per-frame figures. Each scenario builds its own GameHost with in-memory
/// settings and a fixed seed, steps past its start-up frames, then has Frames add up the
/// allocations, and the caller divides that total by the same frame count. Level takes two readings
/// from one host, so the play figure relies on the briefing being dismissed between them.
/// </summary>
public static class AllocBench
{
    public static void Run()
    {
        Level();
        Scene("Demo", "alloc.demo_bytes_per_frame");
        Scene("UIScene", "alloc.menu_bytes_per_frame");
    }

    /// <summary>
    /// Returns the total for n steps, not the mean. The counter covers the calling thread alone,
    /// and whatever the callback allocates counts along with the frame.
    /// </summary>
    static long Frames(GameHost host, int n, Action<int>? each = null)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) { each?.Invoke(i); host.StepFrame(1f / 60f); }
        return GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    static void Level()
    {
        var input = new ScriptedInput();
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input });
        QuorvaleGame.Register(host);
        QuorvaleGame.StartLevel(host, 1);
        host.Step();
        var gm = GameObject.FindObjectOfType<GameManager>()!;
        Frames(host, 900); // the briefing types itself out
        Measure.Print("alloc.briefing_bytes_per_frame", Frames(host, 600) / 600.0, "0.0");

        foreach (var p in gm.IntsPanel)
            if (p.activeSelf) { p.transform.FindDeep("Start Button")!.GetComponent<Button>()!.Click(); break; }
        host.RunFor(3.5f);
        input.Press(KeyCode.W);
        input.Press(KeyCode.Mouse0);
        // Unmeasured warm-up: one burst and a reload run here first. W is not released, so it
        // stays held through the measured frames.
        Frames(host, 120, i =>
        {
            input.MoveMouse(20f, 0f);
            if (i == 10) input.Release(KeyCode.Mouse0);
            if (i == 12) input.Tap(KeyCode.R);
        });
        // Fifteen bursts fit in the 600 frames: the button goes down at 0, 40, ... 560 and comes
        // up ten frames later.
        long play = Frames(host, 600, i =>
        {
            input.MoveMouse(20f, 0f);
            if (i % 40 == 0) input.Press(KeyCode.Mouse0);
            if (i % 40 == 10) input.Release(KeyCode.Mouse0);
        });
        Measure.Print("alloc.play_bytes_per_frame", play / 600.0, "0.0");
    }

    static void Scene(string name, string key)
    {
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1 });
        QuorvaleGame.Register(host);
        host.LoadScene(name);
        host.Step(300);
        Measure.Print(key, Frames(host, 900) / 900.0, "0.0");
    }
}

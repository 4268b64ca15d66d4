// MenuBench — cost and allocations of a menu frame (read-outs, achievements, level unlocking, layout), headless.
using System.Diagnostics;
using Quorvale.Game;
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Bench;

public static class MenuBench
{
    public static void Run()
    {
        var store = StoredSettings.InMemory();
        store.SetInt("levels", 12);
        store.SetInt("TotalScore", 123456);
        using var host = new GameHost(new GameHostOptions { Seed = 1, Settings = store });
        QuorvaleGame.Register(host);
        host.LoadScene("UIScene");
        host.Step(10);
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        ui.Mission("Mission3"); // a level page: the unlocking loop does its full work
        host.Step(300);

        const int frames = 600;
        var times = new List<double>(frames);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(1f / 60f);
            times.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Measure.Print("menu.step_ms_median", Measure.Median(times));
        Measure.Print("menu.alloc_bytes_per_frame", allocated / (double)frames, "0");
    }
}

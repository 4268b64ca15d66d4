// MenuBench — cost and allocations of a title frame and a menu frame (read-outs, achievements, level unlocking, layout), headless.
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

        // The title holds three seconds (180 frames) before it moves on: warm up and measure inside that.
        host.LoadScene("Startup");
        host.Step(20);
        Measure.Frames(host, "title.step_ms_median", "title.alloc_bytes_per_frame", frames: 120);
        if (SceneManager.GetActiveScene().name != "Startup") Console.WriteLine("title: left before the frames were measured");

        host.LoadScene("UIScene");
        host.Step(10);
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        ui.Mission("Mission3"); // a level page: the unlocking loop does its full work
        host.Step(300);

        Measure.Frames(host, "menu.step_ms_median", "menu.alloc_bytes_per_frame");
    }
}

// MenuBench — cost and allocations of a menu frame (read-outs, achievements, level unlocking, layout), headless.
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

        Measure.Frames(host, "menu.step_ms_median", "menu.alloc_bytes_per_frame");
    }
}

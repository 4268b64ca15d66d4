// Measure — small timing helpers shared by the groups.
using System.Diagnostics;
using Quorvale.Platform;

namespace Quorvale.Bench;

public static class Measure
{
    public static double Median(List<double> xs)
    {
        xs.Sort();
        int n = xs.Count;
        return n == 0 ? 0 : n % 2 == 1 ? xs[n / 2] : (xs[n / 2 - 1] + xs[n / 2]) * 0.5;
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Print(string key, double value, string format = "0.000") =>
        Console.WriteLine($"{key}: {value.ToString(format, System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>Steps <paramref name="host"/> <paramref name="frames"/> frames at 60 fps and prints the median step time and
    /// the bytes allocated per frame; <paramref name="beforeFrame"/> runs untimed before each frame.</summary>
    public static void Frames(GameHost host, string timeKey, string allocKey, int frames = 600, Action<int>? beforeFrame = null)
    {
        var times = new List<double>(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(f);
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(1f / 60f);
            times.Add(Ms(Stopwatch.GetTimestamp() - t0));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Print(timeKey, Median(times));
        Print(allocKey, allocated / (double)frames, "0");
    }

    /// <summary>
    /// A mission level built without its soldiers, briefing closed and intro over, with a player who cannot die:
    /// the stage for the groups that bring their own enemies.
    /// </summary>
    public static GameHost EmptyLevelInPlay(int level, int seed)
    {
        Quorvale.Game.LaunchOptions.NoEnemies = true;
        var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = seed });
        Quorvale.Game.QuorvaleGame.Register(host);
        Quorvale.Game.QuorvaleGame.StartLevel(host, level);
        host.Step();
        Quorvale.Game.LaunchOptions.NoEnemies = false;
        GameObject.FindObjectOfType<Quorvale.Game.Flow.GameManager>()!.intsClose();
        host.Step(240);
        GameObject.Find("FPS Player")!.GetComponent<Quorvale.Game.Player.FPSPlayer>()!.godMode = true;
        return host;
    }
}

// AutoplayBench — the bot plays every level from its briefing to its end panel; a level it cannot win is a fault.
using System.Globalization;
using Quorvale.Game.Tests.Player;

namespace Quorvale.Bench;

public static class AutoplayBench
{
    public static void Run()
    {
        var results = new List<AutoplayRun.Result>(20);
        // Levels named after the group's name play alone (for chasing one level's fault); else all twenty.
        var args = Environment.GetCommandLineArgs();
        var levels = new List<int>(20);
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "autoplay")
                for (int j = i + 1; j < args.Length; j++)
                {
                    if (int.TryParse(args[j], out int n)) levels.Add(n);
                    // seed=N replays the levels with other random draws (spawn chances, spread, soldiers' aim).
                    else if (args[j].StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(args[j].AsSpan(5), out int sd)) seed = sd;
                }
        if (levels.Count == 0) for (int n = 1; n <= 20; n++) levels.Add(n);
        foreach (int level in levels)
        {
            var r = AutoplayRun.Play(level, seed, log: Environment.GetEnvironmentVariable("AUTOPLAY_LOG") == "1" ? Console.WriteLine : null);
            results.Add(r);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"autoplay.level_{level}: won={(r.won ? 1 : 0)} time_s={r.timeS:0.0} shots={r.shots} kills={r.kills} damage={r.damage:0} quota={r.quota}"));
        }
        int won = 0;
        foreach (var r in results) if (r.won) won++;
        Console.WriteLine("autoplay.won: " + won);
        Measure.Print("autoplay.damage_trend", Slope(results), "0.00");
        var faults = new List<string>();
        foreach (var r in results)
            foreach (var why in Faults(r)) faults.Add($"level_{r.level}({why})");
        Console.WriteLine("autoplay.faults: " + (faults.Count == 0 ? "none" : string.Join(" ", faults)));
    }

    /// <summary>What a level's run breaks of the rules every level keeps: won, shots ≥ kills ≥ quota, at least 15 s.</summary>
    public static IEnumerable<string> Faults(AutoplayRun.Result r)
    {
        if (!r.won) yield return "lost";
        if (r.shots < r.kills) yield return "shots<kills";
        if (r.kills < r.quota) yield return "kills<quota";
        if (r.timeS < MinSeconds) yield return "time_s<15";
    }

    public const float MinSeconds = 15f;

    /// <summary>Least-squares slope of damage taken over level number.</summary>
    public static double Slope(IReadOnlyList<AutoplayRun.Result> rs)
    {
        int n = rs.Count;
        if (n < 2) return 0;
        double mx = 0, my = 0;
        foreach (var r in rs) { mx += r.level; my += r.damage; }
        mx /= n; my /= n;
        double sxy = 0, sxx = 0;
        foreach (var r in rs) { sxy += (r.level - mx) * (r.damage - my); sxx += (r.level - mx) * (r.level - mx); }
        return sxx > 0 ? sxy / sxx : 0;
    }
}

// MonkeyBench — the long monkey run: a million random input events through every scene of the headless game,
// with the player's invariants checked every frame.
using System.Diagnostics;
using Quorvale.Game.Flow;
using Quorvale.Game.Tests.Harness;

namespace Quorvale.Bench;

public static class MonkeyBench
{
    const long TargetEvents = 1_000_000;
    const double MaxSeconds = 280;

    public static void Run()
    {
        // Progress far enough that every area's first level can be chosen; the monkey can only add to it.
        using var game = new HeadlessGame(seed: 7, prepare: s => s.SetInt(StoredKeys.Levels, 15));
        // Another seed explores other paths: QUORVALE_MONKEY_SEED=N.
        int seed = int.TryParse(Environment.GetEnvironmentVariable("QUORVALE_MONKEY_SEED"), out var s) ? s : 20261225;
        var monkey = new Monkey(game, seed);
        Measure.Print("monkey.seed", seed, "0");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < MaxSeconds
               && (monkey.events < TargetEvents || monkey.PlayerScenesVisited() < Monkey.PlayerScenes.Length))
            monkey.Run(1000);

        Measure.Print("monkey.events", monkey.events, "0");
        Measure.Print("monkey.frames", monkey.frames, "0");
        Measure.Print("monkey.scenes_visited", monkey.PlayerScenesVisited(), "0");
        Measure.Print("monkey.scene_loads", monkey.loads, "0");
        Measure.Print("monkey.quits", monkey.quits, "0");
        Measure.Print("monkey.exceptions", monkey.exceptions, "0");
        Measure.Print("monkey.invariant_failures", monkey.invariantFailures, "0");
        Measure.Print("monkey.seconds", clock.Elapsed.TotalSeconds, "0.0");
        foreach (var (scene, n) in monkey.framesPerScene) Console.WriteLine($"monkey.frames_in.{scene}: {n}");
        foreach (var f in monkey.firstFailures) Console.WriteLine("monkey.failure: " + f);
    }
}

// SoakBench — hours of play back to back on one headless host: the bot fights every level with soldiers present, a
// player who cannot die, and the panels' buttons clicked to go on; the retained memory must not grow.
using System.Diagnostics;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;
using Quorvale.Game.Tests.Harness;
using Quorvale.Platform;

namespace Quorvale.Bench;

public static class SoakBench
{
    const int TargetLevels = 200;
    const double TargetGameSeconds = 6 * 3600;
    const double MaxRealSeconds = 470;
    /// <summary>The game's longest frame (its 0.1 s cap): five physics steps a frame, nothing dropped.</summary>
    const float Dt = GameTime.MaxFrameTime;
    /// <summary>A level the bot has not won by then is restarted from the pause panel, as a stuck player does.</summary>
    const float GiveUpAfter = 300f;
    /// <summary>Play time the player stands under the soldiers' fire before the bot takes over: hours of game time come
    /// from long levels, not from more loads.</summary>
    const float StandUnderFire = 60f;
    /// <summary>Levels played before the start figure: every level has loaded once and every cache is warm.</summary>
    const int WarmLevels = 20;

    sealed class Session(HeadlessGame game)
    {
        public int levels, completed, restarts, givenUp, exceptions, stuck;
        public double gameSeconds, loadSeconds;
        public int loads;
        public readonly List<string> problems = new();
        readonly Stopwatch clock = Stopwatch.StartNew();
        public double realSeconds => clock.Elapsed.TotalSeconds;
        GameHost host => game.host;

        public void Log(string line)
        {
            if (Monkey.IsException(line))
            {
                exceptions++;
                Problem("logged: " + line);
            }
        }

        public void Problem(string what)
        {
            if (problems.Count < 20) problems.Add(FormattableString.Invariant($"level {levels}, {gameSeconds:F0} s: {what}"));
        }

        public void Frame()
        {
            int before = loads;
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(Dt);
            if (loads != before) loadSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            gameSeconds += host.Time.deltaTime;
        }

        /// <summary>Frames until the condition holds, at most <paramref name="seconds"/> of real frame time.</summary>
        public bool Until(Func<bool> condition, float seconds)
        {
            for (float t = 0f; t < seconds; t += Dt)
            {
                if (condition()) return true;
                Frame();
            }
            return condition();
        }

        public bool Click(string name)
        {
            if (!Until(() => game.VisibleButton(name) is not null, 10f))
            {
                stuck++;
                Problem($"no button '{name}' in {host.ActiveSceneName}");
                return false;
            }
            float before = host.Time.time;
            bool ok = game.PointerClick(name, Dt);
            gameSeconds += host.Time.time - before;
            if (!ok)
            {
                stuck++;
                Problem($"the click on '{name}' did not reach it in {host.ActiveSceneName}");
            }
            return ok;
        }

        /// <summary>From the menu's mission page to the level's briefing, through the area card and the level tile.</summary>
        public bool ChooseLevel(int level)
        {
            var area = MissionAreas.ForLevel(level);
            if (!Click(area.title) || !Click("Level " + level)) return false;
            string scene = MissionAreas.SceneForLevel(level)!;
            return Until(() => host.ActiveSceneName == scene, UIManager.LoadDelay + 2f);
        }

        /// <summary>One level from its briefing: the bot plays until the complete panel (or gives up and restarts).</summary>
        public GameManager.Outcome PlayLevel()
        {
            levels++;
            // Run-time frames of the level's first set-up pass before its objects are looked up.
            Frame();
            var gm = GameManager.instance!;
            gm.Player!.GetComponent<FPSPlayer>()!.godMode = true;
            if (!Click("Start Button")) return GameManager.Outcome.None;
            Until(() => gm.ending != GameManager.Outcome.None, StandUnderFire);
            host.Build(() => new GameObject("AutoPilot").AddComponent<AutoPilot>());
            if (Until(() => gm.ending == GameManager.Outcome.Completed && gm.panels[3].activeSelf, GiveUpAfter))
            {
                completed++;
                return GameManager.Outcome.Completed;
            }
            givenUp++;
            Click("Pause Button");
            return GameManager.Outcome.None;
        }
    }

    public static void Run()
    {
        // Every level open, so the run walks all twenty in turn whatever the bot manages.
        using var game = new HeadlessGame(seed: 5, prepare: s => s.SetInt(StoredKeys.Levels, MissionAreas.LevelCount));
        var run = new Session(game);
        game.logged = run.Log;
        game.sceneLoaded = _ => run.loads++;

        run.Until(() => game.host.ActiveSceneName == "UIScene", 10f);
        bool ok = run.Click("PLAY") && run.Click("Next");
        double startMb = -1, endMb = -1;
        int level = 1;
        while (ok && run.realSeconds < MaxRealSeconds && (run.levels < TargetLevels || run.gameSeconds < TargetGameSeconds))
        {
            if (!run.ChooseLevel(level)) break;
            // Every fifth level is played twice: RESTART on its complete panel, the pause panel's when the bot gave up.
            while (true)
            {
                var outcome = run.PlayLevel();
                bool again = outcome == GameManager.Outcome.None || run.levels % 5 == 0;
                if (!again) break;
                run.restarts++;
                string scene = game.host.ActiveSceneName;
                if (!run.Click("RESTART Button")) { ok = false; break; }
                run.Until(() => GameManager.instance is { } g && g.ending == GameManager.Outcome.None && g.IntsPanel.Count > 0, 2f);
                if (game.host.ActiveSceneName != scene) { run.Problem("RESTART left " + scene); ok = false; break; }
            }
            if (!ok) break;
            if (!run.Click("NEXT Button")) break;
            if (!run.Until(() => game.host.ActiveSceneName == "UIScene", 2f)) break;
            level = level % MissionAreas.LevelCount + 1;
            // Both figures are taken on the menu at a round's end, the start once every area has filled its caches.
            // Between other levels the menu at times still holds 10-15 MB more, which is gone again at the next visit.
            if (level == 1)
            {
                endMb = RetainedMb();
                if (startMb < 0 && run.levels >= WarmLevels) startMb = endMb;
                Console.Error.WriteLine(FormattableString.Invariant(
                    $"soak: {run.levels} levels, {run.gameSeconds / 3600:F2} h, {run.realSeconds:F0} s, {endMb:F1} MB"));
            }
        }

        Measure.Print("soak.levels", run.levels, "0");
        Measure.Print("soak.completed", run.completed, "0");
        Measure.Print("soak.restarts", run.restarts, "0");
        Measure.Print("soak.given_up", run.givenUp, "0");
        Measure.Print("soak.game_hours", run.gameSeconds / 3600.0, "0.00");
        Measure.Print("soak.real_seconds", run.realSeconds, "0.0");
        Measure.Print("soak.load_seconds", run.loadSeconds, "0.0");
        Measure.Print("soak.retained_mb_start", startMb, "0.0");
        Measure.Print("soak.retained_mb_end", endMb, "0.0");
        long logChars = 0;
        foreach (var line in game.host.LogLines) logChars += line.Length;
        Measure.Print("soak.log_lines", game.host.LogLines.Count, "0");
        Measure.Print("soak.log_mb", logChars * 2 / (1024.0 * 1024.0), "0.0");
        Measure.Print("soak.exceptions", run.exceptions, "0");
        Measure.Print("soak.stuck", run.stuck, "0");
        foreach (var p in run.problems) Console.WriteLine("soak.problem: " + p);
    }

    /// <summary>Managed memory still reachable after a full, compacting collection.</summary>
    static double RetainedMb()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}

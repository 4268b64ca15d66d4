// AutoplayRun — one level played headless by the bot from its briefing to its end panel, in fixed frames, with the
// figures the bench prints and the tests check.
using Quorvale.Platform;
using Quorvale.Game;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Player;

public static class AutoplayRun
{
    public readonly record struct Result(int level, bool won, float timeS, int shots, int kills, float damage, int quota, int frames);

    /// <summary>The medic kits the bot carries into each level, as a player who bought a few would.</summary>
    public const int MedicKits = 3;

    /// <summary>Plays a level until its end panel is up and the bot is done, or until <paramref name="maxGameSeconds"/> of play.</summary>
    public static Result Play(int level, int seed = 1, float maxGameSeconds = 900f, Action<string>? log = null)
    {
        Harness.HeadlessGame.ResetStatics();
        LaunchOptions.Autoplay = true;
        LaunchOptions.Play = false;
        var input = new ScriptedInput();
        var settings = StoredSettings.InMemory();
        settings.SetInt(StoredKeys.Medic, MedicKits);
        var host = new GameHost(new GameHostOptions { Settings = settings, Seed = seed, Input = input, LogSink = log });
        try
        {
            QuorvaleGame.Register(host);
            // The end panel's buttons lead to the menu; the run stops before anyone presses them.
            if (host.SceneIndex("UIScene") < 0) host.RegisterScene("UIScene", _ => { });
            QuorvaleGame.StartLevel(host, level);
            host.Step();
            var bot = GameObject.FindObjectOfType<AutoPilot>()
                ?? throw new InvalidOperationException($"level {level}: the scene made no bot");
            var gm = GameObject.FindObjectOfType<GameManager>()!;
            int slot = (level - 1) % 5;
            int quota = slot < gm.enemynum.Count ? gm.enemynum[slot] : 0;
            // Frames of 1/60 s; the briefing and the end panel stop game time, so the cap counts frames.
            int cap = (int)(maxGameSeconds * 60f) + 60 * 60;
            int frames = 0;
            while (!bot.finished && frames < cap)
            {
                host.Step();
                frames++;
            }
            bool won = bot.finished && gm.ending == GameManager.Outcome.Completed;
            float t = bot.timeTaken;
            return new Result(level, won, t, bot.shotsFired, bot.kills, bot.damageTaken, quota, frames);
        }
        finally
        {
            host.Dispose();
            host.Time.timeScale = 1f;
            LaunchOptions.Autoplay = false;
            LaunchOptions.ExitCode = null;
            LaunchOptions.ResetShots();
            Harness.HeadlessGame.ResetStatics();
        }
    }
}

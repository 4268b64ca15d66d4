// AutoPilotTests — the bot wins a real level headless through the scripted input alone, and its frames allocate nothing.
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;
using Quorvale.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public sealed class AutoPilotTests(ITestOutputHelper output) : IDisposable
{
    readonly MissionFixture f = StartWithBot();

    static MissionFixture StartWithBot()
    {
        LaunchOptions.ResetShots();
        LaunchOptions.Play = true;
        LaunchOptions.Autoplay = true;
        return new MissionFixture();
    }

    public void Dispose()
    {
        f.Dispose();
        LaunchOptions.Play = false;
        LaunchOptions.Autoplay = false;
        LaunchOptions.ExitCode = null;
        LaunchOptions.ResetShots();
    }

    [Fact]
    public void The_bot_wins_level_1_with_paid_head_shots_and_asks_for_its_moments()
    {
        var gm = f.Start(1);
        var bot = GameObject.FindObjectOfType<AutoPilot>()!;
        Assert.NotNull(bot);
        // It ends the run itself, a few seconds after the complete panel shows.
        f.host.RunUntil(() => bot.finished, 300f);
        foreach (var line in f.host.LogLines)
            if (line.StartsWith("autoplay:", StringComparison.Ordinal)) output.WriteLine(line);

        Assert.Equal(GameManager.Outcome.Completed, gm.ending);
        Assert.True(f.host.QuitRequested);
        Assert.Equal(0, LaunchOptions.ExitCode);
        Assert.Equal(0, CharacterDamage.deathcount);
        Assert.InRange(bot.completedIn, 1f, 120f);
        int paid = f.store.GetInt("head", 0);
        Assert.True(paid >= 1, "no head shot was paid");
        Assert.True(bot.headShots >= paid);
        Assert.Contains(f.host.LogLines, l => l.StartsWith("autoplay: level complete in", StringComparison.Ordinal));
        // A body after the first head-shot kill that left soldiers standing, and the final kill's view.
        Assert.Contains("ragdoll", LaunchOptions.RequestedShots);
        Assert.Contains("finalkill", LaunchOptions.RequestedShots);
    }

    [Fact]
    public void A_shot_name_counts_once()
    {
        Assert.True(LaunchOptions.RequestShot("scope"));
        Assert.False(LaunchOptions.RequestShot("scope"));
        Assert.True(LaunchOptions.TryTakeShot(out var name));
        Assert.Equal("scope", name);
        Assert.False(LaunchOptions.TryTakeShot(out _));
    }

    [Fact]
    public void Its_frames_allocate_nothing_while_it_walks_aims_and_fires()
    {
        var gm = f.Start(1);
        var bot = GameObject.FindObjectOfType<AutoPilot>()!;
        // Soldiers that cannot fall and a player who cannot die: the fight goes on without kills or an end.
        foreach (var cd in GameObject.FindObjectsOfType<CharacterDamage>()) cd.hitPoints = 1e9f;
        gm.Player!.GetComponent<FPSPlayer>()!.godMode = true;
        f.host.RunFor(6f);
        int shotsBefore = bot.shotsFired;

        // The bot's own frame, measured alone: it runs by hand once a frame in place of the engine's call.
        bot.enabled = false;
        long bytes = 0;
        for (int i = 0; i < 600; i++)
        {
            f.host.Step();
            long start = GC.GetAllocatedBytesForCurrentThread();
            bot.Update();
            bytes += GC.GetAllocatedBytesForCurrentThread() - start;
        }
        Assert.True(bot.shotsFired > shotsBefore, "the bot fired through the frames measured");
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 600 frames");
    }
}

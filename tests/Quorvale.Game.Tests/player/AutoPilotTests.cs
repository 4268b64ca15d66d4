// AutoPilotTests — the bot wins a real level headless, through the scripted input alone.
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;
using Quorvale.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public class AutoPilotTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_wins_level_1_with_head_shots()
    {
        LaunchOptions.ResetShots();
        LaunchOptions.Play = true;
        LaunchOptions.Autoplay = true;
        try
        {
            using var f = new MissionFixture();
            var gm = f.Start(1);
            var bot = GameObject.FindObjectOfType<AutoPilot>()!;
            Assert.NotNull(bot);
            // The bot ends the run itself a few seconds after the end panel shows.
            f.host.RunUntil(() => bot.finished, 300f);
            foreach (var line in f.host.LogLines)
                if (line.StartsWith("autoplay:", StringComparison.Ordinal)) output.WriteLine(line);
            int headsPaid = f.store.GetInt("head", 0);
            Assert.Equal(GameManager.Outcome.Completed, gm.ending);
            Assert.InRange(bot.completedIn, 0f, 180f);
            Assert.True(headsPaid >= 1, "no head shot was paid");
            Assert.Equal(0, CharacterDamage.deathcount);
            Assert.Equal(0, LaunchOptions.ExitCode);
            Assert.True(bot.headShots >= headsPaid);
            // The moments it asks the window to keep: a body after the first head-shot kill, and the final kill's view.
            Assert.Contains("ragdoll", LaunchOptions.RequestedShots);
            Assert.Contains("finalkill", LaunchOptions.RequestedShots);
        }
        finally
        {
            LaunchOptions.Play = false;
            LaunchOptions.Autoplay = false;
            LaunchOptions.ExitCode = null;
            LaunchOptions.ResetShots();
        }
    }
}

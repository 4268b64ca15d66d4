using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class ServicesDownTests
{
    [Fact]
    public void With_every_service_failing_the_game_still_starts_and_plays_a_level()
    {
        // Service and mission statics outlive a host, so both sets are reset before the run and
        // again in the finally block, where a failed assertion cannot skip them.
        Flow.MissionFixture.ResetStatics();
        ServicesFixture.ResetStatics();
        var broken = new BrokenServices();
        // All four slots are filled, so no call meets a working service in their place.
        var services = new PlatformServices { Ads = broken, Video = broken, Push = broken, Games = broken };
        var input = new ScriptedInput();
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input, Services = services });
        try
        {
            QuorvaleGame.Register(host);
            host.LoadScene("Startup");
            host.RunFor(0.5f);
            input.Tap(KeyCode.Return);
            host.Step(2);
            Assert.Equal("UIScene", host.ActiveSceneName);
            // The post threw, so the welcome must not be stored as sent.
            Assert.NotEqual(StoredKeys.Yes, host.Settings.GetInt(StoredKeys.Welcome));

            // The service controls answer with nothing, and the menu goes on.
            foreach (var b in GameObject.FindObjectsOfType<Button>())
                if (b.name is "ACHIEVEMENTS" or "WATCH TRAILER") b.Click();
            GameObject.FindObjectOfType<adInitialize>()!.VideoADS();
            host.RunFor(2f);
            Assert.Equal("UIScene", host.ActiveSceneName);
            Assert.False(GameObject.FindObjectOfType<Native>()!.adNativePanel!.activeSelf);

            GameObject.FindObjectOfType<UIManager>()!.level(1);
            // The level opens after UIManager.LoadDelay, and the extra 2 s is slack for the load
            // itself.
            Assert.True(host.RunUntil(() => host.ActiveSceneName == "Mission1", UIManager.LoadDelay + 2f));
            host.RunFor(2f);
            Assert.NotNull(GameObject.FindObjectOfType<GameManager>());
            // Reaching the mission shows that the exceptions were contained. This shows that they
            // were also reported in the log.
            Assert.Contains(host.LogLines, l => l.StartsWith("services:") && l.Contains("failed"));
        }
        finally
        {
            ServicesFixture.ResetStatics();
            Flow.MissionFixture.ResetStatics();
        }
    }

    [Fact]
    public void Loading_the_start_up_again_initialises_nothing_again_with_the_stand_ins()
    {
        using var f = new ServicesFixture();
        f.Load("Startup");
        var video = f.house.video;
        Assert.True(f.house.ads.Initialized && video.Initialized && f.house.push.Initialized);
        Assert.True(video.TestMode);
        // Taken before the reloads, so that the later check compares identity: a rebuilt overlay
        // would fail even if it looked the same.
        var overlay = f.Overlay;
        f.Load("UIScene");
        f.Load("Startup");
        f.Load("UIScene");
        Assert.Same(overlay, f.Overlay);
        Assert.Single(GameObject.FindObjectsOfType<ServiceOverlay>());
        Assert.Single(GameObject.FindObjectsOfType<VideoAds>());
        Assert.True(f.Overlay.banners[(int)AdSlot.TopBanner].root.activeSelf);
    }
}

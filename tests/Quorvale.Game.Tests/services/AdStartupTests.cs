/*
 * Pins down which calls start-up makes on the ad, video and push services, and which single call
 * each control operation adds. RecordingServices is installed through ServicesFixture and notes
 * each call as a line of text, so whole lists are compared, order included. Loading "Startup"
 * brings up adInitialize, and the operations are then run on that object. Expected ids mostly come
 * from ServiceConfig.Shipped, so the tests follow the configuration.
 */
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class AdStartupTests
{
    [Fact]
    public void The_start_up_initialises_once_per_run_and_shows_the_top_banner_on_every_load()
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("Startup");
        var cfg = ServiceConfig.Shipped;
        Assert.Equal(
        [
            "Ads.Initialize " + cfg.AdId("adappid"), "Ads.EnableLeftBanner",
            "Video.AddListener", "Video.Initialize " + cfg.AdId("videoid") + " True",   // test mode by default
            "Ads.Prepare Banner " + cfg.AdId("BannerId"), "Ads.Prepare Interstitial " + cfg.AdId("InterstitialId"),
            "Ads.Prepare VideoInterstitial " + cfg.AdId("InterstitialVideoId"), "Ads.Prepare Rewarded " + cfg.AdId("adRewardedVideo"),
            "Push.Initialize " + cfg.AdId("pushid"), "Ads.Show TopBanner",
        ], svc.calls);
        Assert.Equal(cfg.AdId("NativeAdvance"), Native.idNative);
        // This flag is static and stays down after the first load; the second load below must then
        // make no initialising call.
        Assert.False(adInitialize.initializeOnce);

        svc.calls.Clear();
        // Slowed on purpose, so that the final assertion proves the load sets time back to normal
        // speed.
        f.host.Time.timeScale = 0.25f;
        f.Load("Startup");
        Assert.Equal(["Ads.Show TopBanner"], svc.calls);
        Assert.Equal(1f, f.host.Time.timeScale);
    }

    [Fact]
    public void The_shipped_start_up_has_every_id_set()
    {
        using var f = new ServicesFixture();
        f.Load("Startup");
        var ads = GameObject.FindObjectOfType<adInitialize>()!;
        foreach (var id in new[] { ads.BannerId, ads.InterstitialId, ads.InterstitialVideoId, ads.adRewardedVideo, ads.NativeAdvance,
                     ads.adappid, ads.videoid, ads.pushid })
            Assert.False(string.IsNullOrEmpty(id));
        Assert.NotNull(GameObject.FindObjectOfType<VideoAds>());
    }

    [Theory]
    [InlineData("showAdBanner", "Ads.Show TopBanner")]
    [InlineData("hideAdBanner", "Ads.Hide TopBanner")]
    [InlineData("showAdBannerbottom", "Ads.Show BottomBanner")]
    [InlineData("hideAdBannerbottom", "Ads.Hide BottomBanner")]
    [InlineData("showsmartAd", "Ads.Show SmartBanner")]
    [InlineData("hidesmartAd", "Ads.Hide SmartBanner")]
    [InlineData("showAdInterstitial", "Ads.Show Interstitial")]
    [InlineData("showAdInterstitialVideo", "Ads.Show VideoInterstitial")]
    [InlineData("hideInterstitial", "Ads.Hide Interstitial")]
    [InlineData("showAdRewarded", "Ads.Show Rewarded")]
    [InlineData("requestAdRewarded", "Ads.Prepare Rewarded qv-house-rewarded")]
    [InlineData("VideoADS", "Ads.RequestVideo False")]
    [InlineData("ShowVideoRewarded", "Ads.RequestVideo True")]
    public void Each_control_operation_is_one_call_of_the_ad_layer(string operation, string call)
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("Startup");
        // The start-up calls are dropped here, so the list compared below holds only what the
        // operation itself did.
        svc.calls.Clear();
        // The operation is chosen by its method name as a string, so renaming a method on
        // adInitialize breaks this when it runs, not when it compiles.
        new ButtonAction { target = GameObject.FindObjectOfType<adInitialize>(), method = operation }.Invoke();
        Assert.Equal([call], svc.calls);
        // Comparing two booleans checks both directions: the log line must appear for hidesmartAd
        // and must be missing for the other operations.
        Assert.Equal(operation == "hidesmartAd", f.host.LogLines.Contains("hide large native ad"));
    }

    [Fact]
    public void Share_hands_over_the_test_texts_and_LoadNextScene_moves_on_one_build_index()
    {
        // No recorder is installed here, so the fixture's own services receive the share and keep
        // its text in LastShared.
        using var f = new ServicesFixture();
        f.Load("Startup");
        var ads = GameObject.FindObjectOfType<adInitialize>()!;
        ads.Share();
        Assert.Equal("TestShare This Is A Test Share", f.host.Services.LastShared);
        ads.LoadNextScene();
        // The scene is checked only after a step, which gives the requested load time to happen.
        f.host.Step();
        Assert.Equal("UIScene", f.host.ActiveSceneName);
    }
}

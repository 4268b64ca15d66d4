using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class VideoAdsTests
{
    /// <summary>
    /// The placement that is tested and the one that is shown differ. In the second row
    /// "rewardedVideo" is ready but the default is not, so nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(true, false, "Video.Show rewardedVideo")]   // readiness is the default placement's
    [InlineData(false, true, null)]
    [InlineData(true, true, "Video.Show rewardedVideo")]
    public void The_rewarded_show_tests_the_default_placement(bool defaultReady, bool rewardedReady, string? call)
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("Startup");
        if (defaultReady) svc.readyPlacements.Add("");
        if (rewardedReady) svc.readyPlacements.Add("rewardedVideo");
        // Drops the calls made during start-up, so the whole list can be compared with the one
        // expected line.
        svc.calls.Clear();
        VideoAds.Instance!.ShowVideoRewardedAds();
        Assert.Equal(call is null ? [] : [call], svc.calls);
    }

    [Fact]
    public void Readiness_rises_with_the_service_and_stays_up_and_the_instance_outlives_its_scene()
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("Startup");
        var v = VideoAds.Instance!;
        Assert.False(v.videoready);
        svc.readyPlacements.Add("");
        // The flags follow the service on a frame, not at the moment the placement becomes ready.
        f.host.Step();
        Assert.True(v.videoready && v.rewardready);
        // The service is no longer ready, and the load below runs another frame, so the final
        // check proves that both flags hold once raised.
        svc.readyPlacements.Clear();
        f.Load("UIScene");
        Assert.False(v.IsDestroyed);
        Assert.Same(v, VideoAds.Instance);
        Assert.True(v.videoready && v.rewardready);
    }

    [Theory]
    [InlineData(VideoAdResult.Failed, true)]
    [InlineData(VideoAdResult.Skipped, false)]
    [InlineData(VideoAdResult.Finished, false)]
    public void A_finished_video_grants_nothing_and_only_a_failure_is_logged(VideoAdResult result, bool warned)
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("Startup");
        var before = Snapshot(f.store);
        // Calls the listener that start-up registered with the double, standing in for the service
        // reporting the end of a video.
        svc.listener!.OnVideoFinished("rewardedVideo", result);
        f.host.Step();
        Assert.Equal(warned, f.host.LogLines.Contains(VideoAds.FailedWarning));
        Assert.Equal(before, Snapshot(f.store));
    }

    /// <summary>
    /// Sorts the keys so that storage order cannot cause a difference. The integer's text is the
    /// fallback for GetString, which brings integer entries into the comparison too.
    /// </summary>
    static string Snapshot(StoredSettings s) => string.Join(";", s.Keys.Order().Select(k => k + "=" + s.GetString(k, s.GetInt(k).ToString())));

    [Fact]
    public void The_trailer_becomes_ready_plays_full_screen_and_can_be_skipped_only_after_a_few_seconds()
    {
        using var f = new ServicesFixture();
        f.Load("Startup");
        f.Load("UIScene");
        var trailer = f.ButtonNamed("WATCH TRAILER");
        Assert.True(f.host.RunUntil(() => trailer.interactable, 30f));
        // Read before the first trailer and compared after the second, so it covers both the
        // skipped and the completed showing.
        var before = f.store.GetInt(StoredKeys.TotalScore) + "/" + f.store.GetInt(StoredKeys.TotalGold);

        f.Press("WATCH TRAILER");
        var o = f.Overlay;
        Assert.True(o.promoView.activeSelf);
        Assert.False(o.skipButton.interactable);
        // Keys pressed before the skip is allowed do not reach the menu beneath.
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        // The two keys use four frames in total, which has to stay below SkipAfterSeconds for the
        // skip to be still locked.
        foreach (var key in new[] { KeyCode.Escape, KeyCode.Return })
        {
            f.input.Tap(key);
            f.host.Step(2);
            Assert.True(o.promoView.activeSelf);
            Assert.True(ui.IsPageActive(UIManager.MainPage), key + " reached the menu");
        }
        f.host.RunFor(ServiceOverlay.SkipAfterSeconds + 0.1f);
        Assert.True(o.skipButton.interactable);
        o.skipButton.Click();
        f.host.Step();
        Assert.False(o.promoView.activeSelf);
        Assert.False(trailer.interactable);   // the next trailer is on its way

        // Watched to the end, it closes by itself and pays nothing.
        Assert.True(f.host.RunUntil(() => trailer.interactable, 30f));
        f.Press("WATCH TRAILER");
        // Runs just past the full length without touching the skip button, so the view can have
        // closed only by itself.
        f.host.RunFor(ServiceOverlay.VideoSeconds + 0.2f);
        Assert.False(o.promoView.activeSelf);
        Assert.Equal(before, f.store.GetInt(StoredKeys.TotalScore) + "/" + f.store.GetInt(StoredKeys.TotalGold));
        Assert.DoesNotContain(VideoAds.FailedWarning, f.host.LogLines);
    }
}

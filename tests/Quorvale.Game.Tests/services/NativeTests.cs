using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class NativeTests
{
    /// <summary>
    /// Null is the one value that means no id: the empty string still produces a loader, recorded
    /// as "Ads.CreateNativeLoader " with nothing after the space.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", true)]   // an empty id counts as set
    [InlineData("unit-9", true)]
    public void The_panel_asks_for_an_ad_only_with_a_unit_id(string? id, bool requested)
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("UIScene");
        svc.calls.Clear();
        // With this flag down the null row creates no loader, whereas the next test starts from
        // the same null id with the flag up and does get one. The flag therefore has to be lowered
        // before the second load, or the id set below would not be what decides the result.
        adInitialize.initializeOnce = false;
        Native.idNative = id;
        f.Load("UIScene");
        Assert.Equal(requested ? ["Ads.CreateNativeLoader " + id, "Loader.Load"] : [],
            svc.calls.Where(c => c.Contains("Native") || c.Contains("Loader")));
        Assert.False(GameObject.FindObjectOfType<Native>()!.adNativePanel!.activeSelf);
    }

    [Fact]
    public void An_arrived_ad_fills_and_shows_the_panel_once_in_the_next_frame()
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.Load("UIScene");
        var native = GameObject.FindObjectOfType<Native>()!;
        var ad = new FakeNativeAd();
        // Deliver raises the loaded event synchronously, so the two checks below prove that the
        // handler itself leaves the panel alone until a frame runs.
        svc.loaders.Single().Deliver(ad);
        Assert.False(native.adNativePanel!.activeSelf);
        Assert.Empty(ad.registered);

        f.host.Step();
        Assert.True(native.adNativePanel.activeSelf);
        Assert.Same(ad.Icon, native.adIcon!.texture);
        Assert.Same(ad.AdChoicesLogo, native.adChoices!.texture);
        Assert.Equal(("Head", "Go", "Studio"), (native.adHeadline!.text, native.adCallToAction!.text, native.adAdvertiser!.text));
        Assert.Equal(
            [(NativeAdPart.Icon, native.adIcon.gameObject), (NativeAdPart.AdChoicesLogo, native.adChoices.gameObject),
             (NativeAdPart.Headline, native.adHeadline.gameObject), (NativeAdPart.CallToAction, native.adCallToAction.gameObject),
             (NativeAdPart.Advertiser, native.adAdvertiser.gameObject)],
            ad.registered);
        // The fake appends duplicates too, so a count still at five after three more frames shows
        // that the parts were not registered again.
        f.host.Step(3);
        Assert.Equal(5, ad.registered.Count);
    }

    [Theory]
    [InlineData("Headline")]
    [InlineData("Icon")]
    [InlineData("Call To Action")]
    public void The_house_ad_arrives_and_its_parts_open_the_promoted_games_page(string part)
    {
        using var f = new ServicesFixture();
        f.Load("Startup");
        f.Load("UIScene");
        var native = GameObject.FindObjectOfType<Native>()!;
        Assert.True(f.host.RunUntil(() => native.adNativePanel!.activeSelf, 10f));
        var game = ((HouseNativeAd)native.adNative!).promotion.game;
        Assert.Equal(game, native.adHeadline!.text);
        Assert.Empty(f.host.Services.OpenedUrls);

        // Passing true includes inactive children, and Single fails if the name is missing or
        // shared by two buttons.
        native.adNativePanel!.GetComponentsInChildren<Button>(true).Single(b => b.name == part).Click();
        Assert.True(ServiceConfig.Shipped.TryGet(game, out var url));
        Assert.Equal([url], f.host.Services.OpenedUrls);
    }

    [Fact]
    public void With_house_promotions_off_the_panel_stays_hidden()
    {
        using var f = new ServicesFixture();
        f.store.SetInt("houseAds", 0);
        f.Load("Startup");
        f.Load("UIScene");
        // Ten seconds equals the longest wait allowed for the house ad in the test above, so a
        // hidden panel here is not just a late one.
        f.host.RunFor(10f);
        Assert.False(GameObject.FindObjectOfType<Native>()!.adNativePanel!.activeSelf);
    }
}

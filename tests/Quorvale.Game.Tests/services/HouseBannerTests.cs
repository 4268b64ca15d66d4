/*
 * Checks when the house banners show, that they leave menu buttons clear, and that the settled
 * menu allocates no memory. InMenu stores the house-ads setting and then loads "Startup" before
 * "UIScene", since start-up is what asks for the top banner. The ad layer records which slots are
 * wanted, while the overlay decides whether a banner's root is active, and the tests read both
 * sides.
 */
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class HouseBannerTests
{
    /// <summary>
    /// The setting is written before any scene loads, so the overlay sees it from its first frame.
    /// </summary>
    static ServicesFixture InMenu(int houseAds = 1)
    {
        var f = new ServicesFixture();
        f.store.SetInt(GameSettings.HouseAdsKey, houseAds);
        f.Load("Startup");
        f.Load("UIScene");
        f.host.Step(2);
        return f;
    }

    static GameObject Top(ServicesFixture f) => f.Overlay.banners[(int)AdSlot.TopBanner].root;

    [Fact]
    public void The_top_banner_shows_on_the_main_page_and_opens_its_games_page_on_a_click()
    {
        using var f = InMenu();
        Assert.True(Top(f).activeSelf);
        Assert.Empty(f.host.Services.OpenedUrls);
        var banner = f.Overlay.banners[(int)AdSlot.TopBanner];
        banner.button.Click();
        Assert.True(ServiceConfig.Shipped.TryGet(banner.promotion!.game, out var url));
        Assert.Equal([url], f.host.Services.OpenedUrls);
    }

    [Theory]
    [InlineData(UIManager.MainPage)]
    [InlineData(UIManager.ShopPage)]
    [InlineData(UIManager.MissionPage)]
    [InlineData(UIManager.FirstLevelPage + 3)]
    [InlineData(UIManager.QuitPage)]
    public void No_banner_ever_covers_a_menu_button(int page)
    {
        using var f = InMenu();
        var ui = GameObject.FindObjectOfType<UIManager>()!;
        // Leaves just the page under test visible. Panels can hold empty entries, hence the null
        // check.
        foreach (var p in ui.Panels) p?.SetActive(false);
        ui.Panels[page]!.SetActive(true);
        f.host.Step(3);
        var layout = f.host.FindSystem<EventSystem>()!.layout;
        foreach (var slot in new[] { AdSlot.TopBanner, AdSlot.BottomBanner, AdSlot.SmartBanner })
        {
            f.host.Services.Ads!.Show(slot);
            f.host.Step(2);
            var b = f.Overlay.banners[(int)slot].root;
            // A slot may stay hidden on a page even after Show; it then covers nothing and is
            // skipped.
            if (!b.activeSelf) continue;
            var r = UiLayout.ScreenRect(b.transform, layout.windowSize);
            foreach (var button in layout.Buttons)
            {
                // The overlay's own buttons are left out, because a banner's click area would
                // always overlap the banner.
                if (button.transform.IsChildOf(f.Overlay.transform)) continue;
                var o = button.gameObject.GetComponent<RectTransform>()!.screenRect;
                // The comparisons are strict, so touching edges are allowed: a banner ending at x
                // = 100 does not cover a button starting at 100.
                bool overlap = o.x < r.xMax && o.xMax > r.x && o.y < r.yMax && o.yMax > r.y;
                Assert.False(overlap, $"{slot} covers {button.name}");
            }
        }
    }

    [Fact]
    public void Banners_stay_off_in_play_and_when_house_promotions_are_switched_off()
    {
        using var f = InMenu();
        f.Load("Mission1");
        f.host.Step(2);
        // The slot still counts as shown in the ad layer during play; only the overlay holds the
        // banner back.
        Assert.True(f.house.ads.IsShown(AdSlot.TopBanner));
        Assert.False(Top(f).activeSelf);

        using var off = InMenu(houseAds: 0);
        Assert.False(Top(off).activeSelf);
    }
}

[Collection("Engine")]
public class ServiceFramesTests
{
    [Fact]
    public void The_menu_with_its_banner_panel_and_trailer_allocates_nothing_per_frame()
    {
        using var f = new ServicesFixture();
        f.Load("Startup");
        f.Load("UIScene");
        var native = GameObject.FindObjectOfType<Native>()!;
        var trailer = f.ButtonNamed("WATCH TRAILER");
        // Waits for both the native panel and the trailer button, so that their loading work falls
        // before the measurement.
        Assert.True(f.host.RunUntil(() => native.adNativePanel!.activeSelf && trailer.interactable, 10f));
        f.host.Step(30);
        Assert.True(f.Overlay.banners[(int)AdSlot.TopBanner].root.activeSelf);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers this thread only, and a single byte over the 600 frames fails the
        // test.
        f.host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 600 menu frames");
    }
}

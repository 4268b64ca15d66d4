/*
 * Checks how the menu hands links to the host's services, and how ServiceConfig decides which
 * links exist. MenuFixture allows the shipped configuration on the host, so a press of a link
 * button gets through OpenUrl and ends up in OpenedUrls, while an address outside that
 * configuration is refused and logged. The menu reports the outcome in a notice that hides again
 * after a while. The configuration tests work on ServiceConfig directly and use the host mainly
 * for its log lines.
 */
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public class MenuLinksTests
{
    [Theory]
    [InlineData("RATE QUORVALE", "https://quorvale.example/store/quorvale")]
    [InlineData("MORE FROM THE STUDIO", "https://quorvale.example/studio")]
    [InlineData("PRIVACY POLICY", "https://quorvale.example/privacy")]
    [InlineData("BRACKWATER", "https://quorvale.example/store/brackwater")]
    [InlineData("MIRELODE", "https://quorvale.example/store/mirelode")]
    public void Link_buttons_open_their_configured_address(string button, string url)
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press(button);
        // Compares the whole list, so a press that opened a second address would fail too.
        Assert.Equal([url], f.host.Services.OpenedUrls);
        Assert.True(f.ui.Notice!.activeSelf);
    }

    /// <summary>
    /// Replaces the browser launch with a fixed outcome, which lets both notices be tested without
    /// starting anything.
    /// </summary>
    sealed class Opener(bool works) : IUrlOpener
    {
        public bool Open(string url) => works;
    }

    [Theory]
    [InlineData(true, "Opening")]
    [InlineData(false, "Could not open the browser")]
    public void The_link_notice_says_whether_a_browser_was_started(bool works, string notice)
    {
        using var f = new MenuFixture();
        f.host.Services.UrlOpener = new Opener(works);
        f.OpenMenu();
        f.Press("PRIVACY POLICY");
        Assert.True(f.ui.Notice!.activeSelf);
        Assert.StartsWith(notice, f.ui.NoticeText!.text);
    }

    [Fact]
    public void Share_puts_the_title_and_store_page_on_the_clipboard_and_says_so()
    {
        using var f = new MenuFixture();
        f.OpenMenu();
        f.Press("SHARE");
        // The share text is the configured title, a space and the store address. It goes to the
        // fixture's clipboard and opens no link.
        Assert.Equal("Quorvale https://quorvale.example/store/quorvale", f.clipboard.text);
        Assert.True(f.ui.Notice!.activeSelf);
        Assert.Contains("clipboard", f.ui.NoticeText!.text);
        Assert.Empty(f.host.Services.OpenedUrls);

        f.host.RunFor(UIManager.NoticeSeconds + 0.1f);
        Assert.False(f.ui.Notice.activeSelf);
    }

    /// <summary>
    /// The second row differs from the shipped privacy address in its scheme alone, so being close
    /// to a configured entry is not enough.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/")]          // not in the configuration
    [InlineData("http://quorvale.example/privacy")]     // not https
    [InlineData("file:///etc/passwd")]
    [InlineData("https://user:pw@quorvale.example/")]
    [InlineData("--help")]
    public void Addresses_that_are_not_configured_https_pages_are_refused(string url)
    {
        using var f = new MenuFixture();
        Assert.False(f.host.Services.OpenUrl(url));
        Assert.Empty(f.host.Services.OpenedUrls);
        Assert.Contains(f.host.LogLines, l => l.Contains("refused") && l.Contains(url));
    }

    [Fact]
    public void The_configuration_keeps_only_https_entries()
    {
        using var f = new MenuFixture();
        // Only store survives: privacy is not https and developer is a number where text is
        // needed. That makes the two "ignored" lines counted below.
        var cfg = ServiceConfig.Parse("""
            { "shareTitle": "Q", "links": { "store": "https://a.example/s", "privacy": "http://a.example/p", "developer": 5 } }
            """);
        Assert.Equal("Q", cfg.shareTitle);
        Assert.True(cfg.TryGet("store", out _));
        Assert.False(cfg.TryGet("privacy", out _));
        Assert.False(cfg.TryGet("developer", out _));
        Assert.Equal(2, f.host.LogLines.Count(l => l.Contains("ignored")));
    }

    [Fact]
    public void The_shipped_configuration_holds_every_entry_the_menu_names()
    {
        var cfg = ServiceConfig.Shipped;
        Assert.Equal("Quorvale", cfg.shareTitle);
        // The entry name is passed as the assertion message, so a failure tells which link is
        // absent or unacceptable.
        foreach (var e in new[] { ServiceConfig.Store, ServiceConfig.Developer, ServiceConfig.Privacy, ServiceConfig.Brackwater, ServiceConfig.Mirelode })
            Assert.True(cfg.TryGet(e, out var url) && PlatformServices.IsSafeAddress(url), e);
    }

    [Fact]
    public void A_missing_configuration_opens_nothing()
    {
        using var f = new MenuFixture();
        // An unreadable path yields a configuration without links and a log line, not an
        // exception.
        var cfg = ServiceConfig.Load("/nonexistent/services.json");
        Assert.Empty(cfg.Links);
        Assert.Contains(f.host.LogLines, l => l.Contains("cannot read"));
    }
}

using System.Globalization;
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

[Collection("Engine")]
public class PushTestTests
{
    /// <summary>
    /// Without a token nothing is posted and the flag drops from 1 to 0. With one, a successful
    /// post gives 2 and a failed post gives 0, so the number of posts is what separates a missing
    /// token from a failure.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0, 0)]
    [InlineData("", true, 0, 0)]
    [InlineData("token", true, 2, 1)]
    [InlineData("token", false, 0, 1)]
    public void The_welcome_flag_follows_the_token_and_the_post(string? token, bool postSucceeds, int welcome, int posts)
    {
        var svc = new RecordingServices { token = token, postSucceeds = postSucceeds };
        using var f = new ServicesFixture(svc.Install);
        f.store.SetInt(StoredKeys.Welcome, 1);
        f.Load("Startup");
        GameObject.FindObjectOfType<adInitialize>()!.PushTest();
        // The fallback of -1 keeps a key that was not stored from passing as a stored 0.
        Assert.Equal(welcome, f.store.GetInt(StoredKeys.Welcome, -1));
        Assert.Equal(posts, svc.posts.Count);
    }

    [Fact]
    public void The_request_is_for_this_user_ten_seconds_ahead_in_the_cultures_full_pattern_and_universal_time()
    {
        // InvariantCulture is read-only, so its pattern can be changed only on a clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.FullDateTimePattern = "dddd d MMMM yyyy '@' HH:mm:ss";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            // Ten seconds after 16:59:55 is 17:00:05, which makes the addition carry into the
            // minute and the hour.
            var r = adInitialize.WelcomeRequest("user-7", new DateTime(2026, 12, 25, 16, 59, 55, DateTimeKind.Utc));
            Assert.Equal("Welcome_Message", ((IDictionary<string, string>)r["contents"])["en"]);
            Assert.Single((IDictionary<string, string>)r["contents"]);
            Assert.Equal(["user-7"], (IEnumerable<string>)r["include_player_ids"]);
            Assert.Equal("Friday 25 December 2026 @ 17:00:05", r["send_after"]);
            // The local push service reads the same text back as the same moment.
            Assert.True(LocalPushService.TryRead(r, out _, out _, out var at));
            Assert.Equal(new DateTime(2026, 12, 25, 17, 0, 5, DateTimeKind.Utc), at);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Both 0 and 1 lead to a post and 2 suppresses it, so a failed attempt, which leaves 0, is
    /// tried again at the next start.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Continuing_from_the_start_up_sends_the_welcome_until_it_has_gone_out(int welcome, bool sends)
    {
        var svc = new RecordingServices();
        using var f = new ServicesFixture(svc.Install);
        f.store.SetInt(StoredKeys.Welcome, welcome);
        f.Load("Startup");
        f.host.RunFor(0.5f);
        f.input.Tap(KeyCode.Return);
        f.host.Step(2);
        Assert.Equal("UIScene", f.host.ActiveSceneName);
        Assert.Equal(sends ? 1 : 0, svc.posts.Count);
    }

    [Fact]
    public void The_welcome_toast_shows_at_its_send_time_in_whatever_scene_is_open()
    {
        using var f = new ServicesFixture();
        f.Load("Startup");
        f.host.RunFor(0.5f);
        f.input.Tap(KeyCode.Return);
        f.host.Step(2);
        Assert.Equal(StoredKeys.Yes, f.store.GetInt(StoredKeys.Welcome));
        float sentAt = f.host.Time.unscaledTime;

        f.Load("Mission1");
        var toast = f.Overlay.toast;
        // Stops 1.5 s short of the delay. The wait of up to 2 s below then brackets the expected
        // moment.
        f.host.RunFor(adInitialize.WelcomeDelaySeconds - 1.5f);
        Assert.False(toast.activeSelf);
        Assert.True(f.host.RunUntil(() => toast.activeSelf, 2f));
        // The lower bound is looser because the send time is text in whole seconds. Sent roughly
        // half a second past a whole one, the message loses that fraction and falls due about 0.5
        // s before the full delay has passed.
        Assert.InRange(f.host.Time.unscaledTime - sentAt, adInitialize.WelcomeDelaySeconds - 0.6f, adInitialize.WelcomeDelaySeconds + 0.1f);
        Assert.Equal("Mission1", f.host.ActiveSceneName);
        Assert.True(f.Overlay.toastText.isActiveAndEnabled);
        // The message key is never shown raw.
        Assert.Equal(ServiceOverlay.Wording(adInitialize.WelcomeMessage), f.Overlay.toastText.text);
        Assert.DoesNotContain("_", f.Overlay.toastText.text);

        f.host.RunFor(ServiceOverlay.ToastSeconds + 0.1f);
        Assert.False(toast.activeSelf);
    }
}

/*
 * Supplies the test doubles for the ad, video, push and games services. RecordingServices plays
 * all four roles in one object, so calls to different services land in one list in the order they
 * were made, and its Install method puts it into a PlatformServices. Its callbacks run before the
 * call returns, which lets tests check results without stepping the host. BrokenServices throws
 * from the same interfaces, and FakeNativeAd is the ad that a test hands to a recorded Loader.
 */
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Services;

/// <summary>Records every call to the four services as a line of text; answers as told.</summary>
public sealed class RecordingServices : IAdLayer, IVideoAdService, IPushService, IGameServices
{
    /// <summary>
    /// Tests compare these lines as exact text, so changing a format string below breaks their
    /// expectations. IsReady, RequestIds and Post add no line here, which keeps readiness polling
    /// out of the comparisons.
    /// </summary>
    public readonly List<string> calls = new();
    /// <summary>
    /// Holds the request dictionaries themselves, not copies, so a later change by the caller would
    /// show here.
    /// </summary>
    public readonly List<IDictionary<string, object>> posts = new();
    public readonly List<Loader> loaders = new();
    public readonly HashSet<string> readyPlacements = new();   // "" is the default placement
    public string? token = "token";
    public bool postSucceeds = true, signInSucceeds = true;
    /// <summary>
    /// Keeps the listener added last, so a test can raise video events on it directly.
    /// </summary>
    public IVideoAdListener? listener;

    public void Initialize(string appId) => calls.Add("Ads.Initialize " + appId);
    public void EnableLeftBanner() => calls.Add("Ads.EnableLeftBanner");
    public void Prepare(AdUnit unit, string unitId) => calls.Add($"Ads.Prepare {unit} {unitId}");
    public void Show(AdSlot slot) => calls.Add("Ads.Show " + slot);
    public void Hide(AdSlot slot) => calls.Add("Ads.Hide " + slot);
    public void RequestVideo(bool rewarded) => calls.Add("Ads.RequestVideo " + rewarded);

    /// <summary>
    /// The loader is kept as well as returned, because the test needs the same instance later to
    /// deliver an ad through it.
    /// </summary>
    public INativeAdLoader CreateNativeLoader(string unitId)
    {
        calls.Add("Ads.CreateNativeLoader " + unitId);
        var l = new Loader(this);
        loaders.Add(l);
        return l;
    }

    /// <summary>
    /// Load only notes the request and no ad follows by itself. Deliver raises the event on the
    /// calling thread, and does nothing if there is no subscriber.
    /// </summary>
    public sealed class Loader(RecordingServices owner) : INativeAdLoader
    {
        public event EventHandler<NativeAdEventArgs>? NativeAdLoaded;
        public void Load(AdRequest request) => owner.calls.Add("Loader.Load");
        public void Deliver(INativeAd ad) => NativeAdLoaded?.Invoke(this, new NativeAdEventArgs(ad));
    }

    public void AddListener(IVideoAdListener l)
    {
        listener = l;
        calls.Add("Video.AddListener");
    }

    public void Initialize(string gameId, bool testMode) => calls.Add($"Video.Initialize {gameId} {testMode}");
    /// <summary>
    /// A null placement is looked up as "", so adding "" to the set makes both spellings of the
    /// default ready.
    /// </summary>
    public bool IsReady(string? placement) => readyPlacements.Contains(placement ?? "");
    /// <summary>
    /// Implemented explicitly, so it is reached through IVideoAdService and stays apart from the
    /// Show that takes an ad slot.
    /// </summary>
    void IVideoAdService.Show(string? placement) => calls.Add("Video.Show " + (placement ?? "default"));

    public void Initialize(string appId, Action<string> onOpened) => calls.Add("Push.Initialize " + appId);
    /// <summary>
    /// Answers at once with a fixed user and whatever token holds at that moment, so a test has to
    /// set token before the request is made.
    /// </summary>
    public void RequestIds(Action<string, string?> onIds) => onIds("user-1", token);

    /// <summary>
    /// The request is stored even when the post is set to fail, so posts counts attempts and not
    /// successes.
    /// </summary>
    public void Post(IDictionary<string, object> request, Action<bool> onDone)
    {
        posts.Add(request);
        onDone(postSucceeds);
    }

    public bool IsSignedIn { get; private set; }
    public int PopupGravity { get; set; }

    public void SignIn(Action<bool> onDone)
    {
        calls.Add("Games.SignIn");
        // Set before the callback runs, so code inside onDone already sees the new state.
        IsSignedIn = signInSucceeds;
        onDone(signInSucceeds);
    }

    public void ShowAchievements() => calls.Add("Games.ShowAchievements");
    /// <summary>
    /// The percentage is formatted in the current culture: 12.5 may be recorded as "12.5" or
    /// "12,5".
    /// </summary>
    public void SetProgress(string id, double percent, Action<bool> d) { calls.Add($"Games.SetProgress {id} {percent}"); d(true); }
    public void AddSteps(string id, int steps, Action<bool> d) { calls.Add($"Games.AddSteps {id} {steps}"); d(true); }
    public void PostScore(string boardId, long score, Action<bool> d) { calls.Add($"Games.PostScore {boardId} {score}"); d(true); }

    /// <summary>
    /// Has the shape of the ServicesFixture constructor's argument, so it can be passed as
    /// svc.Install and runs before the host is created.
    /// </summary>
    public void Install(PlatformServices s)
    {
        s.Ads = this;
        s.Video = this;
        s.Push = this;
        s.Games = this;
    }
}

/// <summary>Services that are down: every call throws.</summary>
public sealed class BrokenServices : IAdLayer, IVideoAdService, IPushService, IGameServices
{
    /// <summary>
    /// Returns the exception instead of throwing it, so that "throw Down()" can be the body of a
    /// member with any return type. Callbacks are not invoked, so a caller sees the exception and
    /// no answer.
    /// </summary>
    static Exception Down() => new InvalidOperationException("service unavailable");

    public void Initialize(string appId) => throw Down();
    public void EnableLeftBanner() => throw Down();
    public void Prepare(AdUnit unit, string unitId) => throw Down();
    public void Show(AdSlot slot) => throw Down();
    public void Hide(AdSlot slot) => throw Down();
    public void RequestVideo(bool rewarded) => throw Down();
    public INativeAdLoader CreateNativeLoader(string unitId) => throw Down();
    public void AddListener(IVideoAdListener l) => throw Down();
    public void Initialize(string gameId, bool testMode) => throw Down();
    public bool IsReady(string? placement) => throw Down();
    void IVideoAdService.Show(string? placement) => throw Down();
    public void Initialize(string appId, Action<string> onOpened) => throw Down();
    public void RequestIds(Action<string, string?> onIds) => throw Down();
    public void Post(IDictionary<string, object> request, Action<bool> onDone) => throw Down();
    public bool IsSignedIn => throw Down();
    public int PopupGravity { get => throw Down(); set => throw Down(); }
    public void SignIn(Action<bool> onDone) => throw Down();
    public void ShowAchievements() => throw Down();
    public void SetProgress(string id, double percent, Action<bool> d) => throw Down();
    public void AddSteps(string id, int steps, Action<bool> d) => throw Down();
    public void PostScore(string boardId, long score, Action<bool> d) => throw Down();
}

/// <summary>A native ad that records which objects were registered for which part.</summary>
public sealed class FakeNativeAd : INativeAd
{
    /// <summary>
    /// Keeps registration order and repeats, so tests can check both the sequence of parts and that
    /// it happened once.
    /// </summary>
    public readonly List<(NativeAdPart part, GameObject go)> registered = new();
    /// <summary>
    /// Created once per ad, so repeated reads return the same texture and tests can compare by
    /// reference.
    /// </summary>
    public Texture2D Icon { get; } = new(4, 4);
    public Texture2D AdChoicesLogo { get; } = new(2, 2);
    public string Headline => "Head";
    public string CallToAction => "Go";
    public string Advertiser => "Studio";

    public bool Register(NativeAdPart part, GameObject shownBy)
    {
        registered.Add((part, shownBy));
        return true;
    }
}

// ServiceOverlay — what the local service stand-ins put on screen, over every scene: house banners, the trailer and
// interstitial, notification toasts and the achievements screen. One persistent object, built once.
using System.Numerics;
using Quorvale.Game.Flow;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Services;

/// <summary>
/// Draws the house services' promotions and notices on one canvas that outlives scene loads, and
/// tells the video service, if one was passed, how a trailer ended. Create builds every view once
/// and hidden; later calls fill in texts and switch objects on or off. Requests either act at once,
/// as OpenStill, PlayVideo and OpenAchievements do, or wait in a queue that Update drains when they
/// fall due. Update then runs the toast, the promotion and the banners in that order, because
/// banner visibility depends on the other two. Trailers and stills share one view and one set of
/// fields, so one shows at a time.
/// </summary>
public sealed class ServiceOverlay : GameBehaviour
{
    public const int SortingOrder = 1000;
    /// <summary>Real seconds: banner rotation, toast life, trailer length and when it may be skipped.</summary>
    public const float RotateSeconds = 20f, ToastSeconds = 6f, VideoSeconds = 15f, SkipAfterSeconds = 5f;
    public static readonly Vector2 BannerSize = new(320f, 50f);

    /// <summary>
    /// Promotion stays null until UpdateBanners hands out the first one; until then the banner
    /// stays hidden and its click does nothing.
    /// </summary>
    public sealed class Banner
    {
        public GameObject root = null!;
        public Button button = null!;
        public RawImage art = null!;
        public Text headline = null!, tagline = null!;
        public HousePromotion? promotion;
    }

    /// <summary>
    /// The key ties a row to Achievements.Earned. Name and how are worded once at build time, while
    /// OpenAchievements rewrites the badge, mark and state.
    /// </summary>
    public sealed class Row
    {
        public string key = "";
        public Image badge = null!;
        public Text mark = null!, name = null!, how = null!, state = null!;
    }

    HouseServices house = null!;
    public Canvas canvas = null!;
    /// <summary>
    /// The index doubles as the AdSlot value in UpdateBanners, so the order in which Build fills
    /// this array must match that enum's numbers.
    /// </summary>
    public readonly Banner[] banners = new Banner[3];
    public GameObject toast = null!;
    public Text toastText = null!;
    public GameObject promoView = null!;
    public RawImage promoArt = null!;
    public Text promoTitle = null!, promoLine = null!, promoTag = null!;
    public Image promoProgress = null!;
    public Button skipButton = null!, promoOpen = null!;
    Text skipLabel = null!;
    public GameObject achievementsView = null!;
    public Text achievementsCount = null!;
    public readonly List<Row> rows = new(16);

    /// <summary>
    /// Due times here are on the house.Now clock, while pendingToasts holds UTC times; the two must
    /// not be mixed.
    /// </summary>
    readonly List<(HouseAdLayer.IPendingAd ad, float at)> pendingAds = new(2);
    readonly List<(string text, DateTime at)> pendingToasts = new(2);
    float toastLeft;
    /// <summary>
    /// The message as it was queued, not its Wording, because push.Opened is given this text when
    /// the toast is clicked.
    /// </summary>
    string shownToast = "";
    /// <summary>
    /// Next rotation on the house.Now clock. It starts at zero, so the first Update with a clock at
    /// or past zero rotates at once.
    /// </summary>
    float rotateAt;

    // The trailer or interstitial on screen.
    HousePromotion? promo;
    string promoPlacement = "";
    /// <summary>
    /// Who hears the result; null for a still, and cleared by EndPromo so that one showing reports
    /// once.
    /// </summary>
    HouseVideoService? promoEndsTo;
    bool promoIsVideo;
    float promoTime;
    /// <summary>
    /// Last countdown number written to the skip button; -1 matches no real value, so the first
    /// UpdatePromo of a trailer refreshes the label.
    /// </summary>
    int skipShown = -1;
    /// <summary>
    /// Indexed by whole seconds left, so it needs an entry for each value from 0 to
    /// SkipAfterSeconds; a longer wait needs more entries here and a wider clamp in UpdatePromo.
    /// </summary>
    static readonly string[] skipIn = ["SKIP", "SKIP IN 1", "SKIP IN 2", "SKIP IN 3", "SKIP IN 4", "SKIP IN 5"];

    /// <summary>The trailer, interstitial or achievements screen covers the screen.</summary>
    public bool ModalOpen => promoView.activeSelf || achievementsView.activeSelf;

    public static ServiceOverlay Create(HouseServices house)
    {
        var go = new GameObject("Service Overlay");
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        DontDestroyOnLoad(go);
        var o = go.AddComponent<ServiceOverlay>();
        // Has to be set before the first Update, which reads house.Now straight away.
        o.house = house;
        o.canvas = canvas;
        o.Build();
        return o;
    }

    // ---------- building ----------

    void Build()
    {
        var root = gameObject;
        // Anchor y runs downward: 0 is the top edge and 1 the bottom, so a negative y offset lifts
        // an element off the bottom edge.
        banners[0] = MakeBanner(root, "Top Banner", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 72f), BannerSize));
        banners[1] = MakeBanner(root, "Bottom Banner", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), BannerSize));
        banners[2] = MakeBanner(root, "Smart Banner", r =>
        {
            // Anchors at both sides with a zero width delta make this banner as wide as the
            // canvas; only its height comes from BannerSize.
            r.anchorMin = new Vector2(0f, 1f);
            r.anchorMax = new Vector2(1f, 1f);
            r.pivot = new Vector2(0.5f, 1f);
            r.anchoredPosition = Vector2.Zero;
            r.sizeDelta = new Vector2(0f, BannerSize.Y);
        });
        BuildPromo(root);
        BuildAchievements(root);
        BuildToast(root);
    }

    Banner MakeBanner(GameObject parent, string name, Action<RectTransform> place)
    {
        var b = new Banner();
        var face = Box(parent, name, Card, 6f);
        place(face.rectTransform);
        b.root = face.gameObject;
        b.button = face.gameObject.AddComponent<Button>();
        b.button.targetGraphic = face;
        b.button.colors = Colors(Style.Normal);
        // The promotion is read at click time, so after a rotation the click opens the page of
        // what is showing now.
        b.button.clicked += () => { if (b.promotion is not null) house.OpenPage(b.promotion); };
        var edge = Box(b.root, "Edge", CardEdge, 6f, false);
        edge.outline = 1f;
        edge.rectTransform.Stretch();
        b.art = Node(b.root, "Art").AddComponent<RawImage>();
        b.art.raycastTarget = false;
        b.art.rectTransform.Place(Vector2.Zero, new Vector2(3f, 3f), new Vector2(78f, 44f), Vector2.Zero);
        b.headline = Label(b.root, "Headline", 90, 5, 150, 22, "", 17, TextMain, TextAnchor.MiddleLeft, true);
        b.tagline = Label(b.root, "Tagline", 90, 26, 160, 20, "", 11, TextDim);
        var mark = Picture(b.root, "House Mark", 0, 0, 12, 12, HouseArt.HouseMark());
        mark.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(12f, 12f));
        var cta = Box(b.root, "Call To Action", 252, 14, 60, 26, Accent, 5f);
        cta.raycastTarget = false;
        Label(cta.gameObject, "Text", 0, 0, 60, 26, "VIEW", 12, Ink, TextAnchor.MiddleCenter, true);
        // Hidden until UpdateBanners finds that its slot is shown and there is room for it.
        b.root.SetActive(false);
        return b;
    }

    void BuildPromo(GameObject parent)
    {
        var back = Box(parent, "Promotion", new Color(0f, 0f, 0f, 1f), 0f);
        back.rectTransform.Stretch();
        promoView = back.gameObject;
        promoArt = Node(promoView, "Art").AddComponent<RawImage>();
        promoArt.raycastTarget = false;
        promoArt.rectTransform.Stretch();
        var shade = Box(promoView, "Shade", new Color(0f, 0f, 0f, 0.35f), 0f, false);
        shade.rectTransform.Stretch();
        var low = Box(promoView, "Lower Shade", new Color(0f, 0f, 0f, 0.55f), 0f, false);
        low.rectTransform.anchorMin = new Vector2(0f, 1f);
        low.rectTransform.anchorMax = new Vector2(1f, 1f);
        low.rectTransform.pivot = new Vector2(0.5f, 1f);
        low.rectTransform.sizeDelta = new Vector2(0f, 250f);

        promoTag = Label(promoView, "Tag", "", 16, Accent, TextAnchor.MiddleLeft, true);
        promoTag.rectTransform.Place(Vector2.Zero, new Vector2(40f, 28f), new Vector2(600f, 26f));
        promoTitle = Label(promoView, "Title", "", 84, TextMain, TextAnchor.LowerLeft, true);
        promoTitle.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -200f), new Vector2(1000f, 110f));
        promoLine = Label(promoView, "Line", "", 26, TextMain, TextAnchor.MiddleLeft);
        promoLine.rectTransform.Place(new Vector2(0f, 1f), new Vector2(44f, -150f), new Vector2(1000f, 40f));

        var track = Box(promoView, "Track", new Color(1f, 1f, 1f, 0.18f), 2f, false);
        track.rectTransform.anchorMin = new Vector2(0f, 1f);
        track.rectTransform.anchorMax = new Vector2(1f, 1f);
        track.rectTransform.pivot = new Vector2(0.5f, 1f);
        track.rectTransform.anchoredPosition = new Vector2(0f, -24f);
        track.rectTransform.sizeDelta = new Vector2(-80f, 5f);
        promoProgress = Box(track.gameObject, "Fill", Accent, 2f, false);
        promoProgress.rectTransform.Stretch();
        // With a horizontal fill, UpdatePromo moves the bar through fillAmount alone and leaves
        // its rectangle stretched over the track.
        promoProgress.fillMethod = ImageFill.Horizontal;

        promoOpen = FillButton(promoView, "See The Game", "SEE THE GAME", Accent, 6f, 18, null, "", labelColor: Ink);
        promoOpen.gameObject.Rect().Place(new Vector2(0f, 1f), new Vector2(40f, -52f), new Vector2(220f, 52f));
        promoOpen.colors = Colors(Style.Primary);
        promoOpen.clicked += () => { if (promo is not null) house.OpenPage(promo); };

        // Until the trailer may be skipped, Escape and Enter stop here instead of reaching the page beneath.
        var hold = Node(promoView, "Hold Keys").AddComponent<Button>();
        // Holds the same two keys as the skip button below, which cannot take them while it is not
        // interactable.
        hold.shortcut = KeyCode.Escape;
        hold.isDefault = true;

        skipButton = FillButton(promoView, "Skip", "SKIP", Color.white, 6f, 18, null, "");
        skipButton.colors = Colors(Style.Normal);
        skipButton.gameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(-40f, -52f), new Vector2(180f, 52f));
        skipButton.shortcut = KeyCode.Escape;
        skipButton.isDefault = true;
        // A still closes through this path too; its promoEndsTo is null, so nobody is told of a
        // skip.
        skipButton.clicked += () => EndPromo(VideoAdResult.Skipped);
        // FillButton returns just the button, so its label is looked up here; OpenPromo and
        // UpdatePromo rewrite it and rely on it being there.
        skipLabel = skipButton.GetComponentInChildren<Text>()!;
        promoView.SetActive(false);
    }

    void BuildAchievements(GameObject parent)
    {
        var shade = Box(parent, "Achievements", new Color(0f, 0f, 0f, 0.7f), 0f);
        shade.rectTransform.Stretch();
        achievementsView = shade.gameObject;
        var dialog = Box(achievementsView, "Dialog", Dialog, 10f);
        dialog.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1160f, 640f));
        var d = dialog.gameObject;
        Box(d, "Rule", 0, 0, 1160, 5, Accent, 1f).raycastTarget = false;
        Label(d, "Heading", 40, 26, 600, 50, "ACHIEVEMENTS", 38, TextMain, TextAnchor.MiddleLeft, true);
        achievementsCount = Label(d, "Count", 40, 76, 600, 26, "", 18, Accent, TextAnchor.MiddleLeft, true);
        var close = FillButton(d, "Close", 1000, 30, 120, 48, "CLOSE", PlainButton, null, "", fontSize: 18);
        close.shortcut = KeyCode.Escape;
        close.isDefault = true;
        close.clicked += CloseAchievements;

        const float top = 120f, rowH = 62f, colW = 540f;
        var all = AchievementList.All;
        for (int i = 0; i < all.Length; i++)
        {
            int col = i < 8 ? 0 : 1, line = i < 8 ? i : i - 8;
            float x = 40f + col * (colW + 40f), y = top + line * rowH;
            var row = new Row { key = all[i].key };
            var plate = Box(d, "Row " + all[i].key, x, y, colW, rowH - 8f, Card, 6f);
            plate.raycastTarget = false;
            var p = plate.gameObject;
            row.badge = Box(p, "Badge", 10, 9, 36, 36, PlainButton, 18f);
            row.badge.raycastTarget = false;
            row.mark = Label(row.badge.gameObject, "Mark", 0, 0, 36, 36, "", 18, Ink, TextAnchor.MiddleCenter, true);
            row.name = Label(p, "Name", 60, 5, 330, 24, all[i].name, 18, TextMain, TextAnchor.MiddleLeft, true);
            row.how = Label(p, "How", 60, 28, 380, 20, all[i].howEarned, 14, TextDim);
            row.state = Label(p, "State", colW - 130, 0, 116, rowH - 8f, "", 14, TextDim, TextAnchor.MiddleRight, true);
            rows.Add(row);
        }
        achievementsView.SetActive(false);
    }

    void BuildToast(GameObject parent)
    {
        var box = Box(parent, "Notification", new Color(0.09f, 0.11f, 0.13f, 0.97f), 8f);
        // Covers y 80 to 144, which overlaps the top banner at 72 to 122; UpdateBanners therefore
        // hides that banner while a toast is up.
        box.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(460f, 64f));
        toast = box.gameObject;
        var edge = Box(toast, "Edge", Accent, 2f, false);
        edge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(4f, 44f));
        Label(toast, "From", 18, 8, 300, 18, "QUORVALE  |  NOTIFICATION", 12, Accent, TextAnchor.MiddleLeft, true);
        toastText = Label(toast, "Text", 18, 28, 420, 28, "", 20, TextMain, TextAnchor.MiddleLeft, true);
        var b = toast.AddComponent<Button>();
        b.targetGraphic = box;
        b.colors = Colors(Style.Normal);
        b.clicked += () =>
        {
            // Reports the queued text, then hides the toast. The next due toast can follow in a
            // later Update.
            house.push.Opened(shownToast);
            toast.SetActive(false);
        };
        toast.SetActive(false);
    }

    // ---------- what the stand-ins ask for ----------

    public void DeliverLater(HouseAdLayer.IPendingAd ad, float at) => pendingAds.Add((ad, at));

    /// <summary>What a player reads for a notification: its message key in words, any other text as it came.</summary>
    public static string Wording(string message) => message switch
    {
        adInitialize.WelcomeMessage => "Welcome to Quorvale, soldier!",
        _ => message,
    };

    public void DeliverAt(string text, DateTime utc) => pendingToasts.Add((text, utc));

    public void OpenStill(HousePromotion p)
    {
        OpenPromo(p, "interstitial", false, false, null);
    }

    public void CloseStill()
    {
        // The view is shared, so the promoIsVideo check keeps a request to close a still from
        // cutting off a trailer.
        if (promoView.activeSelf && !promoIsVideo) EndPromo(VideoAdResult.Skipped);
    }

    public void PlayVideo(HousePromotion p, string placement, bool testMode, HouseVideoService? endsTo) =>
        OpenPromo(p, placement, true, testMode, endsTo);

    void OpenPromo(HousePromotion p, string placement, bool video, bool testMode, HouseVideoService? endsTo)
    {
        // A promotion already on screen gives way; its service hears that it was cut short.
        if (promoView.activeSelf) EndPromo(VideoAdResult.Skipped);
        // The fields are overwritten only after the old promotion has ended, because EndPromo
        // reports with the old placement and listener.
        promo = p;
        promoPlacement = placement;
        promoIsVideo = video;
        promoEndsTo = endsTo;
        promoTime = 0f;
        skipShown = -1;
        promoArt.texture = HouseArt.KeyArt(p.game);
        promoTitle.text = p.headline;
        promoLine.text = p.tagline;
        promoTag.text = video ? (testMode ? "TRAILER  |  TEST MODE" : "TRAILER") : "FROM THE STUDIO";
        // The fill's parent is the track, so switching the parent hides the whole bar for a still,
        // which has no running time to show.
        promoProgress.transform.parent!.gameObject.SetActive(video);
        // A still can be closed at once; a trailer's button stays off until UpdatePromo has
        // counted the wait down to zero.
        skipButton.interactable = !video;
        skipLabel.text = video ? skipIn[5] : "CLOSE";
        promoView.SetActive(true);
    }

    void EndPromo(VideoAdResult result)
    {
        // Ending a promotion that is already closed does nothing, so a late or repeated call sends
        // no second result.
        if (!promoView.activeSelf) return;
        promoView.SetActive(false);
        // The listener is copied and cleared before it is called, so if Ended starts another
        // promotion, that one's own listener is not wiped afterwards.
        var to = promoEndsTo;
        promoEndsTo = null;
        to?.Ended(promoPlacement, result);
    }

    public void OpenAchievements()
    {
        // Earned states are read once per opening; an achievement earned while the screen is up
        // shows the next time it opens.
        int earned = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            bool on = Achievements.Earned(r.key);
            if (on) earned++;
            r.badge.color = on ? Success : PlainButton;
            r.mark.text = on ? "+" : "";
            r.state.text = on ? "EARNED" : "NOT YET";
            r.state.color = on ? Success : TextDim;
            r.name.color = on ? TextMain : TextDim;
        }
        achievementsCount.text = earned + " OF " + rows.Count + " EARNED";
        achievementsView.SetActive(true);
    }

    public void CloseAchievements() => achievementsView.SetActive(false);

    // ---------- per frame ----------

    public override void Update()
    {
        // Unscaled time keeps toasts and trailers running at real speed when the game's time scale
        // is changed or zero.
        float dt = Time.unscaledDeltaTime;
        float now = house.Now;

        // Runs backwards so that RemoveAt does not shift entries still to be visited. An ad that
        // is due but whose TryDeliver returns false stays queued and is tried again next frame.
        for (int i = pendingAds.Count - 1; i >= 0; i--)
            if (now >= pendingAds[i].at && pendingAds[i].ad.TryDeliver()) pendingAds.RemoveAt(i);

        // Toast and promotion go before the banners, so a toast or trailer that opens or ends here
        // is already counted in this frame's banner check.
        UpdateToast(dt);
        if (promoView.activeSelf) UpdatePromo(dt);
        UpdateBanners(now);
    }

    void UpdateToast(float dt)
    {
        if (toast.activeSelf)
        {
            toastLeft -= dt;
            if (toastLeft <= 0f) toast.SetActive(false);
            // One toast at a time: while one is up, or in the frame it runs out, no queued one is
            // looked at.
            return;
        }
        if (pendingToasts.Count == 0) return;
        var utc = house.host.Services.UtcNow().ToUniversalTime();
        for (int i = 0; i < pendingToasts.Count; i++)
        {
            // Takes the first due entry in the order of queuing, not the earliest due time;
            // entries not yet due are passed over and kept.
            if (utc < pendingToasts[i].at) continue;
            shownToast = pendingToasts[i].text;
            pendingToasts.RemoveAt(i);
            toastText.text = Wording(shownToast);
            toastLeft = ToastSeconds;
            toast.SetActive(true);
            return;
        }
    }

    void UpdatePromo(float dt)
    {
        promoTime += dt;
        // A slow push-in keeps the still art alive.
        promoArt.rectTransform.scale = 1f + 0.06f * Mathf.Clamp01(promoTime / VideoSeconds);
        // A still gets the zoom but has no progress, countdown or automatic end; it stays until it
        // is closed or replaced.
        if (!promoIsVideo) return;
        promoProgress.fillAmount = Mathf.Clamp01(promoTime / VideoSeconds);
        // Rounds the time left up: at 0.2 s, 4.8 becomes 5; at 4.3 s, 0.7 becomes 1; from 5 s on
        // it is 0 and the button unlocks. The clamp keeps the number inside skipIn.
        int wait = Math.Clamp((int)MathF.Ceiling(SkipAfterSeconds - promoTime), 0, 5);
        // Label and button are touched only when the whole second changes, not in every frame.
        if (wait != skipShown)
        {
            skipShown = wait;
            skipLabel.text = skipIn[wait];
            skipButton.interactable = wait == 0;
        }
        // Running to the end is the one path that reports Finished; closing or being replaced
        // reports Skipped.
        if (promoTime >= VideoSeconds) EndPromo(VideoAdResult.Finished);
    }

    void UpdateBanners(float now)
    {
        bool rotate = now >= rotateAt;
        // Counted from now rather than from the missed time, so a long stall leads to one rotation
        // and not several in a row.
        if (rotate) rotateAt = now + RotateSeconds;
        bool room = HouseServices.PromotionsOn && HouseAdSpace.Open && !ModalOpen;
        for (int i = 0; i < banners.Length; i++)
        {
            var b = banners[i];
            // Hidden banners rotate too, and one still without a promotion asks again every frame.
            // CoversControl comes last in the test below because it walks the whole layout, which
            // the cheaper checks often spare.
            if (rotate || b.promotion is null) SetPromotion(b, house.NextPromotion());
            // A notification takes the top banner's place while it shows.
            bool show = room && b.promotion is not null && house.ads.IsShown((AdSlot)i) && !(i == 0 && toast.activeSelf)
                        && !CoversControl(b.root.transform);
            if (b.root.activeSelf != show) b.root.SetActive(show);
        }
    }

    static void SetPromotion(Banner b, HousePromotion? p)
    {
        // With no promotion on offer the banner keeps its old one, and being given the same one
        // again leaves art and texts alone.
        if (p is null || ReferenceEquals(p, b.promotion)) return;
        b.promotion = p;
        b.art.texture = HouseArt.KeyArt(p.game);
        b.headline.text = p.headline;
        b.tagline.text = p.tagline;
    }

    /// <summary>A banner never sits over a button or a line of text of the scene's own pages.</summary>
    bool CoversControl(Transform banner)
    {
        var events = house.host.FindSystem<EventSystem>();
        // Without an event system there is no layout to compare with, so the banner counts as
        // clear.
        if (events is null) return false;
        var layout = events.layout;
        var r = UiLayout.ScreenRect(banner, layout.windowSize);
        const float gap = 4f;
        var items = layout.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // The overlay's own items are left out; otherwise a visible banner would collide with
            // its own button and hide itself.
            if (ReferenceEquals(it.canvas, canvas)) continue;
            // Hit areas, non-empty texts and images that belong to a button block a banner; a
            // plain picture or an empty label may be covered.
            bool solid = it.kind == UiItemKind.HitArea
                         || it.kind == UiItemKind.Text && ((Text)it.component).text.Length > 0
                         || it.kind == UiItemKind.Image && layout.ButtonOf((Image)it.component) is not null;
            if (!solid) continue;
            var o = it.rect;
            // Overlap test with the banner grown by the gap on each side. If the banner ends at x
            // = 800, a control starting at 803 blocks it and one starting at 804 does not,
            // provided they also overlap in height.
            if (o.x < r.xMax + gap && o.xMax > r.x - gap && o.y < r.yMax + gap && o.yMax > r.y - gap) return true;
        }
        return false;
    }
}

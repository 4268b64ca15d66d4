// MenuScene — builds "UIScene": the area backdrop, the menu controller and every menu page.
using System.Numerics;
using Quorvale.Game.Flow;
using Quorvale.Game.Services;
using Quorvale.Game.Art;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Builds the menu scene in code: Build creates the UIManager first, then the canvas, then the
/// pages, and ends by handing the page array to that controller. The page methods return their root
/// object and, on the way, store texts, buttons and bars that change later in the controller's
/// fields and lists. Builder binds buttons to UIManager methods by name, so a press reaches the
/// click sound first and the operation second. Later children of the canvas draw over earlier ones,
/// so the order of calls in Build also sets the layering.
/// </summary>
public static class MenuScene
{
    const float BarHeight = 64f;

    public static void Build(Scene scene)
    {
        // Read once, and passed on to the mission and level pages so that they agree with the
        // backdrop. With five levels per area, 7 cleared gives 7 / 5 = 1, the second area; 20
        // cleared gives 4, which the clamp brings back to 3, the last area.
        int cleared = StoredValues.Levels;
        // The backdrop shows the area the player's next level is in.
        MenuBackdrop.Build(Math.Clamp(cleared / MissionAreas.LevelsPerArea, 0, MissionAreas.All.Length - 1));

        // The controller has to exist before any page, because buttons bind to it and the page
        // methods fill its fields and lists while they build.
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        ui.links = ServiceConfig.Shipped;
        ui.Btn_Click = ClickClip();
        var (ads, games) = ServiceSceneParts.Menu(ServiceConfig.Shipped);
        new GameObject("Menu Music").AddComponent<MenuMusic>();
        GameSettings.ApplyAll();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();

        // Indexed by the UIManager page constants, not by build order. A slot that gets no page
        // stays null, hence the nullable element type.
        var pages = new GameObject?[14];
        var b = new Builder(ui);

        pages[UIManager.MainPage] = MainPage(canvas, b);
        ServiceSceneParts.NativePanel(pages[UIManager.MainPage]!);
        ServiceSceneParts.TrailerButton(pages[UIManager.MainPage]!, ads, 660f, 636f, 240f, 56f).OnClick(ui, nameof(UIManager.btnclick));
        pages[UIManager.SidePanel] = ServiceRecord(canvas, ui, games);
        pages[UIManager.LinksPanel] = LinksPanel(canvas, b);
        pages[UIManager.MissionPage] = MissionPage(canvas, b, cleared);
        // Each area takes the slot FirstLevelPage + a, so the level pages must have consecutive
        // slots. Each call also appends its tiles to ui.LevelsBtn, which makes this loop's order
        // the order of that list.
        for (int a = 0; a < MissionAreas.All.Length; a++)
            pages[UIManager.FirstLevelPage + a] = LevelPage(canvas, b, ui, a, cleared);
        pages[UIManager.LoadingPage] = LoadingPage(canvas, ui);
        // Built after the pages above so that it draws over them, and before the shop so that the
        // shop can cover it.
        TopBar(canvas, b, ui);
        // The shop page has a header of its own with the balances, drawn over the top bar.
        pages[UIManager.ShopPage] = BuildShopPage(canvas, ui);
        Notice(canvas, ui);
        pages[UIManager.QuitPage] = QuitPage(canvas, b);
        // Settings cover every page; BACK brings the main page back.
        var settings = SettingsPage.Build(canvas.transform);
        // These three make up the main view: the page and its two side panels. They go to the
        // settings page as one array, so a panel added to the main view belongs in it too.
        var main = pages[UIManager.MainPage]!;
        GameObject?[] cover = [main, pages[UIManager.SidePanel], pages[UIManager.LinksPanel]];
        // The main page is built before the settings page exists, so the opening action is
        // attached here. The button is found by its label, and changing that label on the main
        // page alone makes ButtonIn throw.
        ButtonIn(main, "SETTINGS").clicked += () => settings.Open(cover);
        if (LaunchOptions.TakingShots && LaunchOptions.Scene == "UIScene")
        {
            // Added only for a screenshot run of this scene. It gets the same view and cover array
            // as the SETTINGS button, so both work on the same pages.
            var tour = ui.gameObject.AddComponent<SettingsTour>();
            tour.view = settings;
            tour.cover = cover;
        }

        // The slots go over in order, nulls included. Dropping the nulls would shift later pages
        // away from their UIManager constants.
        ui.Panels.AddRange(pages);
    }

    /// <summary>Makes the menu's buttons: every press clicks, then calls its operation on the controller.</summary>
    sealed class Builder(UIManager ui)
    {
        /// <summary>
        /// The label doubles as the object's name, which is what ButtonIn searches for. The
        /// optional s and i are the argument passed to the method, so one controller method can
        /// serve several buttons, as Back and Menubtnz do.
        /// </summary>
        public Button Make(GameObject parent, string label, string method, string? s = null, int? i = null,
            Style style = Style.Normal, int fontSize = 24, TextAnchor align = TextAnchor.MiddleCenter, bool edge = true)
        {
            var btn = MakeButton(parent, label, label, style, fontSize, align, edge);
            btn.OnClick(ui, nameof(UIManager.btnclick));
            btn.OnClick(ui, method, s, i);
            return btn;
        }
    }

    /// <summary>
    /// Returns the first button whose name matches exactly. A missing name throws while the scene
    /// is being built, instead of leaving a button that does nothing.
    /// </summary>
    static Button ButtonIn(GameObject page, string name)
    {
        foreach (var btn in page.GetComponentsInChildren<Button>(true))
            if (btn.name == name) return btn;
        throw new InvalidOperationException("no button " + name);
    }

    /// <summary>
    /// Places by the top left corner, with y growing downward. Anchors with y = 1 therefore refer
    /// to the bottom edge: the service record at -28 with height 72 starts at 720 - 28 - 72 = 620.
    /// </summary>
    static void At(Component c, float x, float y, float w, float h) =>
        c.gameObject.Rect().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>Page navigation sits at the right of the heading, clear of the side panels at the bottom.</summary>
    static void Nav(Component c, int slot, float w = 220f) =>
        c.gameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(-48f - slot * 236f, 106f), new Vector2(w, 52f));

    // ---------- always on top: balances and sound ----------

    static void TopBar(GameObject canvas, Builder b, UIManager ui)
    {
        var bar = Box(canvas, "Top Bar", Bar, 0f);
        // The whole bar goes on this list because the shop shows the balances in its own header.
        ui.HiddenUnderShop.Add(bar.gameObject);
        var r = bar.rectTransform;
        // The anchors span the full width along the top edge, so the zero in sizeDelta means no
        // extra width, while BarHeight is the real height.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = new Vector2(1f, 0f);
        r.pivot = new Vector2(0.5f, 0f);
        r.anchoredPosition = Vector2.Zero;
        r.sizeDelta = new Vector2(0f, BarHeight);
        var line = Box(bar.gameObject, "Accent Line", Accent.WithAlpha(0.7f), 0f, false);
        // Anchored to the bar's bottom edge with its pivot at its own top, so the 2 px line hangs
        // just below the bar and takes none of its height.
        line.rectTransform.anchorMin = new Vector2(0f, 1f);
        line.rectTransform.anchorMax = new Vector2(1f, 1f);
        line.rectTransform.pivot = new Vector2(0.5f, 0f);
        line.rectTransform.sizeDelta = new Vector2(0f, 2f);

        var mark = Label(bar.gameObject, "Wordmark", "QUORVALE", 26, Accent, TextAnchor.MiddleLeft, true);
        At(mark, 28f, 0f, 260f, BarHeight);

        // Two buttons share one place and take turns being shown. ON is visible at first, and
        // SoundBtn receives ON before OFF, so keep that order when changing either.
        var on = b.Make(bar.gameObject, "SOUND: ON", nameof(UIManager.sound), "Soundon", style: Style.Quiet, fontSize: 18);
        var off = b.Make(bar.gameObject, "SOUND: OFF", nameof(UIManager.sound), "Soundoff", style: Style.Quiet, fontSize: 18);
        foreach (var s in new[] { on, off })
            s.gameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(-20f, 12f), new Vector2(140f, 40f));
        off.gameObject.SetActive(false);
        ui.SoundBtn.Add(on.gameObject);
        ui.SoundBtn.Add(off.gameObject);

        // The chips run from right to left, and x is a chip's right edge. Medic Kits covers -288
        // to -176, so Gold ends at -300 after a 12 px gap; Gold covers -440 to -300, so Cash ends
        // at -452. Widening one chip means moving those to its left.
        ui.Medictext = Chip(bar.gameObject, "Medic Kits", "+", Alert, -176f, 112f);
        ui.TotalGold = Chip(bar.gameObject, "Gold", "G", Gold, -300f, 140f);
        ui.TotalScore = Chip(bar.gameObject, "Cash", "$", Success, -452f, 180f);
    }

    /// <summary>A balance read-out: a coloured badge and the value, right-aligned in the bar.</summary>
    static Text Chip(GameObject bar, string name, string badge, Color color, float x, float width)
    {
        var chip = Box(bar, name, PanelLight, 6f, false);
        chip.rectTransform.Place(new Vector2(1f, 0f), new Vector2(x, 12f), new Vector2(width, 40f));
        var icon = Box(chip.gameObject, "Badge", color, 5f, false);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(28f, 28f));
        var letter = Label(icon.gameObject, "Letter", badge, 18, new Color(0.06f, 0.06f, 0.06f), TextAnchor.MiddleCenter, true);
        letter.shadow = false;
        letter.rectTransform.Stretch();
        var value = Label(chip.gameObject, "Value", "0", 22, TextMain, TextAnchor.MiddleLeft, true);
        // The left margin of 44 px is the badge's 6 px inset, its 28 px width and a 10 px gap.
        value.rectTransform.Stretch(44f, 0f, 8f, 0f);
        return value;
    }

    static void Notice(GameObject canvas, UIManager ui)
    {
        // The final false is blocksClicks, so the banner does not take presses meant for the page
        // beneath it. The banner starts hidden, and the controller gets both the box and its text.
        var box = Box(canvas, "Notice", PanelLight, 6f, false);
        box.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(860f, 52f));
        var edge = Box(box.gameObject, "Edge", Accent, 2f, false);
        edge.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(4f, 36f));
        var t = Label(box.gameObject, "Text", "", 18, TextMain, TextAnchor.MiddleCenter);
        t.rectTransform.Stretch(16f, 0f, 16f, 0f);
        box.gameObject.SetActive(false);
        ui.Notice = box.gameObject;
        ui.NoticeText = t;
    }

    // ---------- page 0 and its side panels ----------

    static GameObject MainPage(GameObject canvas, Builder b)
    {
        var page = Page(canvas, "Main Page", true);
        var title = Label(page, "Title", "QUORVALE", 112, TextMain, TextAnchor.MiddleLeft, true);
        At(title, 70f, 128f, 760f, 128f);
        var rule = Box(page, "Rule", Accent, 1f, false);
        At(rule, 80f, 262f, 96f, 4f);
        var tag = Label(page, "Tagline", "SNIPER  |  ASSAULT  |  20 MISSIONS IN 4 AREAS", 20, Accent, TextAnchor.MiddleLeft, true);
        At(tag, 80f, 272f, 700f, 32f);

        var play = b.Make(page, "PLAY", nameof(UIManager.Menubtnz), "Mission", style: Style.Primary, fontSize: 30, align: TextAnchor.MiddleLeft);
        play.isDefault = true;
        At(play, 80f, 326f, 400f, 68f);
        At(b.Make(page, "ARMOURY", nameof(UIManager.Menubtnz), "Weapon", fontSize: 26, align: TextAnchor.MiddleLeft), 80f, 406f, 400f, 58f);
        // Opening the settings is not bound here; Build adds it once the settings page exists.
        At(b.Make(page, "SETTINGS", nameof(UIManager.btnclick), fontSize: 26, align: TextAnchor.MiddleLeft), 80f, 474f, 400f, 58f);
        var quit = b.Make(page, "QUIT", nameof(UIManager.quitbtn), fontSize: 26, align: TextAnchor.MiddleLeft);
        quit.shortcut = KeyCode.Escape;
        // Clear of the service record below, which sits 620 px down at the 720 px layout.
        At(quit, 80f, 542f, 400f, 58f);
        return page;
    }

    static GameObject ServiceRecord(GameObject canvas, UIManager ui, gameServicesScript games)
    {
        var side = Node(canvas, "Service Record");
        side.Rect().Place(new Vector2(0f, 1f), new Vector2(80f, -28f), new Vector2(560f, 72f));
        // The panel stays shown on the shop page as the pages rule; only its face gives way to the shop.
        var panel = Box(side, "Face", Panel, 6f, false);
        panel.rectTransform.Stretch();
        ui.HiddenUnderShop.Add(panel.gameObject);
        var head = Label(panel.gameObject, "Heading", "SERVICE RECORD", 14, Accent, TextAnchor.MiddleLeft, true);
        At(head, 18f, 8f, 300f, 20f);
        At(Label(panel.gameObject, "Levels Caption", "LEVELS CLEARED", 14, TextDim), 18f, 32f, 140f, 30f);
        ui.LevelsCleared = Label(panel.gameObject, "Levels Cleared", "0 / 20", 22, TextMain, TextAnchor.MiddleLeft, true);
        At(ui.LevelsCleared, 158f, 32f, 110f, 30f);
        // The achievements read-out opens the achievements screen.
        var open = MakeButton(panel.gameObject, "ACHIEVEMENTS", "", Style.Quiet, 14);
        // This button calls the games service and not the controller, so Builder does not fit. The
        // click sound is bound by hand, ahead of the operation, to match the other buttons.
        open.OnClick(ui, nameof(UIManager.btnclick));
        open.OnClick(games, nameof(gameServicesScript.showAchievement));
        open.colors.normalColor = new Color(1f, 1f, 1f, 0.05f);
        open.colors.highlightedColor = new Color(1f, 1f, 1f, 0.14f);
        At(open, 284f, 28f, 266f, 38f);
        At(Label(open.gameObject, "Chevron", ">", 18, Accent, TextAnchor.MiddleCenter, true), 236f, 0f, 24f, 38f);
        At(Label(panel.gameObject, "Achievements Caption", "ACHIEVEMENTS", 14, TextDim), 296f, 32f, 130f, 30f);
        ui.AchievementsEarned = Label(panel.gameObject, "Achievements Earned", "0 / 15", 22, TextMain, TextAnchor.MiddleLeft, true);
        At(ui.AchievementsEarned, 426f, 32f, 120f, 30f);
        return side;
    }

    static GameObject LinksPanel(GameObject canvas, Builder b)
    {
        var panel = Box(canvas, "Field Office", Panel, 8f);
        panel.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 112f), new Vector2(320f, 414f));
        var p = panel.gameObject;
        At(Label(p, "Heading", "FIELD OFFICE", 18, Accent, TextAnchor.MiddleLeft, true), 22f, 14f, 280f, 30f);
        float y = 56f;
        // Each call places a link at the current y and moves y on by 52 px, a 44 px button and an
        // 8 px gap. Four links take y from 56 to 264, the caption moves it to 298, and the last
        // two end at 394 of the panel's 414 px. Another link needs a taller panel.
        void Link(string label, string method, string? arg = null)
        {
            At(b.Make(p, label, method, arg, style: Style.Quiet, fontSize: 18, align: TextAnchor.MiddleLeft), 20f, y, 280f, 44f);
            y += 52f;
        }
        Link("RATE QUORVALE", nameof(UIManager.rateus));
        Link("SHARE", nameof(UIManager.Menubtnz), "share");
        Link("MORE FROM THE STUDIO", nameof(UIManager.Menubtnz), "more");
        Link("PRIVACY POLICY", nameof(UIManager.privacy));
        At(Label(p, "Also", "ALSO FROM THE STUDIO", 14, TextDim, TextAnchor.MiddleLeft, true), 22f, y + 4f, 280f, 24f);
        y += 34f;
        Link("BRACKWATER", nameof(UIManager.Brackwater));
        Link("MIRELODE", nameof(UIManager.Mirelode));
        return p;
    }

    // ---------- page 1: the shop's container ----------

    static GameObject BuildShopPage(GameObject canvas, UIManager ui)
    {
        var page = Page(canvas, "Shop Page", false);
        // The shop fills the page: its weapon views, buy and equip buttons, medic packs, Back and "Next".
        ShopPage.Build(page, ui);
        return page;
    }

    // ---------- page 2: mission selection ----------

    static GameObject MissionPage(GameObject canvas, Builder b, int cleared)
    {
        var page = Page(canvas, "Mission Page", false);
        Heading(page, "SELECT MISSION", "Four areas, five levels each. Clearing a level opens the next.", Accent);
        // Four cards fill 4 * 278 + 3 * 24 = 1184 px, which leaves a 48 px margin on both sides of
        // a 1280 px page. A fifth area would not fit at these sizes.
        const float w = 278f, gap = 24f, top = 210f, h = 360f;
        for (int a = 0; a < MissionAreas.All.Length; a++)
        {
            var area = MissionAreas.All[a];
            var card = b.Make(page, area.title, nameof(UIManager.Mission), area.scene, edge: false);
            At(card, 48f + a * (w + gap), top, w, h);
            var go = card.gameObject;
            // The card's own label gives way to a laid-out face.
            go.transform.Find("Label")?.gameObject.SetActive(false);

            // The face is decoration laid on the card's button, so its boxes pass false for
            // blocksClicks and leave the press to the card.
            var pic = Box(go, "Picture", Color.Lerp(area.ground, area.skyHorizon, 0.25f), 4f, false);
            At(pic, 8f, 8f, w - 16f, 150f);
            var band = Box(pic.gameObject, "Band", area.accent, 2f, false);
            At(band, 0f, 0f, w - 16f, 6f);
            var num = Label(pic.gameObject, "Number", "0" + (a + 1), 76, Color.white.WithAlpha(0.92f), TextAnchor.LowerLeft, true);
            num.rectTransform.Stretch(14f, 0f, 0f, 4f);

            At(Label(go, "Area", area.title, 21, TextMain, TextAnchor.MiddleLeft, true), 18f, 170f, w - 30f, 34f);
            At(Label(go, "About", area.subtitle, 15, TextDim), 18f, 204f, w - 30f, 24f);
            At(Label(go, "Levels", "LEVELS " + area.firstLevel + " - " + area.lastLevel, 16, area.accent, TextAnchor.MiddleLeft, true), 18f, 248f, w - 30f, 24f);

            // Counts the cleared levels that belong to this area. With 7 cleared, an area starting
            // at level 6 gets 7 - 5 = 2, one starting at 1 is capped at 5, and one starting at 11
            // gets -3, raised to 0.
            int done = Math.Clamp(cleared - (area.firstLevel - 1), 0, MissionAreas.LevelsPerArea);
            // An area counts as open once the level before its first is cleared. For an area
            // starting at 11, 10 cleared reads "CLEARED 0 / 5" and 9 reads "OPENS AFTER LEVEL 10".
            string status = done == MissionAreas.LevelsPerArea ? "COMPLETE"
                : cleared + 1 >= area.firstLevel ? "CLEARED " + done + " / " + MissionAreas.LevelsPerArea
                : "OPENS AFTER LEVEL " + (area.firstLevel - 1);
            At(Label(go, "Status", status, 17, done == MissionAreas.LevelsPerArea ? Success : TextMain, TextAnchor.MiddleLeft, true), 18f, 280f, w - 30f, 28f);
            var track = Box(go, "Progress", new Color(1f, 1f, 1f, 0.12f), 3f, false);
            At(track, 18f, 318f, w - 36f, 8f);
            var fill = Box(track.gameObject, "Fill", area.accent, 3f, false);
            fill.rectTransform.Stretch();
            fill.fillMethod = ImageFill.Horizontal;
            // The cast keeps the fraction: 2 of 5 gives 0.4, where whole-number division would
            // give 0.
            fill.fillAmount = done / (float)MissionAreas.LevelsPerArea;
        }

        var back1 = b.Make(page, "<  ARMOURY", nameof(UIManager.Back), "back1", fontSize: 20);
        back1.shortcut = KeyCode.Escape;
        Nav(back1, 1);
        Nav(b.Make(page, "MAIN MENU", nameof(UIManager.Back), "back", style: Style.Quiet, fontSize: 20), 0);
        return page;
    }

    // ---------- pages 3 to 6: the levels of one area ----------

    static GameObject LevelPage(GameObject canvas, Builder b, UIManager ui, int a, int cleared)
    {
        var area = MissionAreas.All[a];
        var page = Page(canvas, "Levels " + area.scene, false);
        Heading(page, area.title, area.subtitle + "  |  levels " + area.firstLevel + " to " + area.lastLevel, area.accent);

        const float w = 200f, h = 250f, gap = 24f;
        // Centres a row of five tiles: 5 * 200 + 4 * 24 = 1096, which leaves 92 px at each side of
        // a 1280 px page. The 5 is written out, so it has to change together with LevelsPerArea.
        float x0 = (Canvas.ReferenceSize.X - (5 * w + 4 * gap)) / 2f;
        for (int k = 0; k < MissionAreas.LevelsPerArea; k++)
        {
            // The level number runs on across areas; it names the tile and is the argument that
            // UIManager.level receives.
            int n = area.firstLevel + k;
            var tile = b.Make(page, "Level " + n, nameof(UIManager.level), i: n, edge: false);
            // Tiles start disabled whatever the progress, and nothing in this class enables them.
            // They are handed over through ui.LevelsBtn.
            tile.interactable = false;
            At(tile, x0 + k * (w + gap), 240f, w, h);
            var go = tile.gameObject;
            go.transform.Find("Label")?.gameObject.SetActive(false);

            var band = Box(go, "Band", area.accent, 2f, false);
            At(band, 0f, 0f, w, 5f);
            At(Label(go, "Caption", "LEVEL", 16, TextDim, TextAnchor.MiddleCenter, true), 0f, 22f, w, 24f);
            var number = Label(go, "Number", n.ToString(), 84, TextMain, TextAnchor.MiddleCenter, true);
            At(number, 0f, 50f, w, 110f);

            var open = UiKit.Node(go, "Open");
            open.Rect().Stretch();
            // Levels count as cleared in order, so one number is enough: with 7 cleared, 6 and 7
            // read "CLEARED" and 8 reads "DEPLOY". The text is fixed at build time.
            bool done = n <= cleared;
            At(Label(open, "Status", done ? "CLEARED" : "DEPLOY  >", 18, done ? Success : Accent, TextAnchor.MiddleCenter, true), 0f, 190f, w, 32f);

            var locked = UiKit.Node(go, "Locked");
            locked.Rect().Stretch();
            Padlock(locked, w / 2f, 186f);
            At(Label(locked, "Status", "LOCKED", 16, TextDim, TextAnchor.MiddleCenter, true), 0f, 214f, w, 24f);

            // The open and locked faces both fill the tile and are both built here. This component
            // receives the two of them with the button, so neither face is chosen at this point.
            var look = go.AddComponent<LevelButtonLook>();
            look.button = tile;
            look.lockedLook = locked;
            look.openLook = open;
            look.number = number;
            look.band = band;
            look.bandColor = area.accent;
            ui.LevelsBtn.Add(go);
        }

        var back2 = b.Make(page, "<  MISSIONS", nameof(UIManager.Back), "back2", fontSize: 20);
        back2.shortcut = KeyCode.Escape;
        Nav(back2, 0);
        return page;
    }

    /// <summary>A padlock of two shapes: the shackle as an outline, the body filled.</summary>
    static void Padlock(GameObject parent, float cx, float cy)
    {
        var c = TextDim;
        var shackle = Box(parent, "Shackle", c, 8f, false);
        shackle.outline = 4f;
        At(shackle, cx - 11f, cy - 20f, 22f, 24f);
        // Made after the shackle so that it covers the lower 12 px of the outline, leaving only
        // the arch visible above the body.
        var body = Box(parent, "Body", c, 4f, false);
        At(body, cx - 16f, cy - 8f, 32f, 22f);
    }

    // ---------- page 9: loading ----------

    static GameObject LoadingPage(GameObject canvas, UIManager ui)
    {
        var shade = Box(canvas, "Loading Page", new Color(0.02f, 0.025f, 0.03f, 0.90f), 0f);
        shade.rectTransform.Stretch();
        var p = shade.gameObject;
        At(Label(p, "Deploying", "DEPLOYING", 20, Accent, TextAnchor.MiddleCenter, true), 0f, 236f, 1280f, 30f);
        // Title and detail start empty and the bar at zero; the controller holds all three to fill
        // in for the mission being loaded.
        ui.LoadingTitle = Label(p, "Area", "", 64, TextMain, TextAnchor.MiddleCenter, true);
        At(ui.LoadingTitle, 0f, 270f, 1280f, 84f);
        ui.LoadingDetail = Label(p, "Detail", "", 22, TextDim, TextAnchor.MiddleCenter);
        At(ui.LoadingDetail, 0f, 356f, 1280f, 32f);
        var track = Box(p, "Track", new Color(1f, 1f, 1f, 0.12f), 4f, false);
        At(track, 320f, 420f, 640f, 10f);
        var fill = Box(track.gameObject, "Fill", Accent, 4f, false);
        fill.rectTransform.Stretch();
        // Progress is shown by the filled share, from 0 to 1, of an image as wide as the track, so
        // updating it needs no layout change.
        fill.fillMethod = ImageFill.Horizontal;
        fill.fillAmount = 0f;
        ui.LoadingBar = fill;
        At(Label(p, "Tip", "A head shot pays 500 cash and 1 gold; a body-shot kill pays 250 cash.", 18, TextDim, TextAnchor.MiddleCenter),
            0f, 456f, 1280f, 28f);
        p.SetActive(false);
        return p;
    }

    // ---------- page 8: quit confirmation ----------

    static GameObject QuitPage(GameObject canvas, Builder b)
    {
        var shade = Box(canvas, "Quit Page", new Color(0f, 0f, 0f, 0.62f), 0f);
        shade.rectTransform.Stretch();
        var dialog = Box(shade.gameObject, "Dialog", PanelLight, 10f);
        dialog.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 260f));
        var d = dialog.gameObject;
        var rule = Box(d, "Rule", Danger, 1f, false);
        At(rule, 0f, 0f, 580f, 5f);
        At(Label(d, "Question", "LEAVE THE FIELD?", 34, TextMain, TextAnchor.MiddleCenter, true), 0f, 36f, 580f, 50f);
        At(Label(d, "Note", "Your progress and balances are saved.", 20, TextDim, TextAnchor.MiddleCenter), 0f, 92f, 580f, 30f);
        At(b.Make(d, "QUIT GAME", nameof(UIManager.Back), "Yes", style: Style.Danger, fontSize: 22), 40f, 168f, 240f, 58f);
        var stay = b.Make(d, "STAY", nameof(UIManager.Back), "No", fontSize: 22);
        // Escape and the default key both land on STAY, so quitting takes a deliberate choice of
        // the other button.
        stay.shortcut = KeyCode.Escape;
        stay.isDefault = true;
        At(stay, 300f, 168f, 240f, 58f);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}

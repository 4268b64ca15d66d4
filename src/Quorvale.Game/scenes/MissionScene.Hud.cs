// MissionScene.Hud — the mission scene's canvas: the play HUD, popups, briefings, and the pause, failed and complete panels.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;
using Quorvale.Game.Player;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    /// <summary>The level number of slot <paramref name="slot"/> of a mission scene ("Mission3", slot 1 → 12).</summary>
    public static int LevelNumber(string sceneName, int slot) =>
        int.TryParse(sceneName.AsSpan(7), out int m) ? (m - 1) * MissionLevelFile.LevelsPerScene + slot + 1 : slot + 1;

    /// <summary>
    /// Everything built here reaches the rest of the game through gm: the popup fields, IntsPanel,
    /// panels and MedicText. Creation order matters too, since later siblings cover earlier ones:
    /// HUD, banner, pain and death overlays, popups, briefings, then the pause and end panels.
    /// </summary>
    static void BuildCanvas(GameManager gm, MissionLevelFile file, int level, PlayerRig.Parts rig)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>().Stretch();
        canvasObject.AddComponent<Canvas>();
        var c = canvasObject.transform;
        // Turns the level into an index into file.levels: level 12 gives 11 % 5 = 1, the second
        // level of its scene. The 5 here has to agree with MissionLevelFile.LevelsPerScene. A
        // level outside 1 to 20 gives -1, which makes the banner and the complete panel show the
        // area name instead of indexing the list.
        int slot = level >= 1 && level <= 20 ? (level - 1) % 5 : -1;

        // Panel 0: the play HUD, shown when the briefing closes.
        var hud = Node(c, "HUD");
        hud.Rect().Stretch();
        var scaler = canvasObject.AddComponent<HudScaler>();
        // BuildHud has to run before BuildPlayerHud, which looks up the "Bottom Right" node by
        // name and hangs the weapon read-outs from it.
        scaler.corners = BuildHud(hud.transform, gm);
        // BuildPlayerHud returns the same bottom-left node it is given, so the array keeps its
        // order: top left, top right, bottom left, bottom right.
        scaler.corners[2] = BuildPlayerHud(hud.transform, rig, scaler.corners[2]);
        // The scale is written only to the nodes already in corners, so this call has to follow
        // both assignments; on the default empty array it would do nothing.
        scaler.Apply(GameSettings.HudScale);
        hud.SetActive(false);

        // Panel 4: the top banner, up from the start.
        var top = Node(c, "HUD Top");
        top.Rect().Stretch();
        var banner = Box(top.transform, "Level Banner", Chip, 12f);
        banner.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(560, 50));
        // Level 12 reads "LEVEL 12:  " and the upper-cased name of levels[1]; with slot -1 the
        // area name stands alone.
        var title = slot >= 0 ? "LEVEL " + level + ":  " + file.levels[slot].name.ToUpperInvariant() : file.area.ToUpperInvariant();
        Fill(Label(banner.transform, "Title", title, 24, TextMain, TextAnchor.MiddleCenter, bold: true));

        // The overlays take no raycasts, so although they stretch over the whole HUD they leave
        // its buttons clickable.
        BuildPlayerOverlays(c, rig);

        // Popups.
        gm.Headshot = Popup(c, "Headshot Popup", "HEADSHOT!", Alert, "+500 CASH    +1 GOLD", 150);
        gm.BodyShot = Popup(c, "BodyShot Popup", "ENEMY DOWN", TextMain, "+250 CASH", 160);
        gm.Bonus_Score = Popup(c, "Bonus Score", "BONUS!", Accent, "TARGET ELIMINATED", 250);
        gm.NoMedic = Popup(c, "No Medic Popup", "No medic kits", Alert, "BUY THEM IN THE ARMOURY", 160);

        // Briefings, one per slot.
        for (int k = 0; k < MissionLevelFile.LevelsPerScene; k++)
            gm.IntsPanel.Add(BuildBriefing(c, gm, file, k));

        // This call also builds the settings page on the same canvas, right after the pause panel,
        // so the page lies over it.
        var pause = BuildPause(c, gm);
        var failed = BuildFailed(c, gm);
        var complete = BuildComplete(c, gm, file, slot, level);

        // The order of these calls, not the order of building, sets each panel's place in the
        // list: HUD, pause, failed, complete, banner. The banner is built second but added last.
        // Code that picks panels by index depends on this order.
        gm.panels.Add(hud);
        gm.panels.Add(pause);
        gm.panels.Add(failed);
        gm.panels.Add(complete);
        gm.panels.Add(top);

        canvasObject.AddComponent<MissionKeys>().manager = gm;
    }

    /// <summary>
    /// A point inset from a screen corner that the boxes of that corner hang from, so the HUD scale grows them about it
    /// and the margin stays.
    /// </summary>
    static Transform Corner(Transform hud, string name, Vector2 corner)
    {
        var node = Node(hud, name);
        // Positive x runs right and positive y runs down, so the inset changes sign on the far
        // sides: the top right corner (1, 0) gets (-24, 24), which moves the point inwards on both
        // axes.
        var inset = new Vector2(corner.X > 0.5f ? -24 : 24, corner.Y > 0.5f ? -24 : 24);
        // The node has zero size, so whatever anchor a child uses falls on this one point, and
        // scaling the node moves no edge away from it.
        node.Rect().Place(corner, inset, Vector2.Zero);
        return node.transform;
    }

    /// <summary>
    /// Takes over a box that other code has already built, here the weapon chips from
    /// WeaponHud.Build, so that it scales with the corner.
    /// </summary>
    static void HangFrom(Transform corner, Transform? box, Vector2 position)
    {
        // FindDeep can come back empty, in which case the chip is left out and the rest of the HUD
        // is still built.
        if (box is null) return;
        box.SetParent(corner, false);
        // Set after the change of parent, because the position is meant as an offset from the
        // corner node and not from the HUD.
        box.gameObject.Rect().anchoredPosition = position;
    }

    /// <summary>Builds the corner boxes; returns the corner nodes (top left, top right, bottom left, bottom right).</summary>
    static RectTransform[] BuildHud(Transform hud, GameManager gm)
    {
        // The weapon read-outs first, so the scope's black lies under everything else.
        WeaponHud.Build(hud);
        var topLeft = Corner(hud, "Top Left", new Vector2(0f, 0f));
        var topRight = Corner(hud, "Top Right", new Vector2(1f, 0f));
        var bottomLeft = Corner(hud, "Bottom Left", new Vector2(0f, 1f));
        // BuildPlayerHud finds this node by the text "Bottom Right", so a new name here needs the
        // same change there.
        var bottomRight = Corner(hud, "Bottom Right", new Vector2(1f, 1f));
        // The weapon chips sit left of the medic button, so they grow with its corner.
        HangFrom(bottomRight, hud.FindDeep("Ammo"), new Vector2(-144, 0));
        // The 144 is the medic button's 120 width plus a gap of 24. This chip shares that offset
        // with the ammo chip and hangs 104 higher.
        HangFrom(bottomRight, hud.FindDeep("Change Weapon"), new Vector2(-144, -104));
        var kills = Box(topLeft, "Kills Remaining", Chip, 12f);
        kills.gameObject.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(230, 86));
        var cap = Label(kills.transform, "Caption", "ENEMIES LEFT", 17, TextDim, TextAnchor.UpperLeft, bold: true);
        cap.gameObject.Rect().Place(Vector2.Zero, new Vector2(18, 12), new Vector2(200, 24));
        var value = Label(kills.transform, "Value", "0", 42, Accent, TextAnchor.UpperLeft, bold: true);
        value.gameObject.Rect().Place(Vector2.Zero, new Vector2(18, 34), new Vector2(200, 48));
        // The "0" in the label only stands until the first Update of this component, which writes
        // the real count.
        kills.gameObject.AddComponent<KillsReadout>().value = value;

        var pauseButton = MakeButton(topRight, "Pause Button", "II", gm, nameof(GameManager.Pause), Chip, 30);
        pauseButton.gameObject.Rect().Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(72, 72));
        // RESUME on the pause panel and HOME on both end panels use Escape as well. They can share
        // it because a button on a hidden panel does not answer its key.
        pauseButton.shortcut = KeyCode.Escape;
        var esc = Label(topRight, "Pause Hint", "ESC", 14, TextDim, TextAnchor.MiddleCenter, bold: true);
        esc.gameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(0, 74), new Vector2(72, 20));

        var medic = MakeButton(bottomRight, "Medic Button", "", gm, nameof(GameManager.GetMedic), Chip, 20);
        // Other offsets are worked out from this size: the -144 of the weapon chips and of the
        // "Weapon Readouts" node. Widening the button means moving them too.
        medic.gameObject.Rect().Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(120, 120));
        medic.shortcut = KeyCode.M;
        var plate = Box(medic.transform, "Plate", new Color(0.95f, 0.95f, 0.95f, 0.95f), 12f);
        plate.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(70, 70));
        // The plate, the bars of the cross and the badge all lie on top of the button, so each
        // gives up raycasts; otherwise a click on the middle of the button would land on the
        // decoration.
        plate.raycastTarget = false;
        var bar1 = Box(plate.transform, "Cross", Alert, 3f);
        // The cross is two bars over the same centre, 20 by 54 and 54 by 20, which leaves a margin
        // of 8 inside the 70-wide plate.
        bar1.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 54));
        bar1.raycastTarget = false;
        var bar2 = Box(plate.transform, "Cross", Alert, 3f);
        bar2.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 20));
        bar2.raycastTarget = false;
        var badge = Box(medic.transform, "Badge", Alert, 18f);
        // Anchor and pivot are both the top right corner, so the offset (10, -10) makes the badge
        // stick out 10 past the button's top and right edges.
        badge.gameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(10, -10), new Vector2(42, 36), new Vector2(1f, 0f));
        badge.raycastTarget = false;
        gm.MedicText = Fill(Label(badge.transform, "Count", "0", 22, Color.white, TextAnchor.MiddleCenter, bold: true));
        var mHint = Label(medic.transform, "Hint", "MEDIC  [M]", 14, TextDim, TextAnchor.MiddleCenter, bold: true);
        mHint.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(120, 20));

        // Crosshair: four ticks around the centre.
        var cross = Node(hud, "Crosshair");
        // Parented to the HUD itself and not to a corner node, which is why HudScaler never
        // resizes it.
        cross.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        for (int i = 0; i < 4; i++)
        {
            var tick = Box(cross.transform, "Tick", new Color(1f, 1f, 1f, 0.85f));
            tick.raycastTarget = false;
            bool vertical = i < 2;
            // Ticks 0 and 1 go 12 above and below the centre, ticks 2 and 3 go 12 left and right.
            // Each is 10 long, so it spans 7 to 17 from the centre and leaves a gap of 14 across
            // the middle.
            float off = (i % 2 == 0 ? -1 : 1) * 12f;
            tick.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), vertical ? new Vector2(0, off) : new Vector2(off, 0),
                vertical ? new Vector2(2, 10) : new Vector2(10, 2));
        }
        // Callers rely on this order by index: BuildCanvas passes element 2 on as the bottom left
        // corner.
        return [topLeft.gameObject.Rect(), topRight.gameObject.Rect(), bottomLeft.gameObject.Rect(), bottomRight.gameObject.Rect()];
    }

    static readonly Color PopupShade = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// The y argument is the distance down from the top edge of the canvas. The popup is returned
    /// hidden, and the caller keeps it in a gm field to be switched on later.
    /// </summary>
    static GameObject Popup(Transform canvas, string name, string title, Color color, string detail, float y)
    {
        var root = Node(canvas, name);
        root.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(640, 120));
        // A shade behind both lines: a drop shadow alone is lost against a bright sky or snow.
        var shade = Box(root.transform, "Shade", PopupShade, 18f, blocksClicks: false);
        // The shade runs from -4 to 112, enough to back the title at 0 to 72 and the detail line
        // at 72 to 106. It also lets clicks through, so a popup does not block play.
        shade.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, -4), new Vector2(560, 116));
        var t = Label(root.transform, "Title", title, 60, color, TextAnchor.MiddleCenter, bold: true);
        t.gameObject.Rect().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640, 72));
        var d = Label(root.transform, "Detail", detail, 24, Accent, TextAnchor.MiddleCenter, bold: true);
        d.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(640, 34));
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Called once per slot in ascending order, so a briefing's index in gm.IntsPanel equals its
    /// slot. The file needs an entry in levels for each of those slots, or the index below throws.
    /// </summary>
    static GameObject BuildBriefing(Transform canvas, GameManager gm, MissionLevelFile file, int slot)
    {
        var data = file.levels[slot];
        // The number comes from the scene name because all the scene's briefings are built, not
        // just the one being played: "Mission3" with slot 4 gives 2 * 5 + 4 + 1 = 15. LevelNumber
        // skips seven characters, so a shorter name throws, while a tail that is not a number
        // falls back to slot + 1.
        int level = LevelNumber(file.scene, slot);
        var root = Box(canvas, "Briefing " + (slot + 1), Shade).gameObject;
        root.Rect().Stretch();
        var panel = Box(root.transform, "Panel", Dialog, 18f);
        panel.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 500));
        var p = panel.transform;
        var bar = Box(p, "Accent", Accent, 3f);
        bar.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(840, 6));
        var area = Label(p, "Area", file.area.ToUpperInvariant(), 18, TextDim, TextAnchor.UpperLeft, bold: true);
        area.gameObject.Rect().Place(Vector2.Zero, new Vector2(48, 30), new Vector2(500, 24));
        var title = Label(p, "Title", "MISSION BRIEFING", 42, Accent, TextAnchor.UpperLeft, bold: true);
        title.gameObject.Rect().Place(Vector2.Zero, new Vector2(48, 54), new Vector2(744, 52));
        var sub = Label(p, "Level", "LEVEL " + level + ":  " + data.name.ToUpperInvariant(), 24, TextMain, TextAnchor.UpperLeft, bold: true);
        sub.gameObject.Rect().Place(Vector2.Zero, new Vector2(48, 110), new Vector2(744, 32));
        var rule = Box(p, "Rule", new Color(1f, 1f, 1f, 0.15f));
        rule.gameObject.Rect().Place(Vector2.Zero, new Vector2(48, 152), new Vector2(744, 2));
        var body = Label(p, "Briefing Text", data.briefing, 24, TextMain, TextAnchor.UpperLeft);
        body.gameObject.Rect().Place(Vector2.Zero, new Vector2(48, 170), new Vector2(744, 170));
        body.gameObject.AddComponent<Typetext>().letterPause = LetterPause;
        // The kill target is written once from the level data; the live count is the job of
        // KillsReadout.
        var objective = Label(p, "Objective", "OBJECTIVE:  ELIMINATE " + data.kills + " HOSTILES", 22, Accent, TextAnchor.UpperLeft, bold: true);
        objective.gameObject.Rect().Place(Vector2.Zero, new Vector2(48, 350), new Vector2(744, 30));
        var start = MakeButton(p, "Start Button", "START MISSION", gm, nameof(GameManager.intsClose), AccentFill, 28);
        start.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(340, 66));
        // The default button is the one Enter presses, as the key hints on the end panels spell
        // out.
        start.isDefault = true;
        root.SetActive(false);
        return root;
    }

    static GameObject BuildPause(Transform canvas, GameManager gm)
    {
        var root = Box(canvas, "Pause Panel", Shade).gameObject;
        root.Rect().Stretch();
        var panel = Box(root.transform, "Panel", Dialog, 18f);
        panel.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 520));
        var p = panel.transform;
        var title = Label(p, "Title", "PAUSED", 58, TextMain, TextAnchor.MiddleCenter, bold: true);
        title.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(440, 70));
        string[] labels = ["RESUME", "RESTART", "HOME"];
        // Runs parallel to labels, so entry i of both describes one button. Index 0 is special in
        // the loop: it gets the accent fill, Enter and Escape, so RESUME has to stay first.
        string[] methods = [nameof(GameManager.Resume), nameof(GameManager.Restart), nameof(GameManager.Home)];
        for (int i = 0; i < 3; i++)
        {
            var b = MakeButton(p, labels[i] + " Button", labels[i], gm, methods[i], i == 0 ? AccentFill : PlainButton, 26);
            // A step of 82 is a 64-high button plus a gap of 18, giving tops at 140, 222 and 304.
            // SETTINGS below takes the fourth place at 386.
            b.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 140 + i * 82), new Vector2(320, 64));
            if (i == 0)
            {
                b.isDefault = true;
                b.shortcut = KeyCode.Escape;
            }
        }
        // Settings open over the game with the pause panel's face hidden, so Escape closes them, not the pause.
        var settings = SettingsPage.Build(canvas);
        // MakeButton needs a target method, so Resume is passed only to be cleared on the next
        // line. Without that clearing, opening the settings would also resume the game.
        var open = MakeButton(p, "SETTINGS Button", "SETTINGS", gm, nameof(GameManager.Resume), PlainButton, 26);
        open.onClick.Clear();
        // Hands over the inner panel and not root, so the full-screen shade stays up behind the
        // settings.
        open.clicked += () => settings.Open(panel.gameObject);
        open.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 140 + 3 * 82), new Vector2(320, 64));
        var hint = Label(p, "Hint", "ESC TO RESUME", 16, TextDim, TextAnchor.MiddleCenter, bold: true);
        hint.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(440, 24));
        root.SetActive(false);
        return root;
    }

    static GameObject BuildFailed(Transform canvas, GameManager gm)
    {
        var root = Box(canvas, "Failed Panel", new Color(0.18f, 0.02f, 0.02f, 0.6f)).gameObject;
        root.Rect().Stretch();
        var panel = Box(root.transform, "Panel", Dialog, 18f);
        panel.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 380));
        var p = panel.transform;
        var bar = Box(p, "Accent", Alert, 3f);
        bar.gameObject.Rect().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(620, 6));
        var title = Label(p, "Title", "MISSION FAILED", 54, Alert, TextAnchor.MiddleCenter, bold: true);
        title.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(580, 70));
        var sub = Label(p, "Subtitle", "You were killed in action.", 24, TextMain, TextAnchor.MiddleCenter);
        sub.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(580, 34));
        // The text is fixed, so it has to be kept in step with isDefault on RESTART and the Escape
        // shortcut on HOME below.
        var keys = Label(p, "Keys", "ENTER  restart     |     ESC  main menu", 16, TextDim, TextAnchor.MiddleCenter, bold: true);
        keys.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(580, 28));
        var restart = MakeButton(p, "RESTART Button", "RESTART", gm, nameof(GameManager.Restart), AccentFill, 26);
        // Centres at -125 and 125 with a width of 230 leave a gap of 20 between the two buttons.
        restart.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(-125, -48), new Vector2(230, 66));
        restart.isDefault = true;
        var home = MakeButton(p, "HOME Button", "HOME", gm, nameof(GameManager.Home), PlainButton, 26);
        home.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(125, -48), new Vector2(230, 66));
        // Esc or the pad's back button leaves an end panel for the menu, as it backs out of every other panel.
        home.shortcut = KeyCode.Escape;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Builds the panel hidden and pairs it with a RewardSummary that fills in the numbers when it
    /// is first shown. The slot may be -1, which changes only the subtitle.
    /// </summary>
    static GameObject BuildComplete(Transform canvas, GameManager gm, MissionLevelFile file, int slot, int level)
    {
        var root = Box(canvas, "Complete Panel", Shade).gameObject;
        root.Rect().Stretch();
        var panel = Box(root.transform, "Panel", Dialog, 18f);
        panel.gameObject.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 540));
        var p = panel.transform;
        var bar = Box(p, "Accent", Success, 3f);
        bar.gameObject.Rect().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(680, 6));
        var title = Label(p, "Title", "MISSION COMPLETE", 54, Success, TextAnchor.MiddleCenter, bold: true);
        title.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(640, 70));
        string subtitle = slot >= 0 ? "LEVEL " + level + ":  " + file.levels[slot].name.ToUpperInvariant() : file.area.ToUpperInvariant();
        var sub = Label(p, "Subtitle", subtitle, 24, TextMain, TextAnchor.MiddleCenter, bold: true);
        sub.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 108), new Vector2(640, 32));

        var rewards = Box(p, "Rewards", new Color(1f, 1f, 1f, 0.05f), 12f);
        rewards.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(560, 230));
        // RewardSummary writes to these rows by index, so adding or reordering a name means
        // changing its Update as well.
        string[] names = ["CASH EARNED", "GOLD EARNED", "HEAD SHOTS", "BODY-SHOT KILLS", "CASH BALANCE"];
        var values = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows start at 18, 60, 102, 144 and 186; the last one ends at 222, just inside the
            // 230-high box.
            float y = 18 + i * 42;
            var n = Label(rewards.transform, names[i], names[i], 22, i == 4 ? TextDim : TextMain, TextAnchor.MiddleLeft, bold: true);
            n.gameObject.Rect().Place(Vector2.Zero, new Vector2(28, y), new Vector2(320, 36));
            values[i] = Label(rewards.transform, names[i] + " Value", "0", 26, i < 2 ? Accent : TextMain, TextAnchor.MiddleRight, bold: true);
            values[i].gameObject.Rect().Place(new Vector2(1f, 0f), new Vector2(-28, y), new Vector2(200, 36));
        }

        var keys = Label(p, "Keys", "ENTER  next     |     ESC  main menu", 16, TextDim, TextAnchor.MiddleCenter, bold: true);
        keys.gameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 398), new Vector2(640, 26));

        string[] labels = ["NEXT", "RESTART", "HOME"];
        string[] methods = [nameof(GameManager.NextLevel), nameof(GameManager.Restart), nameof(GameManager.Home)];
        for (int i = 0; i < 3; i++)
        {
            var b = MakeButton(p, labels[i] + " Button", labels[i], gm, methods[i], i == 0 ? AccentFill : PlainButton, 26);
            // Puts the centres at -200, 0 and 200; with a width of 184 that leaves 16 between
            // buttons.
            b.gameObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 200, -40), new Vector2(184, 64));
            b.isDefault = i == 0;
            if (i == 2) b.shortcut = KeyCode.Escape;
        }
        root.SetActive(false);

        // Sits on the canvas and not on the hidden panel, because its Start has to run when the
        // level begins. On the panel it would first start when the level is over, take the final
        // balances as its baseline and show no earnings.
        var summary = canvas.gameObject.AddComponent<RewardSummary>();
        summary.panel = root;
        summary.values = values;
        return root;
    }

    // The mission's buttons: a flat fill, rounder than the menu's, with a white shadowed label.
    static Button MakeButton(Transform parent, string name, string label, Component target, string method, Color fill, int fontSize) =>
        FillButton(parent, name, label, fill, 12f, fontSize, target, method, labelColor: Color.white, shadow: true);

    /// <summary>The kills-remaining read-out; formats only when the count changes.</summary>
    public sealed class KillsReadout : GameBehaviour
    {
        public Text? value;
        /// <summary>
        /// The count is clamped to zero or more, so it can never equal this value and the first
        /// Update always writes the label.
        /// </summary>
        int shown = int.MinValue;

        public override void Update()
        {
            // A deathcount below zero is shown as 0.
            int n = Math.Max(0, CharacterDamage.deathcount);
            // Leaves before shown is updated when there is no label yet, so a label assigned later
            // still gets the current count.
            if (value is null || n == shown) return;
            shown = n;
            value.text = n.ToString();
        }
    }

    /// <summary>What this level paid, shown on the complete panel: the stored balances and counters against their values at the level's start.</summary>
    public sealed class RewardSummary : GameBehaviour
    {
        public GameObject? panel;
        /// <summary>Cash earned, gold earned, head shots, body-shot kills, cash balance.</summary>
        public Text[] values = [];
        /// <summary>
        /// The baseline taken in Start. Whatever is added to the stored values between then and the
        /// first showing of the panel counts as earned in this level.
        /// </summary>
        int cash0, gold0, head0, body0;
        bool filled;

        public override void Start()
        {
            cash0 = StoredValues.Count(StoredKeys.TotalScore);
            gold0 = StoredValues.Count(StoredKeys.TotalGold);
            head0 = StoredValues.Count(StoredKeys.Head);
            body0 = StoredValues.Count(StoredKeys.Body);
        }

        public override void Update()
        {
            // Polls each frame until the panel is really visible. The length check protects the
            // fixed indexes 0 to 4 below, and filled stays false until every condition holds, so a
            // later frame can still do the work.
            if (filled || panel is null || !panel.activeInHierarchy || values.Length < 5) return;
            // The figures are taken once and then frozen, so rewards have to be stored before the
            // panel is shown; later changes do not appear.
            filled = true;
            int cash = StoredValues.Count(StoredKeys.TotalScore);
            // With 1000 cash at the start and 1750 now, this row reads "+750" and the balance row
            // reads "1750", both from the single read above.
            values[0].text = "+" + (cash - cash0);
            values[1].text = "+" + (StoredValues.Count(StoredKeys.TotalGold) - gold0);
            values[2].text = (StoredValues.Count(StoredKeys.Head) - head0).ToString();
            values[3].text = (StoredValues.Count(StoredKeys.Body) - body0).ToString();
            values[4].text = cash.ToString();
        }
    }
}

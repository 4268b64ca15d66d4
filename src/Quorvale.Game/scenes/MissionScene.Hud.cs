// MissionScene.Hud — the mission scene's canvas: the play HUD, popups, briefings, and the pause, failed and complete panels.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Levels;
using Quorvale.Game.Player;

namespace Quorvale.Game.Scenes;

public static partial class MissionScene
{
    static readonly Color PanelColor = new(0.05f, 0.07f, 0.09f, 0.86f);
    static readonly Color ChipColor = new(0.05f, 0.07f, 0.09f, 0.62f);
    static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    static readonly Color Accent = new(1f, 0.72f, 0.2f);
    static readonly Color Primary = new(0.93f, 0.58f, 0.13f);
    static readonly Color Secondary = new(0.20f, 0.24f, 0.28f, 0.95f);
    static readonly Color TextLight = new(0.92f, 0.94f, 0.95f);
    static readonly Color TextDim = new(0.68f, 0.72f, 0.76f);
    static readonly Color Danger = new(0.95f, 0.30f, 0.25f);
    static readonly Color Success = new(0.45f, 0.88f, 0.42f);

    /// <summary>The level number of slot <paramref name="slot"/> of a mission scene ("Mission3", slot 1 → 12).</summary>
    public static int LevelNumber(string sceneName, int slot) =>
        int.TryParse(sceneName.AsSpan(7), out int m) ? (m - 1) * MissionLevelFile.LevelsPerScene + slot + 1 : slot + 1;

    static void BuildCanvas(GameManager gm, MissionLevelFile file, int level, PlayerRig.Parts rig)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>().Stretch();
        canvasObject.AddComponent<Canvas>();
        var c = canvasObject.transform;
        int slot = level >= 1 && level <= 20 ? (level - 1) % 5 : -1;

        // Panel 0: the play HUD, shown when the briefing closes.
        var hud = Ui(c, "HUD");
        Rect(hud).Stretch();
        BuildHud(hud.transform, gm);
        BuildPlayerHud(hud.transform, rig);
        hud.SetActive(false);

        // Panel 4: the top banner, up from the start.
        var top = Ui(c, "HUD Top");
        Rect(top).Stretch();
        var banner = Box(top.transform, "Level Banner", ChipColor, 12f);
        Rect(banner.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(560, 50));
        var title = slot >= 0 ? "LEVEL " + level + ":  " + file.levels[slot].name.ToUpperInvariant() : file.area.ToUpperInvariant();
        Fill(Label(banner.transform, "Title", title, 24, TextLight, TextAnchor.MiddleCenter, bold: true));

        BuildPlayerOverlays(c, rig);

        // Popups.
        gm.Headshot = Popup(c, "Headshot Popup", "HEADSHOT!", Danger, "+500 CASH    +1 GOLD", 150);
        gm.BodyShot = Popup(c, "BodyShot Popup", "ENEMY DOWN", TextLight, "+250 CASH", 160);
        gm.Bonus_Score = Popup(c, "Bonus Score", "BONUS!", Accent, "TARGET ELIMINATED", 250);

        // Briefings, one per slot.
        for (int k = 0; k < MissionLevelFile.LevelsPerScene; k++)
            gm.IntsPanel.Add(BuildBriefing(c, gm, file, k));

        var pause = BuildPause(c, gm);
        var failed = BuildFailed(c, gm);
        var complete = BuildComplete(c, gm, file, slot, level);

        gm.panels.Add(hud);
        gm.panels.Add(pause);
        gm.panels.Add(failed);
        gm.panels.Add(complete);
        gm.panels.Add(top);

        canvasObject.AddComponent<MissionKeys>().manager = gm;
    }

    static void BuildHud(Transform hud, GameManager gm)
    {
        // The weapon read-outs first, so the scope's black lies under everything else.
        WeaponHud.Build(hud);
        var kills = Box(hud, "Kills Remaining", ChipColor, 12f);
        Rect(kills.gameObject).Place(Vector2.Zero, new Vector2(24, 24), new Vector2(230, 86));
        var cap = Label(kills.transform, "Caption", "ENEMIES LEFT", 17, TextDim, TextAnchor.UpperLeft, bold: true);
        Rect(cap.gameObject).Place(Vector2.Zero, new Vector2(18, 12), new Vector2(200, 24));
        var value = Label(kills.transform, "Value", "0", 42, Accent, TextAnchor.UpperLeft, bold: true);
        Rect(value.gameObject).Place(Vector2.Zero, new Vector2(18, 34), new Vector2(200, 48));
        kills.gameObject.AddComponent<KillsReadout>().value = value;

        var pauseButton = MakeButton(hud, "Pause Button", "II", gm, nameof(GameManager.Pause), ChipColor, 30);
        Rect(pauseButton.gameObject).Place(new Vector2(1f, 0f), new Vector2(-24, 24), new Vector2(72, 72));
        pauseButton.shortcut = KeyCode.Escape;
        var esc = Label(hud, "Pause Hint", "ESC", 14, TextDim, TextAnchor.MiddleCenter, bold: true);
        Rect(esc.gameObject).Place(new Vector2(1f, 0f), new Vector2(-24, 98), new Vector2(72, 20));

        var medic = MakeButton(hud, "Medic Button", "", gm, nameof(GameManager.GetMedic), ChipColor, 20);
        Rect(medic.gameObject).Place(new Vector2(1f, 1f), new Vector2(-24, -24), new Vector2(120, 120));
        medic.shortcut = KeyCode.M;
        var plate = Box(medic.transform, "Plate", new Color(0.95f, 0.95f, 0.95f, 0.95f), 12f);
        Rect(plate.gameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(70, 70));
        plate.raycastTarget = false;
        var bar1 = Box(plate.transform, "Cross", Danger, 3f);
        Rect(bar1.gameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 54));
        bar1.raycastTarget = false;
        var bar2 = Box(plate.transform, "Cross", Danger, 3f);
        Rect(bar2.gameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 20));
        bar2.raycastTarget = false;
        var badge = Box(medic.transform, "Badge", Danger, 18f);
        Rect(badge.gameObject).Place(new Vector2(1f, 0f), new Vector2(10, -10), new Vector2(42, 36), new Vector2(1f, 0f));
        badge.raycastTarget = false;
        gm.MedicText = Fill(Label(badge.transform, "Count", "0", 22, Color.white, TextAnchor.MiddleCenter, bold: true));
        var mHint = Label(medic.transform, "Hint", "MEDIC  [M]", 14, TextDim, TextAnchor.MiddleCenter, bold: true);
        Rect(mHint.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(120, 20));

        // Crosshair: four ticks around the centre.
        var cross = Ui(hud, "Crosshair");
        Rect(cross).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        for (int i = 0; i < 4; i++)
        {
            var tick = Box(cross.transform, "Tick", new Color(1f, 1f, 1f, 0.85f));
            tick.raycastTarget = false;
            bool vertical = i < 2;
            float off = (i % 2 == 0 ? -1 : 1) * 12f;
            Rect(tick.gameObject).Place(new Vector2(0.5f, 0.5f), vertical ? new Vector2(0, off) : new Vector2(off, 0),
                vertical ? new Vector2(2, 10) : new Vector2(10, 2));
        }
    }

    static GameObject Popup(Transform canvas, string name, string title, Color color, string detail, float y)
    {
        var root = Ui(canvas, name);
        Rect(root).Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(640, 120));
        var t = Label(root.transform, "Title", title, 60, color, TextAnchor.MiddleCenter, bold: true);
        Rect(t.gameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(640, 72));
        var d = Label(root.transform, "Detail", detail, 24, Accent, TextAnchor.MiddleCenter, bold: true);
        Rect(d.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(640, 34));
        root.SetActive(false);
        return root;
    }

    static GameObject BuildBriefing(Transform canvas, GameManager gm, MissionLevelFile file, int slot)
    {
        var data = file.levels[slot];
        int level = LevelNumber(file.scene, slot);
        var root = Box(canvas, "Briefing " + (slot + 1), Backdrop).gameObject;
        Rect(root).Stretch();
        var panel = Box(root.transform, "Panel", PanelColor, 18f);
        Rect(panel.gameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 500));
        var p = panel.transform;
        var bar = Box(p, "Accent", Accent, 3f);
        Rect(bar.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(840, 6));
        var area = Label(p, "Area", file.area.ToUpperInvariant(), 18, TextDim, TextAnchor.UpperLeft, bold: true);
        Rect(area.gameObject).Place(Vector2.Zero, new Vector2(48, 30), new Vector2(500, 24));
        var title = Label(p, "Title", "MISSION BRIEFING", 42, Accent, TextAnchor.UpperLeft, bold: true);
        Rect(title.gameObject).Place(Vector2.Zero, new Vector2(48, 54), new Vector2(744, 52));
        var sub = Label(p, "Level", "LEVEL " + level + ":  " + data.name.ToUpperInvariant(), 24, TextLight, TextAnchor.UpperLeft, bold: true);
        Rect(sub.gameObject).Place(Vector2.Zero, new Vector2(48, 110), new Vector2(744, 32));
        var rule = Box(p, "Rule", new Color(1f, 1f, 1f, 0.15f));
        Rect(rule.gameObject).Place(Vector2.Zero, new Vector2(48, 152), new Vector2(744, 2));
        var body = Label(p, "Briefing Text", data.briefing, 24, TextLight, TextAnchor.UpperLeft);
        Rect(body.gameObject).Place(Vector2.Zero, new Vector2(48, 170), new Vector2(744, 170));
        body.gameObject.AddComponent<Typetext>().letterPause = LetterPause;
        var objective = Label(p, "Objective", "OBJECTIVE:  ELIMINATE " + data.kills + " HOSTILES", 22, Accent, TextAnchor.UpperLeft, bold: true);
        Rect(objective.gameObject).Place(Vector2.Zero, new Vector2(48, 350), new Vector2(744, 30));
        var start = MakeButton(p, "Start Button", "START MISSION", gm, nameof(GameManager.intsClose), Primary, 28);
        Rect(start.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(340, 66));
        start.isDefault = true;
        root.SetActive(false);
        return root;
    }

    static GameObject BuildPause(Transform canvas, GameManager gm)
    {
        var root = Box(canvas, "Pause Panel", Backdrop).gameObject;
        Rect(root).Stretch();
        var panel = Box(root.transform, "Panel", PanelColor, 18f);
        Rect(panel.gameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 440));
        var p = panel.transform;
        var title = Label(p, "Title", "PAUSED", 58, TextLight, TextAnchor.MiddleCenter, bold: true);
        Rect(title.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(440, 70));
        string[] labels = ["RESUME", "RESTART", "HOME"];
        string[] methods = [nameof(GameManager.Resume), nameof(GameManager.Restart), nameof(GameManager.Home)];
        for (int i = 0; i < 3; i++)
        {
            var b = MakeButton(p, labels[i] + " Button", labels[i], gm, methods[i], i == 0 ? Primary : Secondary, 26);
            Rect(b.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 140 + i * 82), new Vector2(320, 64));
            if (i == 0)
            {
                b.isDefault = true;
                b.shortcut = KeyCode.Escape;
            }
        }
        var hint = Label(p, "Hint", "ESC TO RESUME", 16, TextDim, TextAnchor.MiddleCenter, bold: true);
        Rect(hint.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(440, 24));
        root.SetActive(false);
        return root;
    }

    static GameObject BuildFailed(Transform canvas, GameManager gm)
    {
        var root = Box(canvas, "Failed Panel", new Color(0.18f, 0.02f, 0.02f, 0.6f)).gameObject;
        Rect(root).Stretch();
        var panel = Box(root.transform, "Panel", PanelColor, 18f);
        Rect(panel.gameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 380));
        var p = panel.transform;
        var bar = Box(p, "Accent", Danger, 3f);
        Rect(bar.gameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(620, 6));
        var title = Label(p, "Title", "MISSION FAILED", 54, Danger, TextAnchor.MiddleCenter, bold: true);
        Rect(title.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(580, 70));
        var sub = Label(p, "Subtitle", "You were killed in action.", 24, TextLight, TextAnchor.MiddleCenter);
        Rect(sub.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(580, 34));
        var restart = MakeButton(p, "RESTART Button", "RESTART", gm, nameof(GameManager.Restart), Primary, 26);
        Rect(restart.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(-125, -48), new Vector2(230, 66));
        restart.isDefault = true;
        var home = MakeButton(p, "HOME Button", "HOME", gm, nameof(GameManager.Home), Secondary, 26);
        Rect(home.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(125, -48), new Vector2(230, 66));
        root.SetActive(false);
        return root;
    }

    static GameObject BuildComplete(Transform canvas, GameManager gm, MissionLevelFile file, int slot, int level)
    {
        var root = Box(canvas, "Complete Panel", Backdrop).gameObject;
        Rect(root).Stretch();
        var panel = Box(root.transform, "Panel", PanelColor, 18f);
        Rect(panel.gameObject).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 540));
        var p = panel.transform;
        var bar = Box(p, "Accent", Success, 3f);
        Rect(bar.gameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(680, 6));
        var title = Label(p, "Title", "MISSION COMPLETE", 54, Success, TextAnchor.MiddleCenter, bold: true);
        Rect(title.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(640, 70));
        string subtitle = slot >= 0 ? "LEVEL " + level + ":  " + file.levels[slot].name.ToUpperInvariant() : file.area.ToUpperInvariant();
        var sub = Label(p, "Subtitle", subtitle, 24, TextLight, TextAnchor.MiddleCenter, bold: true);
        Rect(sub.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 108), new Vector2(640, 32));

        var rewards = Box(p, "Rewards", new Color(1f, 1f, 1f, 0.05f), 12f);
        Rect(rewards.gameObject).Place(new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(560, 230));
        string[] names = ["CASH EARNED", "GOLD EARNED", "HEAD SHOTS", "BODY-SHOT KILLS", "CASH BALANCE"];
        var values = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float y = 18 + i * 42;
            var n = Label(rewards.transform, names[i], names[i], 22, i == 4 ? TextDim : TextLight, TextAnchor.MiddleLeft, bold: true);
            Rect(n.gameObject).Place(Vector2.Zero, new Vector2(28, y), new Vector2(320, 36));
            values[i] = Label(rewards.transform, names[i] + " Value", "0", 26, i < 2 ? Accent : TextLight, TextAnchor.MiddleRight, bold: true);
            Rect(values[i].gameObject).Place(new Vector2(1f, 0f), new Vector2(-28, y), new Vector2(200, 36));
        }

        string[] labels = ["NEXT", "RESTART", "HOME"];
        string[] methods = [nameof(GameManager.NextLevel), nameof(GameManager.Restart), nameof(GameManager.Home)];
        for (int i = 0; i < 3; i++)
        {
            var b = MakeButton(p, labels[i] + " Button", labels[i], gm, methods[i], i == 0 ? Primary : Secondary, 26);
            Rect(b.gameObject).Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 200, -40), new Vector2(184, 64));
            b.isDefault = i == 0;
        }
        root.SetActive(false);

        var summary = canvas.gameObject.AddComponent<RewardSummary>();
        summary.panel = root;
        summary.values = values;
        return root;
    }

    // ---------- UI helpers ----------

    static GameObject Ui(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        return go;
    }

    static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    static Image Box(Transform parent, string name, Color color, float radius = 0f)
    {
        var img = Ui(parent, name).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        var t = Ui(parent, name).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        t.shadow = true;
        return t;
    }

    /// <summary>Makes a label fill its parent.</summary>
    static Text Fill(Text t)
    {
        Rect(t.gameObject).Stretch();
        return t;
    }

    static Button MakeButton(Transform parent, string name, string label, Component target, string method, Color fill, int fontSize)
    {
        var img = Box(parent, name, fill, 12f);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.OnClick(target, method);
        if (label.Length > 0) Fill(Label(img.transform, "Label", label, fontSize, Color.white, TextAnchor.MiddleCenter, bold: true));
        return b;
    }

    /// <summary>The kills-remaining read-out; formats only when the count changes.</summary>
    public sealed class KillsReadout : GameBehaviour
    {
        public Text? value;
        int shown = int.MinValue;

        public override void Update()
        {
            int n = Math.Max(0, CharacterDamage.deathcount);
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
        int cash0, gold0, head0, body0;
        bool filled;

        public override void Start()
        {
            cash0 = Prefs.GetInt("TotalScore", 0);
            gold0 = Prefs.GetInt("TotalGold", 0);
            head0 = Prefs.GetInt("head", 0);
            body0 = Prefs.GetInt("body", 0);
        }

        public override void Update()
        {
            if (filled || panel is null || !panel.activeInHierarchy || values.Length < 5) return;
            filled = true;
            int cash = Prefs.GetInt("TotalScore", 0);
            values[0].text = "+" + (cash - cash0);
            values[1].text = "+" + (Prefs.GetInt("TotalGold", 0) - gold0);
            values[2].text = (Prefs.GetInt("head", 0) - head0).ToString();
            values[3].text = (Prefs.GetInt("body", 0) - body0).ToString();
            values[4].text = cash.ToString();
        }
    }
}

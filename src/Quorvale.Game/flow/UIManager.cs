// UIManager — the menu scene's controller: pages, read-outs, level buttons and the shop.
// Declared in two files: the menu here, the shop in UIManager.Shop.cs.
using Quorvale.Game.Services;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public partial class UIManager : GameBehaviour
{
    /// <summary>The level number chosen in the menu, 1 to 20; carried into the mission scene.</summary>
    public static int levelnum;

    /// <summary>A free-currency request was made from the shop.</summary>
    public static bool cash, gold;

    /// <summary>Seconds between a level button and the mission scene loading.</summary>
    public const float LoadDelay = 5f;

    // Page indices of Panels.
    public const int MainPage = 0, ShopPage = 1, MissionPage = 2, FirstLevelPage = 3, QuitPage = 8, LoadingPage = 9,
        SidePanel = 12, LinksPanel = 13;

    /// <summary>The menu pages by index (0 main, 1 shop, 2 missions, 3–6 level pages, 8 quit, 9 loading, 12–13 side panels); unused indices are null.</summary>
    public List<GameObject?> Panels = new();

    /// <summary>Cash read-outs on the different pages.</summary>
    public Text? TotalScore, TotalScore1, TotalScore2, TotalScore3;

    /// <summary>Gold read-outs on the different pages.</summary>
    public Text? TotalGold, TotalGold1, TotalGold2, TotalGold3;

    /// <summary>[0]: shown while sound plays (turns it off); [1]: shown while sound is off (turns it on).</summary>
    public List<GameObject> SoundBtn = new();

    /// <summary>Level buttons; index i starts level i + 1. They start locked and are unlocked from the stored progress.</summary>
    public List<GameObject> LevelsBtn = new();

    public AudioClip? Btn_Click;

    /// <summary>Medic-kit count read-out.</summary>
    public Text? Medictext;

    // Shop objects, set by the menu scene builder; the menu start shows their lock state, the shop changes it.

    /// <summary>[0] and [3]: the sniper-rifle view of the shop; [1] and [2]: the sub-machine-gun view.</summary>
    public List<GameObject> GunsView = new();

    /// <summary>For sniper pair p (0 to 6): [2p] the lock object with its buy buttons, [2p + 1] the owned object with its equip button.</summary>
    public List<GameObject> SniperLock = new();

    /// <summary>[0] to [13]: the same pairs for the sub-machine guns; [14]: the low-cash popup of both kinds.</summary>
    public List<GameObject> SMGLock = new();

    // Our own menu extras.

    /// <summary>The addresses and share title the buttons use; buttons name an entry, never an address.</summary>
    public ServiceConfig? links;

    /// <summary>A short message over the menu (the share confirmation), and its text.</summary>
    public GameObject? Notice;
    public Text? NoticeText;

    /// <summary>Hidden while the shop page is open: it has its own header with the balances, and its
    /// translucent backdrop would let them show through (the top bar, the service record's face).</summary>
    public List<GameObject> HiddenUnderShop = new();

    /// <summary>Service-record read-outs of the main page's side panel.</summary>
    public Text? LevelsCleared, AchievementsEarned;

    /// <summary>Loading page: what is being deployed, and the bar that fills over the delay.</summary>
    public Text? LoadingTitle, LoadingDetail;
    public Image? LoadingBar;

    public const float NoticeSeconds = 3f;

    Button?[] levelButtons = [];
    int shownScore = int.MinValue, shownGold = int.MinValue, shownMedic = int.MinValue;
    int shownCleared = int.MinValue, shownEarned = int.MinValue;
    float loadStart = -1f;

    public override void Start()
    {
        // The menu always runs at full speed with a free cursor, whatever the level left behind.
        Time.timeScale = 1f;
        Input.cursorLocked = false;

        Achievements.CheckScore();
        Achievements.CheckWeapons();
        Achievements.CheckAreas();

        if (Prefs.GetInt(StoredKeys.NoGun, 0) <= 1)
        {
            Prefs.SetInt(StoredKeys.SMG, 2);
            Prefs.SetInt(StoredKeys.Sniper, 2);
            Prefs.SetInt(StoredKeys.NoGun, StoredKeys.Yes);
        }

        if (GameManager.lvlcom)
        {
            GameManager.lvlcom = false;
            SetPage(MainPage, false);
            SetPage(ShopPage, false);
            SetPage(MissionPage, true);
            SetPage(LinksPanel, false);
        }

        int sound = Prefs.GetInt(StoredKeys.Sound, 0);
        if (sound == 0 || sound == StoredKeys.SoundOn) ApplySound(false);
        else if (sound == StoredKeys.SoundOff) ApplySound(true);

        RefreshShopLocks();

        levelButtons = new Button?[LevelsBtn.Count];
        for (int i = 0; i < LevelsBtn.Count; i++) levelButtons[i] = LevelsBtn[i]?.GetComponent<Button>();

        UpdateReadouts();
    }

    public override void Update()
    {
        Achievements.CheckAreas();
        UpdateReadouts();
        UnlockLevelButtons();
        bool show = !IsPageActive(ShopPage);
        for (int i = 0; i < HiddenUnderShop.Count; i++)
            if (HiddenUnderShop[i].activeSelf != show) HiddenUnderShop[i].SetActive(show);
        if (loadStart >= 0f && LoadingBar is not null)
            LoadingBar.fillAmount = Mathf.Clamp01((Time.time - loadStart) / LoadDelay);
    }

    // ---------- read-outs ----------

    void UpdateReadouts()
    {
        int score = StoredValues.Count(StoredKeys.TotalScore);
        if (score != shownScore)
        {
            shownScore = score;
            string s = score.ToString();
            SetText(TotalScore, s); SetText(TotalScore1, s); SetText(TotalScore2, s); SetText(TotalScore3, s);
        }
        int g = StoredValues.Count(StoredKeys.TotalGold);
        if (g != shownGold)
        {
            shownGold = g;
            string s = g.ToString();
            SetText(TotalGold, s); SetText(TotalGold1, s); SetText(TotalGold2, s); SetText(TotalGold3, s);
        }
        int medic = StoredValues.Count(StoredKeys.Medic);
        if (medic != shownMedic)
        {
            shownMedic = medic;
            SetText(Medictext, medic.ToString());
        }
        int cleared = StoredValues.Levels;
        if (cleared != shownCleared)
        {
            shownCleared = cleared;
            SetText(LevelsCleared, cleared + " / " + MissionAreas.LevelCount);
        }
        int earned = Achievements.EarnedCount();
        if (earned != shownEarned)
        {
            shownEarned = earned;
            SetText(AchievementsEarned, earned + " / " + StoredKeys.AllAchievements.Length);
        }
    }

    static void SetText(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }

    // ---------- level buttons ----------

    void UnlockLevelButtons()
    {
        bool p3 = IsPageActive(FirstLevelPage), p4 = IsPageActive(FirstLevelPage + 1);
        bool p5 = IsPageActive(FirstLevelPage + 2), p6 = IsPageActive(FirstLevelPage + 3);
        // The page ranges overlap by one index: the first level of the next area opens from the page before it.
        int levels = StoredValues.Levels;
        for (int i = 0; i <= levels; i++)
        {
            bool open = (p3 && i <= 5) || (p4 && i >= 5 && i <= 10) || (p5 && i >= 10 && i <= 15) || (p6 && i >= 15 && i <= 19);
            if (!open || i >= levelButtons.Length) continue;
            var b = levelButtons[i];
            if (b is not null) b.interactable = true;
        }
    }

    // ---------- buttons ----------

    public void Menubtnz(string what)
    {
        switch (what)
        {
            case "Mission":
                SetPage(MainPage, false);
                SetPage(ShopPage, true);
                SetPage(LinksPanel, false);
                break;
            case "Weapon":
                SetPage(MainPage, false);
                SetPage(ShopPage, true);
                SetPage(SidePanel, false);
                SetPage(LinksPanel, false);
                break;
            case "share":
                Share();
                break;
            case "more":
                OpenLink(ServiceConfig.Developer);
                break;
        }
    }

    /// <summary>The shop's "Next": on to mission selection.</summary>
    partial void ShowMissionSelection()
    {
        SetPage(MainPage, false);
        // Mission selection replaces the shop: a shop left open beneath would show through and keep its Escape.
        SetPage(ShopPage, false);
        SetPage(MissionPage, true);
    }

    /// <summary>A purchase shows the new balance on the three read-outs of its currency at once.</summary>
    partial void ShowCurrency(bool goldCurrency, int balance)
    {
        string s = balance.ToString();
        if (goldCurrency)
        {
            SetText(TotalGold, s); SetText(TotalGold1, s); SetText(TotalGold2, s);
        }
        else
        {
            SetText(TotalScore, s); SetText(TotalScore1, s); SetText(TotalScore2, s);
        }
    }

    public void rateus() => OpenLink(ServiceConfig.Store);
    public void privacy() => OpenLink(ServiceConfig.Privacy);
    public void Brackwater() => OpenLink(ServiceConfig.Brackwater);
    public void Mirelode() => OpenLink(ServiceConfig.Mirelode);

    public void quitbtn()
    {
        SetPage(MainPage, false);
        SetPage(QuitPage, true);
        SetPage(SidePanel, false);
    }

    public void Back(string what)
    {
        switch (what)
        {
            case "back":
                SetPage(ShopPage, false);
                SetPage(MissionPage, false);
                SetPage(MainPage, true);
                SetPage(SidePanel, true);
                SetPage(LinksPanel, true);
                break;
            case "back1":
                SetPage(MissionPage, false);
                SetPage(ShopPage, true);
                SetPage(SidePanel, false);
                SetPage(LinksPanel, false);
                break;
            case "back2":
                for (int p = FirstLevelPage; p < FirstLevelPage + 4; p++) SetPage(p, false);
                SetPage(MissionPage, true);
                SetPage(SidePanel, false);
                SetPage(LinksPanel, false);
                break;
            case "Yes":
                Application.Quit();
                break;
            case "No":
                SetPage(QuitPage, false);
                SetPage(MainPage, true);
                SetPage(SidePanel, true);
                break;
        }
    }

    public void Mission(string which)
    {
        int area = which switch { "Mission1" => 0, "Mission2" => 1, "Mission3" => 2, "Mission4" => 3, _ => -1 };
        if (area < 0) return;
        SetPage(MissionPage, false);
        SetPage(FirstLevelPage + area, true);
        SetPage(SidePanel, false);
        SetPage(LinksPanel, false);
    }

    public void level(int n)
    {
        levelnum = n;
        // The loading page's seconds make the level's ground and its collision, so the load itself waits for neither.
        if (MissionAreas.SceneForLevel(n) is string scene && GameHost.Current is { } host)
            Scenes.MissionScene.PrepareAhead(scene, host.GetSystem<PhysicsSystem>());
        Invoke(nameof(loading), LoadDelay);
        SetPage(LoadingPage, true);
        for (int p = FirstLevelPage; p < FirstLevelPage + 4; p++) SetPage(p, false);
        SetPage(SidePanel, false);
        SetPage(LinksPanel, false);

        loadStart = Time.time;
        if (LoadingBar is not null) LoadingBar.fillAmount = 0f;
        var area = MissionAreas.ForLevel(n);
        SetText(LoadingTitle, area.title);
        SetText(LoadingDetail, "LEVEL " + n + "  |  " + area.subtitle);
    }

    /// <summary>Loads the mission scene of the chosen level; nothing above the last level.</summary>
    public void loading()
    {
        SetPage(LinksPanel, false);
        string? scene = MissionAreas.SceneForLevel(levelnum);
        if (scene is null)
        {
            Log.Write("menu: no mission holds level " + levelnum);
            return;
        }
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
    }

    public void sound(string what)
    {
        if (what == "Soundon")
        {
            ApplySound(true);
            Prefs.SetInt(StoredKeys.Sound, StoredKeys.SoundOff);
        }
        else if (what == "Soundoff")
        {
            ApplySound(false);
            Prefs.SetInt(StoredKeys.Sound, StoredKeys.SoundOn);
        }
    }

    public void btnclick()
    {
        if (Btn_Click is not null) MenuAudio.PlayOnce(Btn_Click);
    }

    // ---------- helpers ----------

    void ApplySound(bool off)
    {
        MenuAudio.SetPaused(off);
        SetActive(SoundBtn, 0, !off);
        SetActive(SoundBtn, 1, off);
    }

    void Share()
    {
        var cfg = links;
        if (cfg is null || !cfg.TryGet(ServiceConfig.Store, out var url))
        {
            Log.Write("menu: no store address configured to share");
            return;
        }
        var host = GameHost.Current;
        bool copied = host is not null && host.Services.Share(cfg.shareTitle, url);
        ShowNotice(copied ? "Copied to the clipboard: " + cfg.shareTitle + "  " + url
                          : "Share " + cfg.shareTitle + ":  " + url);
    }

    void OpenLink(string entry)
    {
        if (links is null || !links.TryGet(entry, out var url))
        {
            Log.Write("menu: no address configured for '" + entry + "'");
            return;
        }
        // The notice only claims success when a browser was actually started.
        ShowNotice(Application.OpenURL(url) ? "Opening " + url + " in your browser" : "Could not open the browser for " + url);
    }

    public void ShowNotice(string message)
    {
        if (Notice is null) return;
        SetText(NoticeText, message);
        Notice.SetActive(true);
        CancelInvoke(nameof(HideNotice));
        Invoke(nameof(HideNotice), NoticeSeconds);
    }

    public void HideNotice() => Notice?.SetActive(false);

    static void SetActive(List<GameObject> list, int i, bool on)
    {
        if (i < list.Count) list[i]?.SetActive(on);
    }

    public bool IsPageActive(int i) => i < Panels.Count && Panels[i] is { } p && p.activeSelf;

    void SetPage(int i, bool on)
    {
        if (i < Panels.Count) Panels[i]?.SetActive(on);
    }
}

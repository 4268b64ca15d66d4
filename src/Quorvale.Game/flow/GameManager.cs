// GameManager — the mission controller of a mission scene: level set-up, briefing, intro camera,
// rewards, medic kits, pause, success and failure.
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Flow;

public class GameManager : GameBehaviour
{
    /// <summary>The player is returning to the menu from a completed level.</summary>
    public static bool lvlcom;

    /// <summary>A medic kit has been used and waits to be applied.</summary>
    public static bool med;

    public static GameManager? instance;

    /// <summary>[0] the objects shared by the five levels; [1] to [5] the root of slot 0 to 4 (its pose is the start pose).</summary>
    public List<GameObject> Levels = new();
    public GameObject? Player;
    /// <summary>0 play HUD, 1 pause, 2 level failed, 3 level complete, 4 second HUD layer.</summary>
    public List<GameObject> panels = new();
    /// <summary>Kills needed to complete slot 0 to 4.</summary>
    public List<int> enemynum = new();
    public GameObject? Headshot;
    public GameObject? BodyShot;
    /// <summary>The briefing panel of slot 0 to 4.</summary>
    public List<GameObject> IntsPanel = new();
    public GameObject? Heli;
    public GameObject? Tank;
    public GameObject? Drones;
    public GameObject? tankCamera, droneCamera, heliCamera;
    public GameObject? Arrow;
    public Text? MedicText;
    public GameObject? Bonus_Score;
    /// <summary>Shown for a moment when the medic key finds no kit.</summary>
    public GameObject? NoMedic;

    /// <summary>How the level is ending, once one of its ends has been decided.</summary>
    public enum Outcome { None, Failed, Completed }

    /// <summary>
    /// The end whose call comes due first: that call freezes the game, so the other never runs. A death less
    /// than 1 s after the final kill therefore fails the level.
    /// </summary>
    public Outcome ending { get; private set; }

    float endDue;

    int shownMedic = int.MinValue;
    bool hadFocus = true;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Start()
    {
        med = false;
        // End signals raised in the last frame of another level must not end this one.
        CharacterDamage.LC = false;
        CharacterDamage.killed = false;
        FPSPlayer.PD = false;
        WeaponBehavior.HeadShot = false;
        WeaponBehavior.BodyShot = false;

        int sound = Prefs.GetInt("sound", 0);
        if (sound == 2) SetGameAudioPaused(true);
        else if (sound == 3) SetGameAudioPaused(false);

        int n = UIManager.levelnum;
        if (n >= 1 && n <= 20)
        {
            int k = (n - 1) % 5;
            SetActive(At(Levels, 0), true);
            var root = At(Levels, k + 1);
            SetActive(root, true);
            SetActive(At(IntsPanel, k), true);
            if (k < enemynum.Count) CharacterDamage.deathcount = enemynum[k];
            if (Player is not null && root is not null)
            {
                Player.transform.position = root.transform.position;
                Player.transform.rotation = root.transform.rotation;
            }
        }

        var armoury = GameObject.FindWithTag(Tags.Armoury);
        if (armoury is not null)
        {
            int smg = Prefs.GetInt("SMG", 0);
            if (smg >= 2) CarryOnly(armoury.transform, 1, Math.Min(smg, 9) - 1);
            int sniper = Prefs.GetInt("Sniper", 0);
            if (sniper >= 2) CarryOnly(armoury.transform, 9, Math.Min(sniper, 9) + 7);
        }
    }

    /// <summary>Among the eight slots from <paramref name="first"/>, only <paramref name="carried"/> is carried.</summary>
    static void CarryOnly(Transform armoury, int first, int carried)
    {
        for (int i = first; i < first + 8 && i < armoury.childCount; i++)
        {
            var w = armoury.GetChild(i).GetComponent<WeaponBehavior>();
            if (w is not null) w.haveWeapon = i == carried;
        }
    }

    public override void Update()
    {
        // Leaving the window mid-fight stops the fight; the briefing and the panels wait on their own.
        bool focused = Application.isFocused;
        if (hadFocus && !focused && IsPlaying && ending == Outcome.None) Pause();
        hadFocus = focused;

        if (Bonus_Score is not null && Bonus_Score.activeInHierarchy && !IsInvoking(nameof(BonusScore)))
            Invoke(nameof(BonusScore), 1f);

        if (MedicText is not null)
        {
            int kits = StoredValues.Count(StoredKeys.Medic);
            if (kits != shownMedic)
            {
                shownMedic = kits;
                MedicText.text = kits.ToString();
            }
        }

        if (WeaponBehavior.HeadShot)
        {
            SetActive(Headshot, true);
            WeaponBehavior.HeadShot = false;
            WeaponBehavior.BodyShot = false;
            // A kill in the frame of a head shot is that head shot's kill: paid once, here.
            CharacterDamage.killed = false;
            CancelInvoke(nameof(HeadshotClose));
            Invoke(nameof(HeadshotClose), 2.3f);
            StoredValues.Add(StoredKeys.TotalScore, 500);
            StoredValues.Add(StoredKeys.TotalGold, 1);
            int head = StoredValues.Add(StoredKeys.Head, 1);
            Earn("achievement_100_body_shots", head >= 100);
            Earn("achievement_50_head_shots", head >= 50);
            Earn("achievement_10_head_shots", head >= 10);
            Earn("achievement_3_head_shots", head >= 3);
        }

        if (WeaponBehavior.BodyShot && CharacterDamage.killed)
        {
            CharacterDamage.killed = false;
            SetActive(BodyShot, true);
            WeaponBehavior.BodyShot = false;
            WeaponBehavior.HeadShot = false;
            CancelInvoke(nameof(BodyshotClose));
            Invoke(nameof(BodyshotClose), 1f);
            StoredValues.Add(StoredKeys.TotalScore, 250);
            int body = StoredValues.Add(StoredKeys.Body, 1);
            Earn("achievement_20_body_shots", body >= 20);
        }

        if (FPSPlayer.PD)
        {
            FPSPlayer.PD = false;
            EndIn(Outcome.Failed, 2f);
        }

        if (CharacterDamage.LC)
        {
            CharacterDamage.LC = false;
            EndIn(Outcome.Completed, 3f);
        }
    }

    // Only the earlier of the two end calls may run: one panel, whatever the time scale does afterwards.
    void EndIn(Outcome outcome, float delay)
    {
        float due = Time.time + delay;
        if (ending != Outcome.None && due >= endDue) return;
        if (ending != Outcome.None) CancelInvoke(ending == Outcome.Failed ? nameof(levelfail) : nameof(levelcom));
        ending = outcome;
        endDue = due;
        Invoke(outcome == Outcome.Failed ? nameof(levelfail) : nameof(levelcom), delay);
    }

    static void Earn(string flag, bool condition)
    {
        if (condition && Prefs.GetInt(flag, 0) <= 0) Prefs.SetInt(flag, 2);
    }

    // ---------- briefing and intro ----------

    public void intsClose()
    {
        Time.timeScale = 1f;
        foreach (var p in IntsPanel) SetActive(p, false);
        SetActive(At(panels, 0), true);
        // Run-time soldiers come once the player is in play, never while the briefing is read.
        int n = UIManager.levelnum;
        if (n >= 1 && n <= 20 && At(Levels, (n - 1) % 5 + 1) is { } level)
            foreach (var spawner in level.GetComponentsInChildren<NPCSpawner>()) spawner.StartWaves();

        switch (IntroOf(UIManager.levelnum))
        {
            case Intro.Drone:
                BeginIntro();
                SetActive(droneCamera, true);
                Invoke(nameof(closecamdrone), 3f);
                SetActive(Drones, true);
                break;
            case Intro.Heli:
                BeginIntro();
                SetActive(heliCamera, true);
                SetActive(Drones, true);
                SetActive(Heli, true);
                Invoke(nameof(closecamheli), 3f);
                break;
            case Intro.Tank:
                BeginIntro();
                SetActive(tankCamera, true);
                SetActive(Drones, true);
                SetActive(Heli, true);
                SetActive(Tank, true);
                Invoke(nameof(closecamtank), 3f);
                break;
        }
    }

    /// <summary>True while the intro shot shows the objective; the play HUD and the title bar wait for its end.</summary>
    public bool InIntro { get; private set; }

    // The shot is a view of the objective, not of play: no HUD over it, and no title bar over its arrow.
    void BeginIntro()
    {
        InIntro = true;
        SetActive(Arrow, true);
        SetActive(At(panels, 0), false);
        SetActive(At(panels, 4), false);
    }

    /// <summary>Ends the intro shot now (its timer does the same after three seconds).</summary>
    public void EndIntro()
    {
        if (!InIntro) return;
        CancelInvoke(nameof(closecamdrone));
        CancelInvoke(nameof(closecamheli));
        CancelInvoke(nameof(closecamtank));
        SetActive(droneCamera, false);
        SetActive(heliCamera, false);
        SetActive(tankCamera, false);
        CloseIntro();
    }

    void CloseIntro()
    {
        SetActive(Arrow, false);
        if (!InIntro) return;
        InIntro = false;
        // A pause or an end decided during the shot keeps its own panel up.
        if (Active(At(panels, 1)) || Active(At(panels, 2)) || Active(At(panels, 3))) return;
        SetActive(At(panels, 0), true);
        SetActive(At(panels, 4), true);
    }

    public enum Intro { None, Drone, Heli, Tank }

    /// <summary>The intro camera of a level number: slots 0–2 the drones, slot 3 the helicopter, slot 4 the tank.</summary>
    public static Intro IntroOf(int level)
    {
        if (level < 1 || level > 20) return Intro.None;
        return ((level - 1) % 5) switch { 3 => Intro.Heli, 4 => Intro.Tank, _ => Intro.Drone };
    }

    /// <summary>The mission scene that holds a level number, or null outside 1 to 20.</summary>
    public static string? SceneOf(int level) => level >= 1 && level <= 20 ? "Mission" + ((level - 1) / 5 + 1) : null;

    public void closecamdrone() { SetActive(droneCamera, false); CloseIntro(); }
    public void closecamheli() { SetActive(heliCamera, false); CloseIntro(); }
    public void closecamtank() { SetActive(tankCamera, false); CloseIntro(); }

    // ---------- popups ----------

    public void BonusScore() => SetActive(Bonus_Score, false);

    public void HeadshotClose()
    {
        if (!WeaponBehavior.HeadShot) SetActive(Headshot, false);
    }

    public void BodyshotClose()
    {
        if (!WeaponBehavior.BodyShot) SetActive(BodyShot, false);
    }

    // ---------- ends of a level ----------

    public void levelfail()
    {
        if (ending != Outcome.Failed) return;
        Freeze();
        SetActive(At(panels, 0), false);
        SetActive(At(panels, 4), false);
        SetActive(At(panels, 1), false);
        SetActive(At(panels, 2), true);
    }

    public void levelcom()
    {
        if (ending != Outcome.Completed) return;
        lvlcom = true;
        Freeze();
        SetActive(At(panels, 0), false);
        SetActive(At(panels, 4), false);
        SetActive(At(panels, 1), false);
        SetActive(At(panels, 3), true);
        int n = UIManager.levelnum;
        if (n >= 1 && n <= 20 && StoredValues.Levels < n) Prefs.SetInt(StoredKeys.Levels, n);
        if (Prefs.GetFloat("health", 0f) >= 100f) Earn("achievement_no_health_lost", true);
    }

    /// <summary>True while the HUD is up and no panel covers play.</summary>
    public bool IsPlaying =>
        Active(At(panels, 0)) && !Active(At(panels, 1)) && !Active(At(panels, 2)) && !Active(At(panels, 3));

    public bool IsPaused => Active(At(panels, 1));

    public void Pause()
    {
        // A decided level is over: its panel, not the pause panel, is what comes next.
        if (Active(At(panels, 2)) || Active(At(panels, 3))) return;
        Freeze();
        SetActive(At(panels, 0), false);
        SetActive(At(panels, 4), false);
        SetActive(At(panels, 1), true);
    }

    public void Resume()
    {
        if (!Active(At(panels, 1))) return;
        Time.timeScale = 1f;
        SetActive(At(panels, 0), !InIntro);
        SetActive(At(panels, 4), !InIntro);
        SetActive(At(panels, 1), false);
    }

    // Once a button has asked for the next scene, nothing later in that frame (a focus loss, a due panel) may stop the
    // clock: the scene would start frozen.
    bool leaving;

    void Freeze()
    {
        if (!leaving) Time.timeScale = 0f;
    }

    public void Restart()
    {
        leaving = true;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
        Time.timeScale = 1f;
    }

    public void NextLevel()
    {
        leaving = true;
        SceneManager.LoadScene("UIScene");
        Time.timeScale = 1f;
    }

    public void Home()
    {
        leaving = true;
        SceneManager.LoadScene("UIScene");
        Time.timeScale = 1f;
        lvlcom = false;
    }

    public void GetMedic()
    {
        int kits = StoredValues.Count(StoredKeys.Medic);
        if (kits <= 0)
        {
            Log.Write("no medic");
            // On screen too, so the key does not look dead.
            SetActive(NoMedic, true);
            CancelInvoke(nameof(NoMedicClose));
            Invoke(nameof(NoMedicClose), NoMedicSeconds);
            return;
        }
        // A kit cannot save a level that is already lost or won; keep it for the next one.
        if (ending != Outcome.None) return;
        Prefs.SetInt("Medic", kits - 1);
        med = true;
    }

    public const float NoMedicSeconds = 1.5f;

    public void NoMedicClose() => SetActive(NoMedic, false);

    // ---------- helpers ----------

    /// <summary>Pauses or resumes all game audio (the sound setting).</summary>
    static void SetGameAudioPaused(bool paused)
    {
        var host = GameHost.Current;
        if (host is not null) AudioListener.volume = paused ? 0f : 1f;
    }

    static GameObject? At(List<GameObject> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    static void SetActive(GameObject? go, bool on)
    {
        if (go is not null && !go.IsDestroyed && go.activeSelf != on) go.SetActive(on);
    }

    static bool Active(GameObject? go) => go is not null && !go.IsDestroyed && go.activeSelf;
}

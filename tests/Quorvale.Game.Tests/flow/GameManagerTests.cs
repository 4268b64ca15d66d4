/*
 * Plays levels through MissionFixture and checks how GameManager runs them: briefing, intro shot,
 * play, then a failed or completed end. Tests raise the static signals that combat would raise,
 * such as WeaponBehavior.HeadShot, CharacterDamage.LC and FPSPlayer.PD, then step the host and
 * read panels, stored values and the time scale. Most delays are measured in game time, so a pause
 * holds them, and the asserts sit just before and just after the moment a delay ends. Stored
 * balances and counters are set before the level starts when a test needs a starting value.
 */
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// The signals, the level number and the time scale are static, so these tests must not run beside
/// others that use them; xUnit runs classes of one collection one after another.
/// </summary>
[Collection("Engine")]
public class GameManagerTests : IDisposable
{
    /// <summary>
    /// A new fixture for each test case, since xUnit builds the class anew; Dispose hands it back.
    /// </summary>
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Five levels to a scene: the scene number is (level - 1) / 5 + 1 and the slot is (level - 1)
    /// % 5. Level 14 gives 13 / 5 + 1 = 3 and 13 % 5 = 3, so Mission3, slot 3.
    /// </summary>
    [Theory]
    [InlineData(1, "Mission1", 0, GameManager.Intro.Drone)]
    [InlineData(4, "Mission1", 3, GameManager.Intro.Heli)]
    [InlineData(5, "Mission1", 4, GameManager.Intro.Tank)]
    [InlineData(7, "Mission2", 1, GameManager.Intro.Drone)]
    [InlineData(14, "Mission3", 3, GameManager.Intro.Heli)]
    [InlineData(16, "Mission4", 0, GameManager.Intro.Drone)]
    [InlineData(20, "Mission4", 4, GameManager.Intro.Tank)]
    public void Level_number_sets_up_its_scene_slot_and_intro(int level, string scene, int slot, GameManager.Intro intro)
    {
        var gm = f.Start(level);

        Assert.Equal(scene, f.host.ActiveSceneName);
        // Levels[0] is on whichever slot is played, so slot k sits at Levels[k + 1], while
        // IntsPanel and enemynum use k itself.
        Assert.True(gm.Levels[0].activeSelf);
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(k == slot, gm.Levels[k + 1].activeSelf);
            Assert.Equal(k == slot, gm.IntsPanel[k].activeSelf);
        }
        // deathcount holds the kills still needed and falls to 0 as the level is won, so it must
        // start at the slot's number, which in turn comes from the level file.
        Assert.Equal(gm.enemynum[slot], CharacterDamage.deathcount);
        Assert.Equal(MissionScene.FileOf(scene).levels[slot].kills, CharacterDamage.deathcount);
        // The body stands on the start point: its centre is half its height above it.
        var startAt = gm.Levels[slot + 1].transform.position;
        var at = gm.Player!.transform.position;
        Assert.Equal(startAt.X, at.X, 3);
        Assert.Equal(startAt.Z, at.Z, 3);
        Assert.InRange(at.Y - startAt.Y, 0.95f, 1.1f);
        Assert.True(Quat.Angle(gm.Levels[slot + 1].transform.rotation, gm.Player.transform.rotation) < 0.05f);
        // The panels by index, as these tests use them: 0 play HUD, 1 pause, 2 failed, 3
        // completed, 4 title bar. During the briefing the title bar shows but the HUD does not.
        Assert.False(gm.panels[0].activeSelf);
        Assert.True(gm.panels[4].activeSelf);

        f.ButtonOn(gm.IntsPanel[slot], "Start Button").Click();
        f.host.Step();

        // The intro shot shows the objective alone: no play HUD, no title bar over its arrow.
        Assert.True(gm.InIntro);
        Assert.False(gm.panels[0].activeSelf);
        Assert.False(gm.panels[4].activeSelf);
        Assert.All(gm.IntsPanel, p => Assert.False(p.activeSelf));
        // Just one of the intro cameras is on, but the enemy groups add up: drones in each intro,
        // the helicopter in the Heli and Tank ones, the tank only in the Tank one.
        Assert.Equal(intro == GameManager.Intro.Drone, gm.droneCamera!.activeSelf);
        Assert.Equal(intro == GameManager.Intro.Heli, gm.heliCamera!.activeSelf);
        Assert.Equal(intro == GameManager.Intro.Tank, gm.tankCamera!.activeSelf);
        Assert.True(gm.Drones!.activeSelf);
        Assert.Equal(intro != GameManager.Intro.Drone, gm.Heli!.activeSelf);
        Assert.Equal(intro == GameManager.Intro.Tank, gm.Tank!.activeSelf);
        Assert.True(gm.Arrow!.activeSelf);
        Assert.Same(gm.droneCamera.GetComponent<Camera>(), intro == GameManager.Intro.Drone ? Camera.current : gm.droneCamera.GetComponent<Camera>());

        // The shot lasts 3 s of game time from the click on Start. Afterwards the cameras and the
        // arrow go off, the enemies it showed stay, and the main camera and HUD take over.
        f.host.RunFor(3.1f);

        Assert.False(gm.droneCamera.activeSelf || gm.heliCamera.activeSelf || gm.tankCamera.activeSelf);
        Assert.False(gm.Arrow.activeSelf);
        Assert.True(gm.Drones.activeSelf);
        Assert.Equal(intro != GameManager.Intro.Drone, gm.Heli.activeSelf);
        Assert.Equal("Main Camera", Camera.current!.name);
        Assert.False(gm.InIntro);
        Assert.True(gm.panels[0].activeSelf);
        Assert.True(gm.panels[4].activeSelf);
    }

    /// <summary>
    /// 0 and 21 are the numbers just outside the range 1 to 20.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void Level_outside_the_twenty_activates_nothing_and_keeps_the_kill_count(int level)
    {
        // 42 is only a marker: it would be overwritten if the manager set up a slot. The level
        // number is set by hand and the scene loaded directly, so the scene does not depend on the
        // number.
        CharacterDamage.deathcount = 42;
        UIManager.levelnum = level;
        f.host.LoadScene("Mission2");
        f.host.Step();
        var gm = f.GM;

        Assert.All(gm.Levels, l => Assert.False(l.activeSelf));
        Assert.All(gm.IntsPanel, p => Assert.False(p.activeSelf));
        Assert.Equal(42, CharacterDamage.deathcount);
    }

    // Weapon codes → the carried armoury children among 1–8 and 9–16.
    [Theory]
    [InlineData(0, 0, new[] { 1, 3, 9, 11 })]   // no choice yet: the scene's flags stay
    [InlineData(1, 1, new[] { 1, 3, 9, 11 })]
    [InlineData(2, 2, new[] { 1, 9 })]
    [InlineData(5, 9, new[] { 4, 16 })]
    [InlineData(12, 3, new[] { 8, 10 })]        // codes above 9 act as 9
    [InlineData(9, 12, new[] { 8, 16 })]
    [InlineData(0, 6, new[] { 1, 3, 13 })]
    public void Weapon_codes_mark_the_carried_armoury_slots(int smg, int sniper, int[] carried)
    {
        // Codes 2 to 9 leave one weapon carried in their own group: child code - 1 for the SMG,
        // code + 7 for the sniper. SMG 5 gives child 4 and sniper 9 gives child 16. Codes 0 and 1
        // change nothing in their group, and the groups are independent: 0 and 6 keep 1 and 3 but
        // leave only 13 in the second.
        f.store.SetInt("SMG", smg);
        f.store.SetInt("Sniper", sniper);
        QuorvaleGame.StartLevel(f.host, 2);
        // Scene values before the controller starts: the defaults plus two extra, so "left as the scene set them" shows.
        var armoury = GameObject.FindWithTag(Tags.Armoury)!.transform;
        // Child 0 comes before the two groups of eight and is in none of the expected lists.
        Assert.Equal(17, armoury.childCount);
        armoury.GetChild(3).GetComponent<WeaponBehavior>()!.haveWeapon = true;
        armoury.GetChild(11).GetComponent<WeaponBehavior>()!.haveWeapon = true;
        f.host.Step();

        var have = new List<int>();
        for (int i = 0; i < 17; i++)
            if (armoury.GetChild(i).GetComponent<WeaponBehavior>()!.haveWeapon) have.Add(i);
        // Compares the whole list in ascending order, so a weapon wrongly left on fails as surely
        // as a missing one.
        Assert.Equal(carried, have);
    }

    [Fact]
    public void Head_shot_pays_cash_gold_and_the_counter_and_its_popup_closes()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        // Both flags are up, as a hit may set both. The head shot takes the pay and clears the
        // two, so the body flag cannot be paid in a later frame.
        WeaponBehavior.HeadShot = true;
        WeaponBehavior.BodyShot = true;
        f.host.Step();

        Assert.Equal(500, f.store.GetInt("TotalScore"));
        Assert.Equal(1, f.store.GetInt("TotalGold"));
        Assert.Equal(1, f.store.GetInt("head"));
        Assert.False(WeaponBehavior.HeadShot || WeaponBehavior.BodyShot);
        Assert.True(gm.Headshot!.activeSelf);

        // The popup must last beyond 2.2 s and be gone by 2.4 s.
        f.host.RunFor(2.2f);
        Assert.True(gm.Headshot.activeSelf);
        f.host.RunFor(0.2f);
        Assert.False(gm.Headshot.activeSelf);
    }

    /// <summary>
    /// 2147483547 is 100 below the largest int, so adding 500 would overflow. A stored -300 is
    /// taken as 0 and ends at 500, not 200.
    /// </summary>
    [Theory]
    [InlineData(2147483547, 5, int.MaxValue, 6)]           // the pay stops at the largest balance instead of wrapping negative
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(-300, -4, 500, 1)]                          // a negative stored balance counts as none
    public void Head_shot_pay_saturates_and_never_leaves_a_negative_balance(int cash, int gold, int cashAfter, int goldAfter)
    {
        f.store.SetInt("TotalScore", cash);
        f.store.SetInt("TotalGold", gold);
        // The head counter starts at its limit in each row and must stay there, since one more
        // would wrap it to a negative number.
        f.store.SetInt("head", int.MaxValue);
        f.Start(1);
        f.CloseBriefing();
        WeaponBehavior.HeadShot = true;
        f.host.Step();
        Assert.Equal(cashAfter, f.store.GetInt("TotalScore"));
        Assert.Equal(goldAfter, f.store.GetInt("TotalGold"));
        Assert.Equal(int.MaxValue, f.store.GetInt("head"));
    }

    [Fact]
    public void Body_shot_pays_only_with_a_kill_and_no_gold()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        WeaponBehavior.BodyShot = true;
        // A body hit without a kill is neither paid nor dropped: the flag waits over these frames,
        // and the kill that follows pays 250 for it.
        f.host.Step(3);
        Assert.Equal(0, f.store.GetInt("TotalScore"));
        Assert.True(WeaponBehavior.BodyShot);

        CharacterDamage.killed = true;
        f.host.Step();
        Assert.Equal(250, f.store.GetInt("TotalScore"));
        Assert.Equal(0, f.store.GetInt("TotalGold"));
        Assert.Equal(1, f.store.GetInt("body"));
        Assert.False(CharacterDamage.killed || WeaponBehavior.BodyShot);
        Assert.True(gm.BodyShot!.activeSelf);
        // The body-shot popup is shorter than the head-shot one: about a second.
        f.host.RunFor(1.05f);
        Assert.False(gm.BodyShot.activeSelf);
    }

    /// <summary>
    /// Each row starts one below a threshold, so a single head shot reaches it, as in 2 + 1 = 3.
    /// The value 2 marks a flag as earned.
    /// </summary>
    [Theory]
    [InlineData(2, "achievement_3_head_shots")]
    [InlineData(9, "achievement_10_head_shots")]
    [InlineData(49, "achievement_50_head_shots")]
    [InlineData(99, "achievement_100_body_shots")] // earned on the head counter, as named
    public void Head_counter_reaching_a_threshold_earns_its_flag(int headBefore, string flag)
    {
        f.store.SetInt("head", headBefore);
        f.Start(1);
        // The briefing is still open here; hits are counted all the same.
        WeaponBehavior.HeadShot = true;
        f.host.Step();
        Assert.Equal(2, f.store.GetInt(flag));
        Assert.Equal(0, f.store.GetInt("achievement_20_body_shots"));
    }

    [Fact]
    public void Body_counter_reaching_twenty_earns_its_flag_and_earned_flags_are_never_rewritten()
    {
        // 19 + 1 reaches the body threshold. The head counter is already past 100, so if body
        // shots tested the head flags, the 100 flag would appear too early.
        f.store.SetInt("body", 19);
        f.store.SetInt("head", 120);
        f.store.SetInt("achievement_3_head_shots", 7); // earned earlier, under some other value
        f.Start(1);
        WeaponBehavior.BodyShot = true;
        CharacterDamage.killed = true;
        f.host.Step();
        Assert.Equal(2, f.store.GetInt("achievement_20_body_shots"));
        Assert.Equal(0, f.store.GetInt("achievement_100_body_shots")); // body shots never test the head flags

        // The head counter goes to 121, well past the thresholds, and still earns the missing
        // flag, so the test is at least, not exactly. The flag stored as 7 counts as earned and
        // keeps its value.
        WeaponBehavior.HeadShot = true;
        f.host.Step();
        Assert.Equal(7, f.store.GetInt("achievement_3_head_shots"));
        Assert.Equal(2, f.store.GetInt("achievement_100_body_shots"));
    }

    [Fact]
    public void Head_shot_and_body_shot_kill_in_one_frame_pay_once_as_the_head_shot()
    {
        f.Start(1);
        WeaponBehavior.HeadShot = true;
        WeaponBehavior.BodyShot = true;
        CharacterDamage.killed = true;
        f.host.Step();
        Assert.Equal(500, f.store.GetInt("TotalScore"));
        Assert.Equal(1, f.store.GetInt("head"));
        Assert.Equal(0, f.store.GetInt("body"));
        // The head shot has to use up the kill as well, or the next body hit would find it still
        // raised.
        Assert.False(CharacterDamage.killed);

        // A later body hit that kills nobody must not be paid as that old kill.
        WeaponBehavior.BodyShot = true;
        f.host.Step(2);
        Assert.Equal(500, f.store.GetInt("TotalScore"));
        Assert.Equal(0, f.store.GetInt("body"));
    }

    /// <summary>
    /// The stored value becomes the larger of itself and the finished level: 7 over 3 gives 7,
    /// while replaying level 3 with 5 stored keeps 5.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(7, 3, 7)]
    [InlineData(20, 19, 20)]
    public void Completing_a_level_raises_levels_only_upward(int level, int levelsBefore, int levelsAfter)
    {
        f.store.SetInt("levels", levelsBefore);
        // Full health in the store when the level completes is what earns
        // achievement_no_health_lost below.
        f.store.SetFloat("health", 100f);
        var gm = f.Start(level);
        f.CloseBriefing();
        CharacterDamage.LC = true;
        // The completed panel comes 3 s after LC is raised: not yet at 2.9 s, there at 3.1 s.
        f.host.RunFor(2.9f);
        Assert.False(gm.panels[3].activeSelf);
        f.host.RunFor(0.2f);

        Assert.True(gm.panels[3].activeSelf);
        Assert.False(gm.panels[0].activeSelf || gm.panels[4].activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameManager.lvlcom);
        Assert.Equal(levelsAfter, f.store.GetInt("levels"));
        Assert.Equal(2, f.store.GetInt("achievement_no_health_lost"));
    }

    [Fact]
    public void Complete_panel_shows_what_the_level_paid()
    {
        // A starting balance other than zero tells earned cash from the total: 500 + 250 shows as
        // +750, and the balance as 1750.
        f.store.SetInt("TotalScore", 1000);
        var gm = f.Start(1);
        f.CloseBriefing();
        WeaponBehavior.HeadShot = true;
        f.host.Step();
        WeaponBehavior.BodyShot = true;
        CharacterDamage.killed = true;
        f.host.Step();
        CharacterDamage.LC = true;
        f.host.RunFor(3.2f);

        var rewards = gm.panels[3].transform.FindDeep("Rewards")!;
        // Each row's number is in a child named after the row with " Value" added.
        string Value(string row) => rewards.Find(row + " Value")!.GetComponent<Text>()!.text;
        Assert.Equal("+750", Value("CASH EARNED"));
        Assert.Equal("+1", Value("GOLD EARNED"));
        Assert.Equal("1", Value("HEAD SHOTS"));
        Assert.Equal("1", Value("BODY-SHOT KILLS"));
        Assert.Equal("1750", Value("CASH BALANCE"));
    }

    // The end call due first decides the level (failure 2 s after a death, completion 3 s after the last kill);
    // the other never shows its panel, even if time runs again.
    [Theory]
    [InlineData(true, 0.5f, 2)]   // death half a second after the last kill: failure is due first
    [InlineData(true, 0.9f, 2)]
    [InlineData(true, 1.1f, 3)]   // more than 1 s after: completion is due first
    [InlineData(true, 2.5f, 3)]
    [InlineData(false, 0.5f, 2)]  // death, then the last kill: failed
    public void Failure_and_completion_racing_end_in_the_one_due_first(bool killFirst, float gap, int panel)
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        // With the kill first and a gap of 0.5 s, failure is due at 0.5 + 2 = 2.5 s, before
        // completion at 3 s. With a gap of 1.1 s it is due at 3.1 s, so completion wins. With the
        // death first, failure is due at 2 s and completion at 3.5 s.
        if (killFirst) CharacterDamage.LC = true; else FPSPlayer.PD = true;
        f.host.RunFor(gap);
        if (killFirst) FPSPlayer.PD = true; else CharacterDamage.LC = true;
        // Long enough for either call to come due; the first to do so stops time.
        f.host.RunFor(4f);

        int other = panel == 3 ? 2 : 3;
        Assert.True(gm.panels[panel].activeSelf);
        Assert.False(gm.panels[other].activeSelf);
        Assert.Equal(panel == 3, GameManager.lvlcom);

        Time.timeScale = 1f; // e.g. a slow-motion effect restoring time
        f.host.RunFor(4f);
        Assert.False(gm.panels[other].activeSelf);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_intro_camera()
    {
        var gm = f.Start(1);
        f.ButtonOn(gm.IntsPanel[0], "Start Button").Click();
        f.host.RunFor(1f);
        gm.Pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(gm.panels[1].activeSelf);
        Assert.False(gm.panels[0].activeSelf || gm.panels[4].activeSelf);
        // The host runs on for 10 s, but at time scale 0 no game time passes, so the 1 s already
        // spent in the shot stays 1 s.
        f.host.RunFor(10f);
        Assert.True(gm.droneCamera!.activeSelf);

        // Resumed into the shot: the HUD waits for its end.
        f.ButtonOn(gm.panels[1], "RESUME Button").Click();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(gm.panels[0].activeSelf || gm.panels[4].activeSelf);
        // 1 + 1.9 = 2.9 s, just short of the 3 s; the next 0.15 s goes past it.
        f.host.RunFor(1.9f);
        Assert.True(gm.droneCamera.activeSelf);
        f.host.RunFor(0.15f);
        Assert.False(gm.droneCamera.activeSelf); // 3 s of game time after the briefing closed
        Assert.True(gm.panels[0].activeSelf && gm.panels[4].activeSelf);
    }

    [Fact]
    public void Time_scale_zero_holds_the_failure_call_until_time_runs()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        FPSPlayer.PD = true;
        // This frame lets the manager see the death and start its 2 s wait before the pause stops
        // time.
        f.host.Step();
        gm.Pause();
        f.host.RunFor(10f);
        Assert.False(gm.panels[2].activeSelf);

        gm.Resume();
        f.host.RunFor(1.95f);
        Assert.False(gm.panels[2].activeSelf);
        f.host.RunFor(0.1f);
        Assert.True(gm.panels[2].activeSelf);    // 2 s of game time after the death
        Assert.False(gm.panels[0].activeSelf || gm.panels[4].activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Input.cursorLocked);
    }

    [Theory]
    [InlineData("RESTART Button", "Mission3", true)]
    [InlineData("HOME Button", "UIScene", false)]
    [InlineData("NEXT Button", "UIScene", false)]  // set for the menu, whose start consumes it (it opens at mission selection)
    public void Leaving_a_completed_level_loads_a_scene_and_runs_time_again(string button, string scene, bool lvlcomAfter)
    {
        // Level 12 is slot 1 of Mission3, the scene and briefing that RESTART must bring back.
        var gm = f.Start(12);
        f.CloseBriefing();
        CharacterDamage.LC = true;
        f.host.RunFor(3.2f);
        Assert.True(GameManager.lvlcom);

        f.ButtonOn(gm.panels[3], button).Click();
        f.host.Step();
        Assert.Equal(scene, f.host.ActiveSceneName);
        // The completed panel stopped time, so the button has to set it running again or the next
        // scene would start frozen.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(lvlcomAfter, GameManager.lvlcom);
        Assert.Equal(12, UIManager.levelnum);
        if (scene == "Mission3") Assert.True(f.GM.IntsPanel[1].activeSelf); // the same level again
    }

    [Theory]
    [InlineData(false)] // failed
    [InlineData(true)]  // completed
    public void Escape_on_an_end_panel_goes_home(bool win)
    {
        var gm = f.Start(3);
        f.CloseBriefing();
        if (win) CharacterDamage.LC = true; else FPSPlayer.PD = true;
        // 3.5 s outlasts both waits, 2 s for failure and 3 s for completion, so one test body
        // serves both ends.
        f.host.RunFor(3.5f);
        Assert.True(gm.panels[win ? 3 : 2].activeSelf);

        // Time is stopped on an end panel, so Escape has to be handled without game time passing.
        f.input.Tap(KeyCode.Escape);
        f.host.Step(2);
        Assert.Equal("UIScene", f.host.ActiveSceneName);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Medic_button_spends_a_kit_only_when_there_is_one_and_the_level_is_open()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        var button = f.ButtonOn(gm.panels[0], "Medic Button");
        // With no kit stored, the click leaves med down and shows a notice, which goes away after
        // NoMedicSeconds.
        button.Click();
        Assert.Contains("no medic", f.host.LogLines);
        Assert.False(GameManager.med);
        Assert.True(gm.NoMedic!.activeInHierarchy);
        Assert.Equal("No medic kits", gm.NoMedic.transform.Find("Title")!.GetComponent<Text>()!.text);
        f.host.RunFor(GameManager.NoMedicSeconds + 0.1f);
        Assert.False(gm.NoMedic.activeSelf);

        // The count is changed straight in the store; the next frame must pick it up for the HUD
        // text.
        f.store.SetInt("Medic", 3);
        f.host.Step();
        Assert.Equal("3", gm.MedicText!.text);
        var fp = gm.Player!.GetComponent<FPSPlayer>()!;
        // Low enough for the heal to show: the kit brings the player back to 100.
        fp.hitPoints = 10f;
        button.Click();
        f.host.Step();
        Assert.Equal(2, f.store.GetInt("Medic"));
        Assert.False(GameManager.med); // the player took the heal this frame
        Assert.Equal(100f, fp.hitPoints);
        Assert.Equal("2", gm.MedicText.text);

        GameManager.med = false;
        // A raised PD closes the level to the medic button, even in the 2 s before the failed
        // panel appears.
        FPSPlayer.PD = true;
        f.host.Step();
        button.Click();
        Assert.Equal(2, f.store.GetInt("Medic")); // a lost level keeps the kit
        Assert.False(GameManager.med);
    }

    [Fact]
    public void Escape_pauses_and_resumes_M_uses_a_kit_and_the_cursor_follows_play()
    {
        var gm = f.Start(6);
        Assert.False(Input.cursorLocked);    // the briefing is up
        // Escape does nothing while the briefing is open; the same key pauses and resumes once
        // play has begun.
        f.input.Tap(KeyCode.Escape);
        f.host.Step();
        Assert.False(gm.panels[1].activeSelf); // nothing to pause during the briefing

        f.CloseBriefing();
        f.host.Step();
        Assert.True(Input.cursorLocked);
        f.input.Tap(KeyCode.Escape);
        f.host.Step();
        Assert.True(gm.panels[1].activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(Input.cursorLocked);

        f.host.Step();
        f.input.Tap(KeyCode.Escape);
        f.host.Step();
        Assert.False(gm.panels[1].activeSelf);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Input.cursorLocked);

        // The kit is stored during play, and M must spend it just as the HUD button does.
        f.store.SetInt("Medic", 1);
        f.input.Tap(KeyCode.M);
        f.host.Step();
        Assert.Equal(0, f.store.GetInt("Medic"));
        Assert.Equal(100f, gm.Player!.GetComponent<FPSPlayer>()!.hitPoints); // the kit healed at once
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Development_key_finishes_the_level_only_in_dev_mode(bool dev, bool completes)
    {
        // Set before the level starts. With dev mode on, K brings the kills still needed to 0, and
        // the completed panel follows after its usual 3 s; with it off, the count stays at the
        // level's own number.
        LaunchOptions.Dev = dev;
        var gm = f.Start(3);
        f.CloseBriefing();
        f.host.Step();
        f.input.Tap(KeyCode.K);
        f.host.RunFor(3.3f);
        Assert.Equal(completes, gm.panels[3].activeSelf);
        Assert.Equal(completes ? 0 : gm.enemynum[2], CharacterDamage.deathcount);
    }

    [Fact]
    public void Signals_left_over_from_the_previous_scene_do_not_end_a_new_level()
    {
        // Raised before the level starts, so they belong to no hit, death or win in it. If they
        // survived the start, the head shot would pay 500 and one of the end panels would show.
        CharacterDamage.LC = true;
        FPSPlayer.PD = true;
        WeaponBehavior.HeadShot = true;
        var gm = f.Start(2);
        f.CloseBriefing();
        // Longer than both end delays, so a leftover signal would have had time to show its panel.
        f.host.RunFor(4f);
        Assert.False(gm.panels[2].activeSelf || gm.panels[3].activeSelf);
        Assert.Equal(0, f.store.GetInt("TotalScore"));
    }

    [Fact]
    public void Bonus_popup_hides_a_second_after_it_shows_even_across_a_pause()
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        // The popup is switched on from outside, and the manager still has to hide it a second
        // later. The pause adds nothing: 0.5 + 0.45 = 0.95 s still shows it, and 1.05 s does not.
        gm.Bonus_Score!.SetActive(true);
        f.host.RunFor(0.5f);
        gm.Pause();
        f.host.RunFor(5f);
        Assert.True(gm.Bonus_Score.activeSelf);
        gm.Resume();
        f.host.RunFor(0.45f);
        Assert.True(gm.Bonus_Score.activeSelf);
        f.host.RunFor(0.1f);
        Assert.False(gm.Bonus_Score.activeSelf);
    }
}

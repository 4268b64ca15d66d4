/*
 * Covers what the menu derives from the settings store when it opens: first-run defaults, open
 * levels, read-outs, the sound state and the weapon lock pictures. Each test seeds the store,
 * calls OpenMenu, which loads the scene and runs one frame, and then reads the UI objects or the
 * store. Changes made to the store later reach the read-outs with the next frame, while a purchase
 * updates its balance within the call. A restart is played by handing the same store to a second
 * fixture.
 */
using Quorvale.Game.Flow;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

[Collection("Engine")]
public class MenuStartTests
{
    [Fact]
    public void A_new_player_gets_the_default_weapons_sound_and_only_level_one()
    {
        using var f = new MenuFixture();
        f.OpenMenu();

        Assert.Equal(2, f.store.GetInt("SMG"));
        Assert.Equal(2, f.store.GetInt("Sniper"));
        Assert.Equal(2, f.store.GetInt("NoGun"));
        // Entry 0 is the button shown while sound is on and entry 1 the one shown while it is off.
        // Exactly one of them is active.
        Assert.True(f.ui.SoundBtn[0].activeSelf);
        Assert.False(f.ui.SoundBtn[1].activeSelf);
        Assert.False(MenuAudio.paused);
        Assert.Equal("0", f.ui.TotalScore!.text);
        Assert.Equal("0", f.ui.TotalGold!.text);
        Assert.Equal("0", f.ui.Medictext!.text);
        Assert.True(f.Shown(UIManager.MainPage));
        Assert.False(Input.cursorLocked);

        f.Press("PLAY");
        f.Press("Next");
        f.Press("JUNGLE");
        Assert.Equal([1], f.PressableLevels());
    }

    /// <summary>
    /// NoGun marks that the defaults were stored: any value but 2 makes the menu write them and set
    /// the mark. The 7 is no default, so it would be lost if the menu wrote SMG again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]   // never set: defaults stored
    [InlineData(1, 0, 2)]
    [InlineData(2, 7, 7)]   // defaults already stored once: the player's choice stays
    public void The_default_weapons_are_stored_only_on_the_first_run(int noGun, int smgBefore, int smgAfter)
    {
        using var f = new MenuFixture().Set("NoGun", noGun).Set("SMG", smgBefore);
        f.OpenMenu();
        Assert.Equal(smgAfter, f.store.GetInt("SMG"));
        Assert.Equal(2, f.store.GetInt("NoGun"));
    }

    /// <summary>
    /// A page opens its own levels up to one past the number cleared, so 7 cleared on Mission2
    /// gives 6, 7 and 8. The stored number is first held to 0 to 20, which is why -5 still opens
    /// level 1 and 999 acts like 20.
    /// </summary>
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(0, "Mission1", "1")]
    [InlineData(5, "Mission1", "1,2,3,4,5,6")]    // the next area's first level opens from this page too
    [InlineData(5, "Mission2", "6")]
    [InlineData(7, "Mission2", "6,7,8")]
    [InlineData(12, "Mission3", "11,12,13")]
    [InlineData(15, "Mission4", "16")]
    [InlineData(19, "Mission4", "16,17,18,19,20")]
    [InlineData(20, "Mission4", "16,17,18,19,20")] // index 20 is past the last button: no fault
    [InlineData(30, "Mission1", "1,2,3,4,5,6")]
    [InlineData(31, "Mission1", "1,2,3,4,5,6")]   // beyond any real progress: reads as 20
    [InlineData(999, "Mission4", "16,17,18,19,20")]
    [InlineData(-5, "Mission1", "1")]             // below zero reads as none cleared
    public void Level_buttons_open_from_the_stored_progress_on_the_page_shown(int levels, string mission, string expected)
    {
        using var f = new MenuFixture().Set("levels", levels);
        f.OpenMenu();
        f.host.Step(3);
        Assert.Empty(f.PressableLevels()); // nothing opens until a level page is shown

        if (mission.Length > 0)
        {
            f.Press("PLAY");
            f.Press("Next");
            // The last digit of the name becomes a zero-based index: for "Mission3", '3' - '1' is
            // 2.
            f.Press(MissionAreas.All[mission[^1] - '1'].title);
        }
        f.host.Step();
        Assert.Equal(expected, string.Join(",", f.PressableLevels()));
    }

    [Fact]
    public void Locked_level_buttons_look_locked_until_they_open()
    {
        // One cleared level opens levels 1 and 2, so tile 2 is the last open one and tile 3 the
        // first locked one.
        using var f = new MenuFixture().Set("levels", 1);
        f.OpenMenu();
        f.Press("PLAY");
        f.Press("Next");
        f.Press("JUNGLE");
        // Takes the level number, counted from 1, while the button list counts from 0.
        Transform Tile(int n) => f.ui.LevelsBtn[n - 1].transform;
        Assert.True(Tile(2).Find("Open")!.gameObject.activeSelf);
        Assert.False(Tile(2).Find("Locked")!.gameObject.activeSelf);
        Assert.True(Tile(3).Find("Locked")!.gameObject.activeSelf);
        Assert.False(Tile(3).Find("Open")!.gameObject.activeSelf);
    }

    [Fact]
    public void Read_outs_follow_the_store_and_are_formatted_only_when_they_change()
    {
        using var f = new MenuFixture().Set("TotalScore", 1250).Set("TotalGold", 4).Set("Medic", 3);
        f.OpenMenu();
        Assert.Equal("1250", f.ui.TotalScore!.text);
        Assert.Equal("4", f.ui.TotalGold!.text);
        Assert.Equal("3", f.ui.Medictext!.text);

        string before = f.ui.TotalScore.text;
        f.host.Step(5);
        // Same compares references, not characters. Text formatted anew in each frame would be
        // equal but a different object, and would fail here.
        Assert.Same(before, f.ui.TotalScore.text);

        f.store.SetInt("TotalScore", 250); // a purchase shows at the next frame
        f.store.SetInt("Medic", 4);
        f.host.Step();
        Assert.Equal("250", f.ui.TotalScore.text);
        Assert.Equal("4", f.ui.Medictext.text);
    }

    /// <summary>
    /// Only 2 mutes. 0 is a setting never stored and 3 is what the on switch stores, and both play
    /// sound.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(3, true, false)]
    [InlineData(2, false, true)]
    public void The_stored_sound_setting_is_applied_at_start(int sound, bool onButton, bool paused)
    {
        using var f = new MenuFixture().Set("sound", sound);
        f.OpenMenu();
        Assert.Equal(onButton, f.ui.SoundBtn[0].activeSelf);
        Assert.Equal(!onButton, f.ui.SoundBtn[1].activeSelf);
        Assert.Equal(paused, MenuAudio.paused);
    }

    [Fact]
    public void Turning_sound_off_survives_a_restart_and_turning_it_on_stores_3()
    {
        var store = StoredSettings.InMemory();
        // The store is created outside the block and outlives the first host, as a settings file
        // outlives a run of the game.
        using (var f = new MenuFixture(store))
        {
            f.OpenMenu();
            // The label names the current state, so pressing "SOUND: ON" turns the sound off.
            f.Press("SOUND: ON");
            Assert.Equal(2, store.GetInt("sound"));
            Assert.True(MenuAudio.paused);
            Assert.True(f.ui.SoundBtn[1].activeSelf);
        }
        using (var f = new MenuFixture(store))
        {
            f.OpenMenu();
            Assert.True(MenuAudio.paused);
            Assert.True(f.ui.SoundBtn[1].activeSelf);
            Assert.False(f.ui.SoundBtn[0].activeSelf);
            f.Press("SOUND: OFF");
            Assert.Equal(3, store.GetInt("sound"));
            Assert.False(MenuAudio.paused);
            Assert.True(f.ui.SoundBtn[0].activeSelf);
        }
    }

    [Fact]
    public void Owned_weapons_show_their_owned_object_at_start()
    {
        // Each weapon takes two neighbouring entries in its lock list: pair n has its locked
        // object at 2n and its owned object at 2n + 1. Pair 1 is therefore 2 and 3, and pair 6 is
        // 12 and 13. Only a stored 2 counts as owned.
        using var f = new MenuFixture().Set("P88Unlock", 2).Set("Ak47Unlock1", 2).Set("AwmUnlock", 1);
        var ui = f.OpenMenu();
        Assert.False(ui.SniperLock[2].activeSelf);  // pair 1 bought
        Assert.True(ui.SniperLock[3].activeSelf);
        Assert.True(ui.SniperLock[0].activeSelf);   // 1 does not count as bought
        Assert.False(ui.SniperLock[1].activeSelf);
        Assert.False(ui.SMGLock[12].activeSelf);    // pair 6 bought
        Assert.True(ui.SMGLock[13].activeSelf);
        Assert.False(ui.SMGLock[14].activeSelf);    // the low-cash popup is left alone
    }

    [Fact]
    public void A_purchase_shows_the_new_balance_at_once()
    {
        using var f = new MenuFixture().Set("TotalScore", 25000);
        var ui = f.OpenMenu();
        // The price comes off the cash, 25000 - 20000 = 5000. No frame runs before the check, so
        // the purchase itself must refresh the text.
        ui.SniperUnlock("AwmCash");
        Assert.Equal("5000", ui.TotalScore!.text);
    }
}

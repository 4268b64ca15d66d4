// Weapon slots: the search order and its wrap, the first seconds of a level, empty hands, drops and the death drop.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Player;

/// <summary>
/// The code under test keeps static state such as PlayerWeapons.currentwapon1 and
/// Input.cursorLocked, so these tests share a collection, which xUnit does not run in parallel with
/// itself. Most tests follow one pattern: build the fixture with the carried slots, call Settle to
/// get past the time when input is ignored, act, then call AfterSwitch before reading the slot in
/// hand.
/// </summary>
[Collection("Engine")]
public class PlayerWeaponsTests
{
    [Fact]
    public void Level_opens_with_the_first_weapon_in_hand_silently_and_ignores_input_for_two_seconds()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 1);
        Assert.Equal(1, f.PW.currentWeapon);
        Assert.Equal(1, PlayerWeapons.currentwapon1);
        Assert.True(f.PW.weaponOrder[1].activeSelf);
        // The slots are separate objects in one rig, so being in hand also means that all the
        // others are inactive.
        for (int i = 0; i < f.PW.weaponOrder.Count; i++)
            if (i != 1) Assert.False(f.PW.weaponOrder[i].activeSelf);
        string change = Quorvale.Game.Art.SoundBank.Shared.WeaponSwitch.name;
        Assert.DoesNotContain(f.audio.Played, p => p.clip == change);

        // This press comes inside the first two seconds and must be lost, not queued: half a
        // second later slot 1 is still in hand.
        f.Tap(KeyCode.Alpha9);
        f.host.RunFor(0.5f);
        Assert.Equal(1, f.PW.currentWeapon);

        // Brings the time since loading past two seconds, after which the same key works. The
        // switch sound must now be in the list, which also shows that the earlier check for its
        // absence looked for the right clip.
        f.host.RunFor(1.6f);
        f.Tap(KeyCode.Alpha9);
        f.host.RunFor(0.3f);
        Assert.Equal(9, f.PW.currentWeapon);
        Assert.Equal(9, PlayerWeapons.currentwapon1);
        Assert.Contains(f.audio.Played, p => p.clip == change);
    }

    [Fact]
    public void Previous_weapon_goes_down_then_wraps_to_the_top()
    {
        using var f = new WeaponsFixture(carried: [1, 3, 5], first: 3);
        f.Settle();
        // One notch down asks for the previous carried slot, so 3 goes to 1. From 1 there is no
        // lower carried slot, and the second notch wraps to 5.
        f.input.Scroll(-1);
        f.host.Step();
        f.AfterSwitch();
        Assert.Equal(1, f.PW.currentWeapon);

        f.input.Scroll(-1);
        f.host.Step();
        f.AfterSwitch();
        Assert.Equal(5, f.PW.currentWeapon);
    }

    [Fact]
    public void From_empty_hands_previous_takes_the_highest_carried_slot()
    {
        using var f = new WeaponsFixture(carried: [2, 12], first: 0);
        Assert.Equal(0, f.PW.currentWeapon);
        // Asks the search directly and makes no switch, so no settling time is needed. Slot 2 is
        // carried too, but the search from 0 wraps to the top and meets 12 first.
        Assert.Equal(12, f.PW.PreviousSlot());
    }

    [Theory]
    [InlineData(10, 16, true)]   // from a middle slot the zoom slider is reset first
    [InlineData(16, 10, false)]  // from the last slot the search starts at 0 and leaves the slider
    public void Next_weapon_resets_the_zoom_slider_except_from_the_last_slot(int from, int to, bool reset)
    {
        using var f = new WeaponsFixture(carried: [10, 16], first: from);
        f.Settle();
        f.Current.zoomVal!.value = 0.25f;
        // Current follows the weapon in hand, so the outgoing weapon is kept here to read its
        // slider after the switch. The value 0.25 differs from the reset value 0, which lets the
        // two cases be told apart.
        var held = f.Current;
        f.input.Scroll(1);
        f.host.Step();
        f.AfterSwitch();
        Assert.Equal(to, f.PW.currentWeapon);
        Assert.Equal(reset ? 0f : 0.25f, held.zoomVal!.value);
    }

    [Fact]
    public void After_a_real_weapon_empty_hands_are_reached_only_by_the_holster_key()
    {
        using var f = new WeaponsFixture(carried: [0, 1, 9], first: 1);
        // Slot 0 was given to the fixture as carried, yet starting with a real weapon has cleared
        // it.
        Assert.False(f.Slot(0).haveWeapon);
        f.Settle();
        // With 1 and 9 carried the wheel goes 9, 1, 9. Three turns thus include a wrap past the
        // end, where slot 0 would turn up if it still counted.
        for (int k = 0; k < 3; k++)
        {
            f.input.Scroll(1);
            f.host.Step();
            f.AfterSwitch();
            Assert.NotEqual(0, f.PW.currentWeapon);
        }
        f.Tap(KeyCode.H);
        f.AfterSwitch();
        Assert.Equal(0, f.PW.currentWeapon);
        Assert.True(f.PW.weaponOrder[0].activeSelf);
    }

    [Fact]
    public void Number_keys_beyond_the_slots_are_skipped_and_later_keys_still_tested()
    {
        // Trimming to four leaves slots 0 to 3, so keys 5 and 6 point past the end of the list.
        // They must be passed over without an index error.
        using var f = new WeaponsFixture(carried: [1, 2, 3], first: 1, slots: 4);
        f.Settle();
        f.input.Press(KeyCode.Alpha5);
        f.input.Press(KeyCode.Alpha6);
        f.host.Step();
        f.input.Release(KeyCode.Alpha5);
        f.input.Release(KeyCode.Alpha6);
        f.AfterSwitch();
        Assert.Equal(1, f.PW.currentWeapon);

        // Key 3 is tested before 5; with 5 missing, 3 wins even when both are down.
        f.input.Press(KeyCode.Alpha3);
        f.input.Press(KeyCode.Alpha5);
        f.host.Step();
        f.input.Release(KeyCode.Alpha3);
        f.input.Release(KeyCode.Alpha5);
        f.AfterSwitch();
        Assert.Equal(3, f.PW.currentWeapon);
    }

    [Fact]
    public void Total_counts_neither_empty_hands_nor_the_backup_slot()
    {
        using var f = new WeaponsFixture(carried: [0, 1, 4, 9], first: 4);
        // Slot 0 is cleared at the start and slot 1 is the backup, which leaves 4 and 9 to count.
        Assert.Equal(2, f.PW.totalWeapons);
        Assert.False(f.Slot(1).droppable);
    }

    [Theory]
    [InlineData(1f, 8f)]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 4f)]
    public void Drop_throws_the_weapon_in_hand_by_the_walk_input(float inputY, float strength)
    {
        using var f = new WeaponsFixture(carried: [1, 4, 9], first: 4);
        f.Settle();
        // This value stays as set because the fixture takes away the walker's input component.
        // Forward gives 8, backward 2 and standing still 4.
        f.Walker.inputY = inputY;
        f.Tap(KeyCode.G);
        Assert.False(f.Slot(4).haveWeapon);
        Assert.Equal(strength, f.PW.LastThrowStrength);
        Assert.NotNull(f.PW.LastThrown);
        Assert.NotNull(f.PW.LastThrown!.GetComponent<Rigidbody>());
        // The replacement skips the backup slot while another weapon is carried.
        f.AfterSwitch();
        // Slots 1 and 9 are left after the drop, and 9 is taken. Slot 1 would be the choice only
        // with nothing else to hold.
        Assert.Equal(9, f.PW.currentWeapon);
    }

    [Fact]
    public void Backup_weapon_cannot_be_dropped()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 1);
        f.Settle();
        f.Tap(KeyCode.G);
        // Slot 1 is not droppable, so the key must neither clear its haveWeapon flag nor create a
        // thrown object.
        Assert.True(f.Slot(1).haveWeapon);
        Assert.Null(f.PW.LastThrown);
    }

    [Fact]
    public void Death_throws_the_weapon_once_and_leaves_empty_hands()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Settle();
        // Health under 1 counts as dead. Setting it directly leaves out the damage path, and the
        // weapons notice it in the next step.
        f.FPS.hitPoints = 0.5f;
        f.host.Step();
        Assert.True(f.PW.deadDropped);
        Assert.Equal(2f, f.PW.LastThrowStrength);
        var thrown = f.PW.LastThrown;
        Assert.NotNull(thrown);
        f.AfterSwitch();
        Assert.Equal(0, f.PW.currentWeapon);
        Assert.False(f.Slot(9).haveWeapon);

        // The player stays dead for all this time, so a drop that was not latched would repeat.
        // The same object as before shows that only one was thrown.
        f.host.RunFor(1.5f);
        Assert.Same(thrown, f.PW.LastThrown);
    }

    // The incoming weapon's sprint pose follows the walker as it is when the weapon comes up, 0.2 s after the switch began.
    [Theory]
    [InlineData(false, true, 1.5f)]
    [InlineData(true, false, -1.5f)]
    public void Activation_reads_the_sprint_state_when_it_runs(bool runAtStart, bool runAtActivation, float poseSpeed)
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 1);
        f.Settle();
        f.Walker.canRun = runAtStart;
        // Starting the coroutine directly lets canRun change after the switch begins and before
        // any step runs. If the state were read at the start, both cases would give the opposite
        // sign.
        f.PW.StartCoroutine(f.PW.SelectWeapon(9));
        f.Walker.canRun = runAtActivation;
        // Stops as soon as slot 9 is in hand, so the pose speed is read right after activation.
        // The 0.5 s limit leaves room for the 0.2 s delay.
        Assert.True(f.host.RunUntil(() => f.PW.currentWeapon == 9, 0.5f));
        var pose = PlayerWeapons.SlotAnimation(f.PW.weaponOrder[9])![PlayerWeapons.SprintClipName(f.Slot(9).PistolSprintAnim)]!;
        Assert.Equal(poseSpeed, pose.speed);
    }

    [Fact]
    public void Change_button_takes_the_highest_other_carried_slot()
    {
        using var f = new WeaponsFixture(carried: [1, 3, 9], first: 9);
        f.Settle();
        // From 9 the other carried slots are 1 and 3, and the higher one wins.
        f.PW.Change();
        f.AfterSwitch();
        Assert.Equal(3, f.PW.currentWeapon);
    }

    [Theory]
    [InlineData(new[] { 1, 9 }, 9, KeyCode.Alpha1, 1)]    // the starting pair
    [InlineData(new[] { 1, 9 }, 1, KeyCode.Alpha2, 9)]
    [InlineData(new[] { 4, 13 }, 13, KeyCode.Alpha1, 4)]  // bought weapons sit in later slots
    [InlineData(new[] { 4, 13 }, 4, KeyCode.Alpha2, 13)]
    [InlineData(new[] { 4, 13 }, 4, KeyCode.Alpha9, 4)]   // slot 9 is not carried: the key does nothing
    [InlineData(new[] { 1, 2, 9 }, 9, KeyCode.Alpha1, 1)]
    [InlineData(new[] { 1, 2 }, 1, KeyCode.Alpha2, 2)]    // no sniper rifle: key 2 keeps its own slot
    public void Keys_1_and_2_take_the_carried_sub_machine_gun_and_sniper_rifle(int[] carried, int first, KeyCode key, int expected)
    {
        using var f = new WeaponsFixture(carried: carried, first: first);
        f.Settle();
        // Keys 1 and 2 look for a kind of weapon before a slot number. With 4 and 13 carried, key
        // 1 gives 4 although slot 1 is empty, and with no rifle in 1 and 2, key 2 falls back to
        // slot 2.
        f.Tap(key);
        f.AfterSwitch();
        Assert.Equal(expected, f.PW.currentWeapon);
    }

    [Fact]
    public void H_holsters_and_H_again_draws_the_same_weapon()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 1);
        f.Settle();
        // Moves from the first weapon to 9 before holstering, so that drawing again must bring
        // back the last weapon held and not the one the level opened with.
        f.Tap(KeyCode.Alpha2);
        f.AfterSwitch();
        f.Tap(KeyCode.H);
        f.AfterSwitch();
        Assert.Equal(0, f.PW.currentWeapon);
        f.Tap(KeyCode.H);
        f.AfterSwitch();
        Assert.Equal(9, f.PW.currentWeapon);
    }

    [Fact]
    public void The_wheel_zooms_an_aimed_sniper_rifle_and_switches_otherwise()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Settle();
        var zoom = f.Slot(9).zoomVal!;
        f.input.Press(KeyCode.Mouse1);
        // Aiming has to be in effect before the wheel turns, or the notch would switch weapons.
        f.host.RunFor(0.5f);
        Assert.True(f.Sights.aiming);
        f.input.Scroll(1);
        f.host.Step();
        f.input.Scroll(1);
        f.host.Step();
        // Waits as long as a switch would take, so that one started by mistake would show in the
        // next assert.
        f.AfterSwitch();
        Assert.Equal(9, f.PW.currentWeapon);
        // The expected value comes from applying ZoomStep twice from 0, so the test follows the
        // HUD's step size without repeating it.
        Assert.Equal(WeaponHud.ZoomStep(WeaponHud.ZoomStep(0f, 1), 1), zoom.value);
        f.input.Scroll(-1);
        f.host.Step();
        Assert.Equal(WeaponHud.ZoomStep(0f, 1), zoom.value);

        f.input.Release(KeyCode.Mouse1);
        f.host.RunFor(0.5f);
        // The same notch with the sights down is a weapon switch again: next after 9 wraps to 1.
        f.input.Scroll(1);
        f.host.Step();
        f.AfterSwitch();
        Assert.Equal(1, f.PW.currentWeapon);
    }

    [Fact]
    public void A_click_on_the_switch_box_with_a_free_cursor_switches_without_a_shot_and_a_locked_click_fires()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 1);
        f.Settle();
        var es = EventSystem.current!;
        var items = es.Layout(new Vector2(1280, 720)).Items;
        Vector2 at = default;
        for (int i = 0; i < items.Count; i++)
            if (items[i].component.gameObject.name == "Change Weapon") at = items[i].rect.center;
        // The click point is read from the laid-out items, so moving the box does not break the
        // test. If no item has that name the point stays at zero, and this assert stops the test
        // before it clicks on nothing.
        Assert.NotEqual(default, at);
        int rounds = f.Slot(1).bulletsLeft;

        Input.cursorLocked = false;
        f.input.SetMousePosition(at.X, at.Y);
        f.Tap(KeyCode.Mouse0);
        f.AfterSwitch();
        Assert.Equal(9, f.PW.currentWeapon);
        // The click was used up by the box, so the weapon that was in hand must not have fired as
        // well.
        Assert.Equal(rounds, f.Slot(1).bulletsLeft);

        // Goes back to slot 1 so that the second count compares the same magazine. With the cursor
        // locked, the button reaches the weapon and not the box, even though the mouse was left
        // over it.
        f.Tap(KeyCode.Alpha1);
        f.AfterSwitch();
        Input.cursorLocked = true;
        f.Hold(KeyCode.Mouse0, 0.2f);
        Assert.Equal(1, f.PW.currentWeapon);
        Assert.True(f.Slot(1).bulletsLeft < rounds);
    }
}

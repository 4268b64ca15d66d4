// Aiming: the zoom input's hold, toggle and tap rules, the field of view bands and the look sensitivity while aiming.
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Tests.Player;

namespace Quorvale.Game.Tests.Package;

/// <summary>
/// Time moves only when a test steps or runs the host, so each press length and wait below is game
/// time, and the waits are there to let a change take effect before it is asserted.
/// </summary>
[Collection("Engine")]
public class IronsightsTests
{
    /// <summary>
    /// The press aims in all three modes; the release decides the rest. Hold always ends aiming,
    /// toggle always keeps it, and both goes by length: 0.2 s counts as a tap and keeps it, 1 s
    /// counts as a hold and ends it.
    /// </summary>
    [Theory]
    [InlineData(Ironsights.ZoomMode.both, 0.2f, true)]
    [InlineData(Ironsights.ZoomMode.both, 1f, false)]
    [InlineData(Ironsights.ZoomMode.hold, 0.2f, false)]
    [InlineData(Ironsights.ZoomMode.hold, 1f, false)]
    [InlineData(Ironsights.ZoomMode.toggle, 0.2f, true)]
    [InlineData(Ironsights.ZoomMode.toggle, 1f, true)]
    public void Zoom_press_length_decides_whether_aiming_outlasts_the_release(Ironsights.ZoomMode mode, float press, bool after)
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Sights.zoomMode = mode;
        f.Settle();
        f.input.Press(KeyCode.Mouse1);
        f.host.RunFor(press);
        Assert.True(f.FPS.zoomed);
        f.input.Release(KeyCode.Mouse1);
        f.host.RunFor(0.1f);
        Assert.Equal(after, f.FPS.zoomed);
    }

    // The click on Resume (or Restart, or Start mission) is still down when play runs again.
    [Theory]
    [InlineData(KeyCode.Mouse0)]
    [InlineData(KeyCode.Mouse1)]
    public void A_mouse_button_held_from_a_panel_neither_fires_nor_aims_until_let_go(KeyCode key)
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Settle();
        var w = f.Current;
        int start = w.bulletsLeft;
        // The order matters: the game steps once while paused, the button goes down during the
        // pause, and time resumes with it still held.
        Time.timeScale = 0f;
        f.host.Step();
        f.input.Press(key);
        f.host.Step();
        Time.timeScale = 1f;
        f.host.RunFor(0.3f);
        f.input.Release(key);
        // Running on after the release catches a shot or a zoom that would come late, on letting
        // go.
        f.host.RunFor(0.5f);
        Assert.Equal(start, w.bulletsLeft);
        Assert.False(f.FPS.zoomed);

        // A fresh press must work again, which shows that the button was ignored for that one hold
        // and not shut off.
        f.Hold(key, 0.2f);
        f.host.RunFor(0.2f);
        if (key == KeyCode.Mouse0) Assert.True(w.bulletsLeft < start);
        else Assert.True(f.FPS.zoomed);
    }

    [Fact]
    public void Toggle_mode_ends_aiming_on_the_next_press()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Sights.zoomMode = Ironsights.ZoomMode.toggle;
        f.Settle();
        f.Hold(KeyCode.Mouse1, 0.2f);
        Assert.True(f.FPS.zoomed);
        f.Hold(KeyCode.Mouse1, 0.2f);
        Assert.False(f.FPS.zoomed);
    }

    [Fact]
    public void Zoom_pressed_during_a_reload_does_nothing_until_pressed_again()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Settle();
        // The flag is set by hand so that the reload lasts exactly as long as the test wants,
        // covering the whole press.
        f.Sights.reloading = true;
        f.Hold(KeyCode.Mouse1, 0.2f);
        Assert.False(f.FPS.zoomed);
        f.Sights.reloading = false;
        f.Hold(KeyCode.Mouse1, 0.2f);
        Assert.True(f.FPS.zoomed);
    }

    [Fact]
    public void Aiming_a_sniper_at_the_first_band_narrows_to_seven_degrees_with_slower_look()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Settle();
        var look = f.MainCamera.GetComponent<SmoothMouseLook>()!;
        look.sensitivity = 4f;
        Assert.Equal(75f, f.MainCamera.fieldOfView, 1);
        // The slider value selects the zoom band, and must be set before aiming for the 7 degrees
        // expected below.
        f.Current.zoomVal!.value = 0.05f;
        // A short tap has to keep the aim up through the following second, so this test relies on
        // the fixture's zoom mode not being hold.
        f.Hold(KeyCode.Mouse1, 0.15f);
        f.host.RunFor(1f);
        Assert.True(f.Sights.aiming);
        Assert.Equal(7f, f.MainCamera.fieldOfView, 1);
        // Look speed while aiming is the player's setting times the weapon's own factor; after the
        // second tap it must be back at exactly 4.
        Assert.Equal(4f * f.Current.zoomSensitivity, look.sensitivityAmt, 4);

        f.Hold(KeyCode.Mouse1, 0.15f);
        f.host.RunFor(1f);
        Assert.False(f.FPS.zoomed);
        Assert.Equal(75f, f.MainCamera.fieldOfView, 1);
        Assert.Equal(4f, look.sensitivityAmt);
    }

    [Fact]
    public void Sprinting_forward_widens_the_view_and_stopping_returns_it()
    {
        using var f = new WeaponsFixture(carried: [1], first: 1);
        f.Settle();
        // Sprint and forward input are written straight to the walker, with no keys pressed. Both
        // are set, then both cleared, and the view gets 1.5 s each way to travel the 10 degrees
        // between 75 and 85.
        f.Walker.sprintActive = true;
        f.Walker.inputY = 1f;
        f.host.RunFor(1.5f);
        Assert.Equal(85f, f.MainCamera.fieldOfView, 1);
        f.Walker.sprintActive = false;
        f.Walker.inputY = 0f;
        f.host.RunFor(1.5f);
        Assert.Equal(75f, f.MainCamera.fieldOfView, 1);
    }
}

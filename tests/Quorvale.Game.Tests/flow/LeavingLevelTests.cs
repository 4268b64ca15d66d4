using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

/// <summary>A level being left must not freeze the clock the next scene starts with.</summary>
[Collection("Engine")]
public sealed class LeavingLevelTests : IDisposable
{
    readonly MissionFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData("RESTART Button")]
    [InlineData("HOME Button")]
    public void Leaving_from_the_pause_panel_as_the_window_loses_focus_loads_at_full_speed(string button)
    {
        var gm = f.Start(1);
        f.CloseBriefing();
        f.host.Step(5);
        gm.Pause();
        f.host.Step();

        // One frame: the click on the button ends, Escape resumes play, and the window loses the focus, which pauses.
        var b = f.ButtonOn(gm.panels[1], button);
        var r = UiLayout.ScreenRect(b.transform, f.input.ScreenSize);
        f.input.SetMousePosition(r.center.X, r.center.Y);
        f.input.Press(KeyCode.Mouse0);
        f.host.Step();
        f.input.Release(KeyCode.Mouse0);
        f.input.Tap(KeyCode.Escape);
        f.input.HasFocus = false;
        int loads = 0;
        f.host.SceneLoaded += _ => loads++;
        f.host.Step();

        Assert.Equal(1, loads);
        Assert.Equal(1f, f.host.Time.timeScale);
    }
}

// The sniper scope's drift: its size standing, moving and with the breath held, and the held breath running out.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Tests.Player;

namespace Quorvale.Game.Tests.Package;

public class ScopeSwayTests
{
    /// <summary>
    /// These tests step the sway by hand at 60 steps a second, so they need neither host nor scene.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>The widest the aim strays across and up over a whole figure, after <paramref name="settle"/> seconds.</summary>
    static Vector2 Peak(ScopeSway s, bool moving, bool hold, float settle = 1f)
    {
        // The drift's size eases towards its new value, so the first steps are thrown away before
        // measuring.
        for (float t = 0; t < settle; t += Dt) s.Step(Dt, true, moving, hold);
        var peak = Vector2.Zero;
        // One whole figure takes 1 / rate seconds, so this run passes through the widest point on
        // both axes.
        for (float t = 0; t < 1f / s.rate; t += Dt)
        {
            var o = s.Step(Dt, true, moving, hold);
            // The axes are kept apart: X and Y may peak at different moments, so the result need
            // not be a point the aim ever reached.
            peak = Vector2.Max(peak, Vector2.Abs(o));
        }
        return peak;
    }

    /// <summary>
    /// Moving widens the drift about two and a half times, from at least 0.26 to at least 0.65.
    /// </summary>
    [Theory]
    [InlineData(false, 0.26f, 0.31f)]
    [InlineData(true, 0.65f, 0.76f)]
    public void The_aim_drifts_a_fraction_of_a_degree_more_while_moving(bool moving, float min, float max)
    {
        var p = Peak(new ScopeSway(), moving, hold: false);
        Assert.InRange(p.X, min, max);
        // Up and down the drift is about half as wide as across: at rest between 0.26 × 0.45 =
        // 0.117 and 0.31 × 0.56 = 0.174.
        Assert.InRange(p.Y, min * 0.45f, max * 0.56f);
    }

    [Fact]
    public void Holding_the_breath_nearly_stills_the_aim_until_it_runs_out()
    {
        var s = new ScopeSway();
        // Over the first three and a half seconds of the hold the drift shrinks to under a tenth.
        float peak = 0f;
        for (float t = 0; t < 3.5f; t += Dt)
        {
            var o = s.Step(Dt, true, false, true);
            // The first half second is left out, as the drift is still shrinking from its resting
            // size.
            if (t > 0.5f) peak = MathF.Max(peak, o.Length());
        }
        Assert.True(s.holding);
        Assert.InRange(peak, 0f, 0.03f);
        // A full breath of 1 lasts about 4 s, so after 3.5 s some 0.125 is left.
        Assert.InRange(s.breath, 0.1f, 0.2f);

        float end = 3.5f;
        // The limit of 6 s ends the loop even if the breath never ran out; the range check then
        // fails.
        while (s.holding && end < 6f) { s.Step(Dt, true, false, true); end += Dt; }
        Assert.InRange(end, 3.95f, 4.05f);
        Assert.True(s.exhausted);
        Assert.Equal(0f, s.breath);

        // Catching breath the aim strays wider than at rest, and the still-held key does not hold it again.
        var gasp = Peak(s, false, hold: true, settle: 0.8f);
        // 0.31 is the upper bound for the resting drift in the table above, so the gasp has to be
        // wider than any rest.
        Assert.True(gasp.X > 0.31f, $"drift {gasp.X} while catching breath");
        Assert.False(s.holding);
        // A single step with the key up clears the exhaustion, and the next press holds again
        // without waiting for a full breath.
        s.Step(Dt, true, false, false);
        Assert.False(s.exhausted);
        s.Step(Dt, true, false, true);
        Assert.True(s.holding);
    }

    [Fact]
    public void Letting_go_early_keeps_what_breath_is_left_and_it_refills()
    {
        var s = new ScopeSway();
        for (float t = 0; t < 2f; t += Dt) s.Step(Dt, true, false, true);
        // Two seconds of a four-second breath leave half.
        Assert.InRange(s.breath, 0.48f, 0.52f);
        s.Step(Dt, true, false, false);
        Assert.False(s.holding);
        s.Step(Dt, true, false, true);
        Assert.True(s.holding);
        // Two seconds outside the scope are enough to refill the missing half, and the value stops
        // at exactly 1. Leaving the scope also sets the offset to zero.
        for (float t = 0; t < 2f; t += Dt) s.Step(Dt, false, false, false);
        Assert.Equal(1f, s.breath);
        Assert.Equal(Vector2.Zero, s.offset);
        // Out of the scope the key holds nothing.
        s.Step(Dt, false, false, true);
        Assert.False(s.holding);
    }
}

/// <summary>
/// Runs the same sway through the real weapon, camera and HUD, with key presses in place of direct
/// steps.
/// </summary>
[Collection("Engine")]
public class ScopeSwayInPlayTests
{
    [Fact]
    public void A_scoped_rifle_sways_the_look_and_shift_steadies_it_with_the_breath_bar_draining()
    {
        using var f = new WeaponsFixture(carried: [1, 9], first: 9);
        f.Settle();
        var look = f.MainCamera.GetComponent<SmoothMouseLook>()!;
        var hud = GameObject.FindObjectOfType<WeaponHud>()!;
        f.input.Press(KeyCode.Mouse1);
        f.host.RunFor(1.2f);
        Assert.True(f.Sights.scoped);
        Assert.True(hud.scope!.activeSelf);
        Assert.Equal(WeaponHud.HoldBreathText, hud.breathHint!.text);

        // Measures the full swing of the yaw from one side to the other, relative to where it
        // started. DeltaAngle takes the short way round, so passing from 359 to 1 degrees counts
        // as 2 and not as 358.
        float Spread(float seconds)
        {
            float lo = float.MaxValue, hi = float.MinValue, from = look.rotationX;
            for (float t = 0; t < seconds; t += 1f / 60f)
            {
                f.host.Step();
                float a = Mathf.DeltaAngle(from, look.rotationX);
                lo = MathF.Min(lo, a);
                hi = MathF.Max(hi, a);
            }
            return hi - lo;
        }
        float free = Spread(3f);
        // Peak to peak is twice the one-sided drift: 0.26 to 0.31 each way makes 0.52 to 0.62.
        Assert.InRange(free, 0.3f, 0.7f);

        f.input.Press(KeyCode.LeftShift);
        // Lets the drift shrink before it is measured. By the end of the 2.5 s that follow, the
        // key has been down for 3.1 s, leaving about 0.22 of the breath, which is what the bar's
        // width is checked against.
        f.host.RunFor(0.6f);
        float held = Spread(2.5f);
        Assert.True(held < free * 0.15f, $"held {held} vs free {free}");
        Assert.Equal(WeaponHud.HoldingText, hud.breathHint.text);
        Assert.InRange(hud.breathFill!.sizeDelta.X, WeaponHud.BreathBarWidth * 0.1f, WeaponHud.BreathBarWidth * 0.35f);
        // Left Shift must hold the breath here without also starting a sprint.
        Assert.False(f.Walker.sprintActive);

        // Brings the hold to about 4.3 s, past the roughly 4 s a breath lasts.
        f.host.RunFor(1.2f);
        Assert.True(f.Sights.scopeSway.exhausted);
        Assert.Equal(WeaponHud.CatchBreathText, hud.breathHint.text);
        f.input.Release(KeyCode.LeftShift);
        f.input.Release(KeyCode.Mouse1);
        f.host.RunFor(1f);
        Assert.False(f.Sights.scoped);
        Assert.Equal(Vector2.Zero, f.Sights.scopeSway.offset);
    }
}

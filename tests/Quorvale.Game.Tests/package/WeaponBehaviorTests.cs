// Weapon firing: cadence and the semi and burst gates, reload arithmetic, spread and kick factors, the zoom bands, hits.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Package;
using Quorvale.Game.Tests.Player;

namespace Quorvale.Game.Tests.Package;

[Collection("Engine")]
public class WeaponBehaviorTests
{
    /// <summary>
    /// Hands out a settled fixture with the weapon of the given slot drawn; the caller disposes it.
    /// Targets have to be built in extra, which is passed on to the fixture's constructor.
    /// </summary>
    static WeaponsFixture Range(int slot, Action? extra = null)
    {
        var f = new WeaponsFixture(carried: [1, slot], first: slot, extra: extra);
        f.Settle();
        return f;
    }

    /// <summary>
    /// Counts shots by what has left the magazine, so it holds only as long as no reload refills it
    /// in between.
    /// </summary>
    static int Fired(WeaponBehavior w, int before) => before - w.bulletsLeft;

    [Fact]
    public void Automatic_fire_holds_to_its_rate()
    {
        using var f = Range(1);
        var w = f.Current;
        w.fireRate = 0.097f;
        // Large enough that a second of fire cannot empty it and bring a reload into the count.
        w.bulletsLeft = w.bulletsPerClip = 200;
        f.host.RunFor(0.5f); // the draw's recovery
        f.input.Press(KeyCode.Mouse0);
        f.host.RunFor(1f);
        f.input.Release(KeyCode.Mouse0);
        int shots = Fired(w, 200);
        // 0.097 s is rounded up to whole frames, about 0.1 s, so a second gives around ten shots;
        // one either way allows for where the first and last fall.
        Assert.InRange(shots, 9, 11);
    }

    [Fact]
    public void Semi_automatic_fires_once_per_press()
    {
        using var f = Range(9);
        var w = f.Current;
        Assert.True(w.semiAuto);
        int start = w.bulletsLeft;
        // The wait lets the drawn weapon become ready, so the press below is not swallowed.
        f.host.RunFor(0.8f);
        f.input.Press(KeyCode.Mouse0);
        f.host.RunFor(1.5f);
        Assert.Equal(1, Fired(w, start));
        f.input.Release(KeyCode.Mouse0);
        // One frame has to see the button up, or the next press would look like the old one still
        // held.
        f.host.Step();
        f.input.Press(KeyCode.Mouse0);
        f.host.RunFor(0.1f);
        f.input.Release(KeyCode.Mouse0);
        Assert.Equal(2, Fired(w, start));
    }

    [Fact]
    public void Burst_fires_three_per_press_and_stops_when_a_reload_begins()
    {
        using var f = Range(2);
        var w = f.Current;
        Assert.True(w.burstFire);
        w.bulletsLeft = w.bulletsPerClip = 30;
        f.host.RunFor(0.6f);
        f.input.Press(KeyCode.Mouse0);
        // A second is far longer than three shots take, so a count of exactly three shows that
        // holding the button does not start another burst.
        f.host.RunFor(1f);
        Assert.Equal(3, Fired(w, 30));
        f.input.Release(KeyCode.Mouse0);
        f.host.Step();

        // A reload running cancels the next burst after its first shot's gate refuses.
        f.input.Press(KeyCode.Mouse0);
        f.host.Step();
        f.Sights.reloading = true;
        f.host.RunFor(0.5f);
        f.input.Release(KeyCode.Mouse0);
        // The first burst took three rounds, and the second may have got one away in the frame
        // before the reload flag was set.
        Assert.InRange(Fired(w, 30), 3, 4);
        Assert.False(w.burstState);
    }

    /// <summary>
    /// With 30 to reload at once, 25 rounds are missing: a reserve of 10 gives 15 and 0, a reserve
    /// of 100 gives 30 and 75. With one round at a time, 3 of 8 are missing: a reserve of 2 gives 7
    /// and 0, a reserve of 10 gives 8 and 7.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 5, 10, 15, 0)]
    [InlineData(30, 30, 5, 100, 30, 75)]
    [InlineData(8, 1, 5, 2, 7, 0)]
    [InlineData(8, 1, 5, 10, 8, 7)]
    public void Reload_fills_the_magazine_from_the_reserve(int perClip, int toReload, int left, int reserve, int endLeft, int endReserve)
    {
        using var f = Range(3);
        var w = f.Current;
        w.bulletsPerClip = perClip;
        w.bulletsToReload = toReload;
        w.bulletsLeft = left;
        w.ammo = reserve;
        w.reloadTime = 0.3f;
        f.Tap(KeyCode.R);
        // Long enough for the slowest case, which loads three single rounds one after another.
        f.host.RunFor(4f);
        Assert.Equal(endLeft, w.bulletsLeft);
        Assert.Equal(endReserve, w.ammo);
        Assert.False(f.Sights.reloading);
    }

    [Fact]
    public void Reload_is_refused_without_reserve_and_during_the_first_seconds()
    {
        // Built without the Settle that Range does, so that the first key press falls within the
        // opening seconds in which a reload is refused.
        using var f = new WeaponsFixture(carried: [1], first: 1);
        var w = f.Current;
        w.bulletsLeft = 3;
        f.Tap(KeyCode.R);
        f.host.RunFor(2.5f);
        Assert.Equal(3, w.bulletsLeft);
        // By now the opening seconds are past, so the empty reserve alone has to cause the second
        // refusal.
        w.ammo = 0;
        f.Tap(KeyCode.R);
        f.host.RunFor(2.5f);
        Assert.Equal(3, w.bulletsLeft);
    }

    /// <summary>
    /// Factors multiply: crouching gives 0.75 and aiming 1/3, so together 0.25, and 0.06 becomes
    /// 0.015. Semi-automatic fire on a selectable weapon halves the spread from the hip and makes
    /// it 1/5 instead of 1/3 when aiming.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 1f)]
    [InlineData(true, false, false, false, 0.75f)]
    [InlineData(false, true, false, false, 1f / 3f)]
    [InlineData(false, true, true, true, 1f / 5f)]
    [InlineData(false, false, true, true, 0.5f)]
    [InlineData(true, true, false, false, 0.25f)]
    public void Spread_by_posture_aiming_and_fire_mode(bool crouched, bool zoomed, bool selectable, bool semi, float factor)
    {
        using var f = Range(1);
        var w = f.Current;
        w.shotSpread = 0.06f;
        // Switched off so that only the factors of the table scale the spread.
        w.useRecoilIncrease = false;
        w.fireModeSelectable = selectable;
        w.semiAuto = semi;
        f.Walker.crouched = crouched;
        f.FPS.zoomed = zoomed;
        var d = w.SprayDirection();
        Assert.Equal(0.06f * factor, w.shotSpreadAmt, 5);
        // A dot product of 0.99 is about 8 degrees, so the direction has to stay near the view's
        // forward.
        Assert.InRange(Vector3.Dot(d, f.MainCamera.transform.forward), 0.99f, 1f);
    }

    /// <summary>
    /// From the hip the scale is 1.75, and aiming or lying prone brings it to 1. Crouching changes
    /// nothing while still but adds 1 when moving forward, giving 2.75.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0f, 1.75f)]
    [InlineData(true, false, false, 0f, 1f)]
    [InlineData(false, true, false, 0f, 1f)]
    [InlineData(false, false, true, 1f, 2.75f)]
    [InlineData(false, false, true, 0f, 1.75f)]
    public void Kick_scales_by_posture(bool zoomed, bool prone, bool crouched, float moving, float scale)
    {
        using var f = Range(1);
        f.FPS.zoomed = zoomed;
        f.Walker.prone = prone;
        f.Walker.crouched = crouched;
        f.Walker.inputY = moving;
        var w = f.Current;
        Assert.Equal(scale, w.KickScale());
        w.WeaponKick();
        Assert.Equal(w.kickUp * scale, w.kickUpAmt, 4);
    }

    /// <summary>
    /// The slider's value falls into a band, and each band sets one field of view: 0.25 gives 5. At
    /// 0 the weapon keeps the 20 it started with.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 7f)]
    [InlineData(0.1f, 6f)]   // the single-precision 0.1 lies above the double-precision bound
    [InlineData(0.15f, 6f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.35f, 4.5f)]
    [InlineData(0.45f, 3.5f)]
    [InlineData(0.5f, 3.5f)]
    [InlineData(0f, 20f)]
    public void Zoom_slider_picks_the_magnification_band(float value, float fov)
    {
        using var f = Range(9);
        var w = f.Current;
        Assert.Equal(20f, w.zoomFOV);
        w.zoomVal!.value = value;
        // The weapon reads the slider while frames run, so a few have to pass before the field of
        // view follows.
        f.host.RunFor(0.05f);
        Assert.Equal(fov, w.zoomFOV);
    }

    [Fact]
    public void A_slider_outside_the_bands_keeps_the_last_level()
    {
        using var f = Range(9);
        var w = f.Current;
        // A slider clamps its value to its maximum, so without this 0.6 might never reach the
        // weapon.
        w.zoomVal!.maxValue = 1f;
        w.zoomVal.value = 0.25f;
        f.host.RunFor(0.05f);
        w.zoomVal.value = 0.6f;
        f.host.RunFor(0.05f);
        // 0.25 had set 5, and 0.6 matches no band, so that 5 has to stand.
        Assert.Equal(5f, w.zoomFOV);
    }

    /// <summary>
    /// The box is one unit wide before scaling and centred on the given point, so its near face
    /// lies half a scaled depth closer: a wall at z = 12 is hit at 11.5. Scale is set on the
    /// returned object.
    /// </summary>
    static GameObject Target(string name, Vector3 at, int layer, string tag = "Untagged")
    {
        var go = new GameObject(name) { layer = layer, tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Fact]
    public void A_shot_breaks_a_crate_and_marks_the_wall_behind_it()
    {
        using var f = Range(1, () =>
        {
            Target("Crate", new Vector3(0, 1.7f, 5), Layers.Breakable).AddComponent<BreakableObject>().hitPoints = 15f;
            var wall = Target("Wall", new Vector3(0, 1.7f, 12), Layers.Default);
            wall.transform.localScale = new Vector3(6, 6, 1);
        });
        var w = f.Current;
        w.shotSpread = 0f;
        f.host.RunFor(0.6f);
        var crate = GameObject.Find("Crate")!.GetComponent<BreakableObject>()!;
        w.FireOneShot();
        // The first shot must only wound the crate, and the second, with the same damage, must
        // finish it.
        Assert.Equal(15f - w.damage, crate.hitPoints);
        f.host.RunFor(0.2f);
        w.FireOneShot();
        f.host.Step();
        Assert.True(crate.broken);
        Assert.Null(GameObject.Find("Crate"));
        var fx = w.WeaponEffectsComponent!;
        Assert.Equal(2, fx.MarkCount);
        // Lets the broken crate's collider leave the physics scene, so the third shot reaches the
        // wall.
        f.host.Step(2);
        w.FireOneShot();
        Assert.Equal(3, fx.MarkCount);
        Assert.InRange(fx.Marks[2].position.Z, 11f, 11.6f);
    }

    [Fact]
    public void A_rifle_shot_lands_on_the_crosshair_and_its_kick_moves_the_view_after()
    {
        using var f = Range(10, () =>
        {
            var wall = Target("Wall", new Vector3(0, 1.7f, 30), Layers.Default);
            wall.transform.localScale = new Vector3(20, 20, 1);
        });
        var w = f.Current;
        w.shotSpread = 0f;
        f.host.RunFor(0.6f);
        var cam = w.mainCamTransform!;
        // Taken before firing, because the kick turns this same camera and the line of the shot
        // could not be recovered afterwards.
        Vector3 eye = cam.position, aim = cam.forward;
        w.FireOneShot();
        var fx = w.WeaponEffectsComponent!;
        Assert.Equal(1, fx.MarkCount);
        // Where the crosshair pointed when the trigger went, 30 m out: the kick must not lift the round.
        var expected = eye + aim * ((29.5f - eye.Z) / aim.Z);
        Assert.InRange(Vector3.Distance(fx.Marks[0].position, expected), 0f, 0.05f);
        // 0.99999 is about a quarter of a degree, so the view has to have turned by at least that
        // much.
        Assert.True(Vector3.Dot(cam.forward, aim) < 0.99999f, "the kick moved the view for the next shot");
    }

    [Fact]
    public void Flesh_hits_of_one_shot_make_one_impact_and_no_marks()
    {
        using var f = Range(3, () =>
        {
            var body = Target("Body", new Vector3(0, 1.7f, 4), Layers.Default, Tags.Flesh);
            // Three units wide and high at only 4 units' distance, so the six projectiles land on
            // it despite their spread.
            body.transform.localScale = new Vector3(3, 3, 0.5f);
        });
        var w = f.Current;
        var fx = w.WeaponEffectsComponent!;
        f.host.RunFor(0.6f);
        w.projectileCount = 6;
        w.FireOneShot();
        Assert.Equal(1, fx.ImpactCount);
        Assert.Equal(0, fx.MarkCount);
    }

    [Fact]
    public void Head_zone_raises_the_head_shot_only_with_a_damage_owner()
    {
        // Both heads stand in the same place, so the same shot tests each in turn. The one under
        // the enemy has a CharacterDamage above it; the lone one has none and stays inactive at
        // first, so as not to be in the way.
        using var f = Range(1, () =>
        {
            var enemy = new GameObject("Enemy") { layer = Layers.Enemy };
            enemy.AddComponent<CharacterDamage>();
            var head = Target("Head", new Vector3(0, 1.7f, 6), Layers.Enemy, Tags.Head);
            head.transform.SetParent(enemy.transform, true);
            Target("Lone Head", new Vector3(0, 1.7f, 6), Layers.Default, Tags.Head).SetActive(false);
        });
        var w = f.Current;
        w.shotSpread = 0f;
        f.host.RunFor(0.6f);
        w.FireOneShot();
        Assert.True(WeaponBehavior.HeadShot);
        Assert.Contains("HeadShot", f.host.LogLines);

        // The flag is static and stays set after a shot, so it has to be cleared or the second
        // check would see the first hit.
        WeaponBehavior.HeadShot = false;
        GameObject.Find("Head")!.SetActive(false);
        var lone = GameObject.Find("Lone Head");
        Assert.Null(lone); // inactive objects are not found; turn it on through its root list
        foreach (var g in SceneManager.GetActiveScene().GetRootGameObjects())
            if (g.name == "Lone Head") g.SetActive(true);
        // Gives physics time to take in one head going and the other appearing before the shot.
        f.host.Step(2);
        w.FireOneShot();
        Assert.False(WeaponBehavior.HeadShot);
    }

    [Fact]
    public void A_shot_into_water_also_strikes_what_lies_beneath()
    {
        using var f = Range(1, () =>
        {
            var water = Target("Water", new Vector3(0, 1.7f, 5), Layers.Default, Tags.Water);
            water.transform.localScale = new Vector3(4, 4, 0.2f);
            Target("Sunken Crate", new Vector3(0, 1.7f, 8), Layers.Default).AddComponent<BreakableObject>();
        });
        var w = f.Current;
        w.shotSpread = 0f;
        f.host.RunFor(0.6f);
        w.FireOneShot();
        var fx = w.WeaponEffectsComponent!;
        // One round gives two impacts, the first on the water and the second on the crate behind
        // it, whose near face lies at 7.5.
        Assert.Equal(2, fx.ImpactCount);
        Assert.InRange(fx.Marks[1].position.Z, 7f, 7.6f);
    }
}

/*
 * Tests three camera behaviours headless: CameraKick's landing dip and following, the right-button
 * turntable look, and the tag-seeking chase camera. Each test builds a PlayerFixture, places its
 * own camera objects, steps the host in frames of 1/60 s and reads the resulting transforms and
 * public fields. KickRig does the wiring for the CameraKick tests. Time.timeScale is static, so
 * these classes share the Engine collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public class CameraMotionTests
{
    sealed class Rig
    {
        public CameraKick kick = null!;
        public FPSRigidBodyWalker walker = null!;
        public FPSPlayer player = null!;
    }

    /// <summary>
    /// Joins the fixture's player, a bare walker and a camera under its own root. The root matters
    /// because the follow test expects parent and camera to end at one position. Awake is called by
    /// hand last, after playerObj and FPSWalkerComponent are set.
    /// </summary>
    static Rig KickRig(PlayerFixture f)
    {
        var r = new Rig();
        r.player = f.player;
        // A walker with no body: only its state is read here.
        r.walker = f.player.gameObject.AddComponent<FPSRigidBodyWalker>();
        f.player.FPSWalkerComponent = r.walker;
        var root = new GameObject("Camera Root");
        var cam = new GameObject("Main Camera");
        cam.transform.SetParent(root.transform, false);
        r.kick = cam.AddComponent<CameraKick>();
        r.kick.playerObj = f.player.gameObject;
        r.kick.Awake();
        return r;
    }

    /// <summary>
    /// The gun drops by landValue / 96, or by half as much (/ 192) when the player is zoomed.
    /// </summary>
    [Theory]
    [InlineData(false, 96f)]
    [InlineData(true, 192f)]
    public void A_landing_dip_falls_for_half_its_time_rises_for_the_rest_then_ends(bool zoomed, float divisor)
    {
        using var f = new PlayerFixture();
        var r = KickRig(f);
        r.player.zoomed = zoomed;
        // In the air long enough to re-arm, then touch down.
        r.walker.fallingDistance = 3f;
        // Thirty frames, half a second in the air, clear landState; without that the touch-down
        // below would not count as a new landing.
        f.host.Step(30);
        Assert.False(r.kick.landState);
        r.walker.fallingDistance = 0f;
        // The touch-down frame arms the dip; it starts on the frame after.
        f.host.Step();
        Assert.True(r.kick.landState);
        Assert.Equal(0f, r.kick.landValue);

        float dt = 1f / 60f, prev = 0f, lowest = 0f;
        int falling = 0, rising = 0;
        // Half a second of frames covers the whole dip of about 0.35 s. Frames at rest leave v
        // equal to prev and count as neither falling nor rising.
        for (int i = 0; i < 30; i++)
        {
            f.host.Step();
            float v = r.kick.landValue;
            if (v < prev) falling++;
            if (v > prev) rising++;
            lowest = MathF.Min(lowest, v);
            Assert.Equal(v / divisor, r.kick.gunDown, 5);
            prev = v;
        }
        Assert.Equal(0f, r.kick.landValue);
        // 0.175 s of fall at 20 per second, then as much rise.
        Assert.InRange(falling * dt, 0.15f, 0.2f + dt * 1.5f);
        Assert.InRange(rising * dt, 0.15f, 0.2f + dt * 1.5f); // the last step back to 0 counts as rising
        // 0.175 s at 20 per second reaches -3.5. One frame moves 0.333, so the lowest sampled
        // value may lie between about -3.83 and -3.17.
        Assert.InRange(lowest, -3.5f - 20f * dt, -3.5f + 20f * dt);
    }

    [Fact]
    public void Each_landing_dips_once_and_the_camera_follows_the_player_with_lean()
    {
        using var f = new PlayerFixture();
        var r = KickRig(f);
        f.host.Step(40);
        Assert.Equal(0f, r.kick.landValue); // the level's first dip has run out
        Assert.True(r.kick.landState);

        f.player.transform.position = new Vector3(5f, 2f, 0f);
        r.walker.leanPos = 0.5f;
        r.kick.dampOriginY = 0.7f;
        // A full second passes before the position is read. Lean adds to X (5 + 0.5 = 5.5) and
        // dampOriginY to Y (2 + 0.7 = 2.7). landState is still true, so no second dip disturbs the
        // height.
        f.host.RunFor(1f);
        var cam = r.kick.transform.position;
        Assert.Equal(5.5f, cam.X, 2);
        Assert.Equal(2.7f, cam.Y, 2);
        Assert.Equal(r.kick.transform.parent!.position, cam);
        Assert.Equal(0f, r.kick.landValue);
    }

    [Fact]
    public void Camera_kick_rests_while_the_game_is_frozen()
    {
        using var f = new PlayerFixture();
        var r = KickRig(f);
        f.host.Step(5);
        var before = r.kick.transform.position;
        f.player.transform.position = new Vector3(9f, 0f, 9f);
        // A zero time scale stops game time while the host goes on stepping, so the camera must
        // ignore the player's jump to a new place exactly, not just nearly.
        Time.timeScale = 0f;
        f.host.Step(10);
        Assert.Equal(before, r.kick.transform.position);
    }

    [Fact]
    public void Right_mouse_look_turns_only_with_the_button_and_stops_at_60_degrees()
    {
        using var f = new PlayerFixture();
        var go = new GameObject("Turntable");
        var look = go.AddComponent<RMBMouseLook>();
        // A large move without the button must leave no trace, or it would show up as a jump once
        // the button goes down.
        f.input.MoveMouse(40f, -400f);
        f.host.Step();
        Assert.Equal(0f, look.rotationY);
        Assert.Equal(Quaternion.Identity, go.transform.rotation);

        f.input.Press(KeyCode.Mouse1);
        // Five moves of 100 push the pitch past its limit, and it stops at exactly 60. The
        // sideways 10 per frame adds up to a positive yaw.
        for (int i = 0; i < 5; i++)
        {
            f.input.MoveMouse(10f, -100f);  // up on the screen: pitch up
            f.host.Step();
        }
        Assert.Equal(60f, look.rotationY);
        var e = go.transform.localEulerAngles;
        // Looking up is a negative X angle. DeltaAngle folds an Euler reading such as 300 into -60
        // before the comparison.
        Assert.Equal(-60f, Mathf.DeltaAngle(0f, e.X), 2);
        Assert.True(Mathf.DeltaAngle(0f, e.Y) > 0f);
    }

    [Fact]
    public void Chase_camera_without_a_target_stays_and_finds_a_tagged_one()
    {
        using var f = new PlayerFixture();
        var cam = new GameObject("Intro Camera");
        cam.transform.position = new Vector3(1f, 2f, 3f);
        var chase = cam.AddComponent<csCameraSmoothMove>();
        chase.Tag = Tags.Tank;
        // No object carries the tag yet, so the camera holds still. The tank appears only after
        // these frames, which means the search has to go on after the start.
        f.host.Step(10);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.transform.position);

        var tank = new GameObject("Tank") { tag = Tags.Tank };
        tank.transform.position = new Vector3(20f, 0f, 20f);
        f.host.RunFor(5f);
        Assert.Same(tank.transform, chase.Target);
        // Behind (the tank faces +Z) and above, looking at it.
        var p = cam.transform.position;
        // The camera settles level with the tank in X and 10 units behind it in Z (20 - 10), a
        // little under or at 5 units up. A dot product above 0.999 means it looks within about 2.6
        // degrees of the tank.
        Assert.Equal(20f, p.X, 1);
        Assert.Equal(10f, p.Z, 1);
        Assert.InRange(p.Y, 4.5f, 5.05f);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(tank.transform.position - p)) > 0.999f);
    }
}

/*
 * Drives the real player rig over flat ground and a tower, and checks how keys and mouse turn into
 * speed, posture, jumps, falls, leaning and view angles. The constructor builds a small scene and
 * lets the body settle, so every test begins with the player standing at the origin. Tests then
 * send input through the scripted device, run the host forward and read the public state of the
 * walker, look and health. Input acts only while the host steps, so each press needs a step or a
 * run after it before anything is checked.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;
using Quorvale.Game.Scenes;

namespace Quorvale.Game.Tests.Player;

[Collection("Engine")]
public class WalkerTests : IDisposable
{
    readonly ScriptedInput input = new();
    readonly GameHost host;
    /// <summary>
    /// Set by the scene callback while the scene loads, so it is ready before any test body runs.
    /// </summary>
    PlayerRig.Parts rig = null!;

    public WalkerTests()
    {
        FPSPlayer.PD = false;
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input, CatchExceptions = false });
        host.RegisterScene("Walk", _ =>
        {
            var ground = new GameObject("Ground");
            // The box is 1 high and centred at -0.5, which puts its top at height 0, the level the
            // feet are compared with.
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            // A 20 m tower top to fall from.
            var tower = new GameObject("Tower");
            // Centred at 10 and 20 high, so its top is at 20. It reaches from X 48 to 52.
            tower.transform.position = new Vector3(50f, 10f, 0f);
            tower.AddComponent<BoxCollider>().size = new Vector3(4f, 20f, 4f);
            rig = PlayerRig.Build(Vector3.Zero, Quaternion.Identity, Color.gray);
        });
        host.LoadScene("Walk");
        host.RunFor(0.5f);
    }

    public void Dispose()
    {
        host.Dispose();
        host.Time.timeScale = 1f;
        FPSPlayer.PD = false;
    }

    /// <summary>
    /// Uses the standing half height in every posture. The prone test relies on this: the origin
    /// keeps its height and only the capsule gets shorter.
    /// </summary>
    Vector3 Feet => rig.player.transform.position - Vector3.UnitY * rig.walker.standHalf;

    /// <summary>Average horizontal speed over a second once up to speed.</summary>
    float SpeedHolding(params KeyCode[] keys)
    {
        foreach (var k in keys) input.Press(k);
        // The first second is for getting up to speed and is not measured. The distance over the
        // second one is the speed in metres per second, with height left out.
        host.RunFor(1f);
        var a = rig.player.transform.position;
        host.RunFor(1f);
        var b = rig.player.transform.position;
        foreach (var k in keys) input.Release(k);
        return new Vector2(b.X - a.X, b.Z - a.Z).Length();
    }

    [Fact]
    public void The_body_stands_on_the_ground_where_it_starts()
    {
        Assert.True(rig.walker.grounded);
        Assert.InRange(Feet.Y, -0.05f, 0.05f);
        Assert.Equal(Layers.Player, rig.walker.capsule!.gameObject.layer);
        Assert.Equal(Layers.Lean, rig.walker.leanCol!.gameObject.layer);
    }

    [Theory]
    // keys, expected speed
    [InlineData(new[] { KeyCode.W }, 4f)]
    [InlineData(new[] { KeyCode.W, KeyCode.LeftShift }, 7f)]
    [InlineData(new[] { KeyCode.W, KeyCode.C }, 2f)]
    [InlineData(new[] { KeyCode.D, KeyCode.LeftShift }, 4f)] // sprint is forward only
    public void Speed_follows_the_posture(KeyCode[] keys, float expected)
    {
        float speed = SpeedHolding(keys);
        // Allows a tenth either way, so walking at 4 passes from 3.6 to 4.4, well clear of 2 for
        // crouching and 7 for sprinting.
        Assert.InRange(speed, expected * 0.9f, expected * 1.1f);
    }

    [Fact]
    public void Prone_is_a_press_that_crawls_and_lowers_the_body()
    {
        input.Tap(KeyCode.Z);
        host.Step();
        Assert.True(rig.walker.prone);
        Assert.Equal(rig.walker.proneHeight, rig.walker.capsule!.height);
        float speed = SpeedHolding(KeyCode.W);
        Assert.InRange(speed, 0.9f, 1.1f);
        Assert.InRange(Feet.Y, -0.05f, 0.05f); // the feet stay put, the body is shorter

        input.Tap(KeyCode.Z);
        host.Step();
        Assert.False(rig.walker.prone);
        Assert.Equal(2f, rig.walker.capsule.height);
    }

    [Fact]
    public void A_jump_rises_about_a_metre_and_lands_with_a_dip()
    {
        input.Tap(KeyCode.Space);
        float top = 0f;
        bool left = false;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            top = MathF.Max(top, Feet.Y);
            // Remembers any step spent off the ground. Without it, a jump that never began would
            // still pass the landing checks below.
            left |= !rig.walker.grounded;
        }
        Assert.True(left);
        Assert.InRange(top, 0.8f, 1.3f);
        Assert.True(rig.walker.grounded);
        Assert.False(rig.walker.jumping);
        // The distance is cleared on landing. If it were kept, it would add to the next fall.
        Assert.Equal(0f, rig.walker.fallingDistance);
        Assert.Equal(100f, rig.health.hitPoints);
    }

    [Fact]
    public void A_long_fall_kills_and_a_short_one_hurts_nothing()
    {
        // Puts the feet 0.05 above the tower's top, a drop small enough to land on without harm.
        rig.player.transform.position = new Vector3(50f, 20f + rig.walker.standHalf + 0.05f, 0f);
        host.RunFor(0.5f);
        Assert.True(rig.walker.grounded);
        input.Press(KeyCode.D); // walk off the edge
        bool fell = false;
        // The condition latches because fallingDistance goes back to 0 on landing. The edge is 2 m
        // away, about half a second at walking speed, so 3 s covers the walk and the start of the
        // fall.
        host.RunUntil(() => fell |= rig.walker.fallingDistance > 5f, 3f);
        input.Release(KeyCode.D);
        Assert.True(fell);
        host.RunFor(3f);
        Assert.True(rig.health.hitPoints < 1f);
        Assert.True(rig.walker.grounded);
    }

    [Fact]
    public void Leaning_moves_the_head_sideways_and_rolls_the_view()
    {
        input.Press(KeyCode.E);
        host.RunFor(1f);
        Assert.Equal(rig.walker.leanMax, rig.walker.leanAmt);
        Assert.Equal(rig.walker.leanDistance, rig.walker.leanPos, 3);
        Assert.Equal(rig.walker.leanDistance, rig.walker.leanObj!.transform.localPosition.X, 3);
        // Euler angles may come back as 0 to 360, where a roll of -10 reads as 350. DeltaAngle
        // folds that into a signed angle, so the direction can be tested.
        Assert.True(Mathf.DeltaAngle(0f, rig.kick.transform.localEulerAngles.Z) < -5f);
        input.Release(KeyCode.E);
        input.Press(KeyCode.Q);
        host.RunFor(1f);
        Assert.Equal(-rig.walker.leanMax, rig.walker.leanAmt);
    }

    [Fact]
    public void Mouse_turns_the_body_and_pitches_the_view()
    {
        // The look is tested with the cursor held by the game, and the step lets that take hold
        // before the mouse moves.
        Input.cursorLocked = true;
        host.Step();
        input.MoveMouse(200f, -100f);
        host.Step();
        float yaw = rig.player.transform.eulerAngles.Y;
        Assert.InRange(yaw, 7f, 8f); // 200 px × 0.1 × 1.5 × the default 0.25
        // Half the movement of the yaw gives half the angle: 100 × 0.1 × 1.5 × 0.25 = 3.75. Moving
        // the mouse by a negative Y raises rotationY.
        Assert.Equal(3.75f, rig.look.rotationY, 2);
        input.MoveMouse(0f, -10000f);
        host.Step();
        // The same factors would turn 10000 px into 375 degrees, so the exact 89 shows the pitch
        // limit at work.
        Assert.Equal(89f, rig.look.rotationY);
    }
}

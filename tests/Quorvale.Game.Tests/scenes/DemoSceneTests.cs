// The demo scene run headless: ragdolls settle, agents reach a clicked point, the exhibit switches clips and fires.
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Game.Scenes;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Scenes;

/// <summary>
/// xUnit creates a new instance for every test case, so each one begins with its own host and a
/// demo that has already run for three seconds. The shared collection keeps the tests from running
/// side by side, which matters because object lookups and DebugDraw are static.
/// </summary>
[Collection("Engine")]
public class DemoSceneTests : IDisposable
{
    readonly ScriptedInput input = new();
    readonly GameHost host;

    public DemoSceneTests()
    {
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Input = input, CatchExceptions = false });
        QuorvaleGame.Register(host);
        host.LoadScene("Demo");
        host.RunFor(3f);
    }

    /// <summary>
    /// DebugDraw is static and some tests switch it on, so it is switched off and emptied here or
    /// the next test would inherit it.
    /// </summary>
    public void Dispose()
    {
        DebugDraw.enabled = false;
        DebugDraw.Clear();
        host.Dispose();
    }

    DemoController Demo => GameObject.FindObjectOfType<DemoController>()!;

    /// <summary>
    /// Holds the key for one step and then steps again with it up, so a second Tap of the same key
    /// counts as a new press. Shift goes down before the key and comes up after it, so both are
    /// held in the step that sees the key.
    /// </summary>
    void Tap(KeyCode key, bool shift = false)
    {
        if (shift) input.Press(KeyCode.LeftShift);
        input.Press(key);
        host.Step();
        input.Release(key);
        if (shift) input.Release(KeyCode.LeftShift);
        host.Step();
    }

    [Fact]
    public void A_dropped_ragdoll_falls_folds_and_settles_on_the_terrain_and_takes_a_push()
    {
        var demo = Demo;
        var terrain = demo.terrain;
        int before = demo.RagdollCount;
        Tap(KeyCode.R);
        Assert.Equal(before + 1, demo.RagdollCount);
        var rd = demo.LastRagdoll!;
        var hips = rd.GetPart(Ragdoll.Hips)!;
        Assert.InRange(hips.position.Y - terrain.SampleHeight(hips.position), DemoController.DropHeight, DemoController.DropHeight + 1.5f);

        // A tumbling body can take a moment longer on some runs (float results differ with JIT tiering).
        host.RunFor(3f);
        // Waits until every part is slower than 0.3 m/s, for at most 4 s. The result is dropped
        // because the loop below measures the speeds again and can name the fastest one on
        // failure.
        host.RunUntil(() => rd.parts.All(p => p!.velocity.Length() < 0.3f), 4f);
        float fastest = 0f;
        foreach (var p in rd.parts)
        {
            Vector3 pos = p!.position;
            // NaN carries through addition, so one test of the sum covers all three axes.
            Assert.False(float.IsNaN(pos.X + pos.Y + pos.Z), p.name + " went NaN");
            float above = pos.Y - terrain.SampleHeight(pos);
            Assert.InRange(above, -0.1f, 0.6f);
            fastest = MathF.Max(fastest, p.velocity.Length());
        }
        Assert.True(fastest < 0.3f, $"still moving at {fastest} m/s");
        // Folded: the head is down near the hips, not standing 0.7 m over them.
        Assert.True(rd.GetPart(Ragdoll.Head)!.position.Y - hips.position.Y < 0.4f);

        // Shift+R throws the newest body away from the camera.
        Vector3 start = rd.GetPart(Ragdoll.Chest)!.position;
        Tap(KeyCode.R, shift: true);
        Assert.Equal(before + 1, demo.RagdollCount);
        host.RunFor(0.5f);
        Vector3 moved = rd.GetPart(Ragdoll.Chest)!.position - start;
        Vector3 away = start - demo.cam.transform.position;
        // A positive dot product means the chest moved within 90 degrees of the line leading away
        // from the camera.
        Assert.True(moved.Length() > 0.5f && Vector3.Dot(moved, away) > 0f, $"chest moved {moved}");
    }

    [Fact]
    public void Ragdolls_beyond_the_limit_replace_the_oldest()
    {
        var demo = Demo;
        for (int i = 0; i < DemoController.MaxRagdolls + 2; i++) Tap(KeyCode.R);
        host.Step();
        Assert.Equal(DemoController.MaxRagdolls, demo.RagdollCount);
        // Counting the scene's own Ragdoll components as well shows that a replaced body is really
        // gone, not just dropped from the controller's count.
        Assert.Equal(DemoController.MaxRagdolls, GameObject.FindObjectsOfType<Ragdoll>().Length);
    }

    [Fact]
    public void A_click_on_the_ground_sends_every_agent_there_around_the_walls()
    {
        var demo = Demo;
        // Behind wall A from where the agents stand: the straight line is blocked.
        var goal = new Vector3(3.5f, 0f, 7f);
        goal.Y = demo.terrain.SampleHeight(goal);
        // Seen from above, as a tester flies there: from the start view the wall hides the spot.
        demo.cam.transform.position = goal + new Vector3(0f, 25f, -8f);
        demo.cam.transform.LookAt(goal);
        Vector3 screen = demo.cam.WorldToViewportPoint(goal);
        // Viewport coordinates run from 0 to 1 with Y upwards, while the mouse counts pixels
        // downwards, hence 1 - Y. A point at (0.5, 0.75) becomes pixel (640, 180) in the 1280 by
        // 720 window.
        input.SetMousePosition(screen.X * 1280f, (1f - screen.Y) * 720f);
        input.Press(KeyCode.Mouse0);
        host.Step();
        input.Release(KeyCode.Mouse0);
        Assert.True(demo.hasTarget);
        Assert.True(Vector3.Distance(demo.target, goal) < 0.3f, $"the click landed at {demo.target}");

        // Each entry latches: an agent counts as arrived once it has been within 1.5 m, even if
        // others then crowd it away. The height assertion sits in the same polled function, so it
        // checks the agents along the way and not only at the end.
        var reached = new bool[demo.walkers.Length];
        bool AllThere()
        {
            for (int i = 0; i < reached.Length; i++)
            {
                Vector3 p = demo.walkers[i].transform.position;
                Assert.InRange(p.Y - demo.terrain.SampleHeight(p), -0.05f, 0.05f);
                reached[i] |= Flat(p, goal) < 1.5f;
            }
            return reached.All(r => r);
        }
        Assert.True(host.RunUntil(AllThere, 20f), string.Join(", ", demo.walkers.Select(w => w.transform.position)));
    }

    /// <summary>
    /// Distance over the ground only, so a difference in height between agent and goal does not
    /// count.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    [Fact]
    public void Walking_agents_play_their_gait_at_the_speed_they_move()
    {
        var demo = Demo;
        demo.SendAgentsTo(new Vector3(9f, 0f, -1f));
        host.RunFor(1.5f);
        foreach (var w in demo.walkers)
        {
            var anim = w.GetComponent<Animation>()!;
            var gait = anim[w.running ? SoldierAnimations.Run : SoldierAnimations.Walk]!;
            float nominal = w.running ? SoldierAnimations.RunSpeed : SoldierAnimations.WalkSpeed;
            Vector3 v = w.Agent.velocity;
            float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
            // An agent that is nearly standing still need not play a gait, so it is passed over.
            if (speed < 0.3f) continue;
            Assert.True(gait.enabled, $"{w.name} moves at {speed} m/s without its gait");
            // Playback scales with movement: an agent at half the nominal speed must play its clip
            // at 0.5, to two decimals.
            Assert.Equal(speed / nominal, gait.speed, 2);
        }
    }

    [Theory]
    [InlineData(KeyCode.Alpha1, DemoShowcase.Mode.Idle, "idle")]
    [InlineData(KeyCode.Alpha2, DemoShowcase.Mode.Walk, "walk")]
    [InlineData(KeyCode.Alpha3, DemoShowcase.Mode.Run, "run")]
    [InlineData(KeyCode.Alpha4, DemoShowcase.Mode.Shoot, "shoot")]
    public void Keys_one_to_four_cross_fade_the_exhibit_to_its_clip(KeyCode key, DemoShowcase.Mode mode, string clip)
    {
        var s = Demo.showcase;
        // The exhibit is already walking when the test starts, so it is sent to idle first.
        // Otherwise key 2 would change nothing and there would be no fade to observe.
        if (mode == DemoShowcase.Mode.Walk) Tap(KeyCode.Alpha1);
        Tap(key);
        Assert.Equal(mode, s.mode);
        var anim = s.GetComponent<Animation>()!;
        // Mid-fade both clips play; after the fade only the new one.
        Assert.True(anim[clip]!.weight is > 0f and < 1f);
        host.RunFor(0.5f);
        Assert.Equal(1f, anim[clip]!.weight, 3);
        Assert.Single(anim.States, st => st.enabled);
    }

    [Fact]
    public void The_exhibit_fires_with_a_flash_while_shooting_and_steps_while_walking()
    {
        var s = Demo.showcase;
        // These steps were taken during the three seconds that the constructor ran, before any key
        // was pressed.
        Assert.True(s.footsteps >= 4, $"{s.footsteps} footsteps in 3 s of walking");
        var flash = s.flash;
        Tap(KeyCode.Alpha4);
        bool flashed = false;
        int shotsBefore = s.shots;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            // The flash may be lit for only a few steps, so it is sampled after each one and the
            // result is kept.
            flashed |= flash[0].enabled;
        }
        Assert.True(flashed);
        Assert.InRange(s.shots - shotsBefore, 3, 5);
        Assert.False(flash[0].enabled && flash[1].enabled && s.shots == shotsBefore);
    }

    [Fact]
    public void The_panel_buttons_and_slider_drive_the_scene()
    {
        var demo = Demo;
        var panel = demo.panel!;
        // Buttons are found by their full label plus " Button", so the key hint and the double
        // spaces in the label must match exactly.
        Button Find(string label) => GameObject.Find(label + " Button")!.GetComponent<Button>()!;
        Find("3  Run").Click();
        Assert.Equal(DemoShowcase.Mode.Run, demo.showcase.mode);
        Find("Debug view  F4").Click();
        Assert.True(DebugDraw.enabled);
        int ragdolls = demo.RagdollCount;
        Find("Drop ragdoll  R").Click();
        Assert.Equal(ragdolls + 1, demo.RagdollCount);

        panel.volume.value = 0.25f;
        Assert.Equal(0.25f, AudioListener.volume, 3);
        int formatted = panel.formatCount;
        host.Step(10);
        Assert.True(panel.formatCount - formatted <= 3, "read-outs are formatted only when their numbers change");
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        // Debug drawing is switched on so that its cost is part of the measurement, and the second
        // that follows lets buffers and first-time work settle before counting starts.
        Tap(KeyCode.F4);
        host.RunFor(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { host.Step(); DebugDraw.Clear(); }
        // An average over 120 frames in whole bytes: 7679 bytes in total gives 63 and passes, 7680
        // gives 64 and fails.
        long per = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(per < 64, $"{per} bytes a frame");
    }
}

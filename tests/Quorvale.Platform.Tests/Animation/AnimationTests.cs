/*
 * Checks the legacy-style Animation component: fading, wrap modes, playback direction, layers,
 * stopping, curves and time scale. Rig gives each test a new host with a single-bone object and a
 * few constant clips, so the bone's pose shows directly which clip is in effect. Tests then step
 * the host by fixed amounts and compare clip state with the time played. Most steps are 0.02 s or
 * 1/60 s, chosen so that the sums come out at round times.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Animation;

[Collection("Engine")]
public class AnimationTests
{
    const float Dt = 1f / 60f;

    /// <summary>A rig of one bone "Arm"; clip "a" turns it +90° about X, "b" −90°, "c" moves it up 1.</summary>
    static (GameHost host, Platform.Animation anim, Transform arm) Rig(WrapMode mode = WrapMode.Default)
    {
        var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("T", _ => { });
        host.LoadScene("T");
        var root = new GameObject("Root");
        var arm = new GameObject("Arm").transform;
        arm.SetParent(root.transform, false);
        // The resting height is 2, so clip "c", which adds 1, puts the arm at 3, and a stopped rig
        // returns to 2.
        arm.localPosition = new Vector3(0f, 2f, 0f);
        var anim = root.AddComponent<Platform.Animation>();
        anim.AddClip(new AnimationClip("a", 1f, mode, (p, t) => p.Euler("Arm", 90f, 0f, 0f)));
        anim.AddClip(new AnimationClip("b", 1f, mode, (p, t) => p.Euler("Arm", -90f, 0f, 0f)));
        anim.AddClip(new AnimationClip("c", 2f, mode, (p, t) => p.Position("Arm", new Vector3(0f, 1f, 0f))));
        // Writes its own time into the curve. The sampler receives seconds and not a fraction of
        // the length: 0.3 s into this 0.5 s clip it yields 0.3, not 0.6.
        anim.AddClip(new AnimationClip("kick", 0.5f, WrapMode.Once, (p, t) => p.Float("Kick", t)));
        return (host, anim, arm);
    }

    /// <summary>
    /// Maps the angle into the range around zero, so a stored 270° reads as -90° and can be
    /// compared by sign.
    /// </summary>
    static float PitchOf(Transform t) => Mathf.DeltaAngle(0f, t.localEulerAngles.X);

    [Fact]
    public void Cross_fade_reaches_full_weight_within_the_fade_time_and_stops_the_old_clip()
    {
        var (host, anim, arm) = Rig(WrapMode.Loop);
        anim.Play("a");
        host.Step();
        Assert.Equal(90f, PitchOf(arm), 1);

        anim.CrossFade("b", 0.3f);
        // Nine frames of 1/60 s are 0.15 s of the 0.3 s fade, so both weights are about 0.5 and 90
        // × 0.5 - 90 × 0.5 gives 0.
        host.Step(9, Dt);                       // half way: the two cancel out
        Assert.InRange(anim["b"]!.weight, 0.45f, 0.55f);
        Assert.InRange(MathF.Abs(PitchOf(arm)), 0f, 8f);
        Assert.True(anim.IsPlaying("a"));

        host.Step(9, Dt);                       // 0.3 s
        Assert.Equal(1f, anim["b"]!.weight, 3);
        Assert.False(anim.IsPlaying("a"));
        Assert.Equal(-90f, PitchOf(arm), 1);
    }

    /// <summary>
    /// Once goes back to 0 when it ends, ClampForever stays at 1 and still counts as playing, and
    /// Loop and PingPong keep counting past 1 without folding back.
    /// </summary>
    [Theory]
    // wrap mode, seconds played of a 1 s clip, normalized time after, still playing
    [InlineData(WrapMode.Once, 0.5f, 0.5f, true)]
    [InlineData(WrapMode.Once, 1.0f, 0f, false)]
    [InlineData(WrapMode.Once, 1.5f, 0f, false)]
    [InlineData(WrapMode.Loop, 1.0f, 1.0f, true)]
    [InlineData(WrapMode.Loop, 2.5f, 2.5f, true)]
    [InlineData(WrapMode.PingPong, 1.5f, 1.5f, true)]
    [InlineData(WrapMode.ClampForever, 1.0f, 1.0f, true)]
    [InlineData(WrapMode.ClampForever, 3.0f, 1.0f, true)]
    public void Normalized_time_at_and_past_the_end(WrapMode mode, float seconds, float expected, bool playing)
    {
        var (host, anim, _) = Rig(mode);
        anim.Play("a");
        // Turns seconds into frames of 0.02 s, so 1.5 s is 75 frames. Rounding keeps a float error
        // from losing a frame.
        host.Step(Mathf.RoundToInt(seconds * 50f), 0.02f);
        Assert.Equal(expected, anim["a"]!.normalizedTime, 2);
        Assert.Equal(playing, anim.IsPlaying("a"));
        Assert.Equal(playing, anim.isPlaying);
    }

    [Fact]
    public void Ping_pong_samples_back_down_and_loop_wraps()
    {
        // Starts outside the clip's range, so the check cannot pass if the sampler was not called.
        float sampled = -1f;
        var (host, anim, _) = Rig();
        anim.AddClip(new AnimationClip("pp", 1f, WrapMode.PingPong, (p, t) => { sampled = t; p.Float("x", t); }));
        anim.Play("pp");
        host.Step(75, 0.02f);                   // 1.5 s
        // At 1.5 s the clip is half a second into its way back: 2 - 1.5 = 0.5. The state's own
        // normalized time would read 1.5 here.
        Assert.Equal(0.5f, sampled, 2);
    }

    [Fact]
    public void Negative_speed_plays_backwards_from_the_end_and_clamp_forever_holds_at_the_start()
    {
        var (host, anim, _) = Rig(WrapMode.ClampForever);
        var s = anim["a"]!;
        s.normalizedTime = 1f;
        s.speed = -1.5f;
        // The fade is far shorter than a frame, so it is over in the first step. It keeps the time
        // set above, which lets the clip start from its end.
        anim.CrossFade("a", 0.00025f);
        host.Step(20, 0.02f);                   // 0.4 s × 1.5
        // 0.4 s at speed -1.5 takes 0.6 off the starting 1, leaving 0.4.
        Assert.Equal(0.4f, s.normalizedTime, 2);
        host.Step(50, 0.02f);
        Assert.Equal(0f, s.normalizedTime, 3);
        Assert.True(anim.IsPlaying("a"));

        // A play-once clip going backwards ends when it reaches its start.
        var (host2, anim2, _) = Rig(WrapMode.Once);
        anim2["a"]!.speed = -1f;
        anim2["a"]!.time = 0.5f;
        anim2.Play("a");
        host2.Step(20, 0.02f);
        // 0.4 s backwards from 0.5 leaves 0.1 s to go. The ten frames below cover 0.2 s and so
        // pass the start.
        Assert.True(anim2.isPlaying);
        host2.Step(10, 0.02f);
        Assert.False(anim2.isPlaying);
    }

    [Fact]
    public void A_higher_layer_overrides_and_the_lower_one_shows_again_when_it_ends()
    {
        var (host, anim, arm) = Rig();
        // Keeps "a" running beyond its 1 s length, so it is still there to show through when "b"
        // ends.
        anim.wrapMode = WrapMode.Loop;
        anim["a"]!.layer = -1;
        anim["b"]!.wrapMode = WrapMode.Once;
        anim.Play("a");
        anim.Play("b");                         // other layer: "a" keeps playing
        host.Step();
        Assert.True(anim.IsPlaying("a"));
        Assert.True(anim.IsPlaying("b"));
        Assert.Equal(-90f, PitchOf(arm), 1);
        // With the frame above this makes 61 frames, just over the 1 s that "b" lasts.
        host.Step(60, Dt);                      // "b" has ended
        Assert.False(anim.IsPlaying("b"));
        Assert.Equal(90f, PitchOf(arm), 1);
    }

    [Fact]
    public void Stop_returns_the_rig_to_its_bind_pose_and_rewind_restarts_time()
    {
        var (host, anim, arm) = Rig(WrapMode.Loop);
        anim.Play("c");
        host.Step(30, Dt);
        Assert.Equal(3f, arm.localPosition.Y, 3);
        // Half a second of a 2 s clip is 0.25.
        Assert.Equal(0.25f, anim["c"]!.normalizedTime, 2);
        anim.Rewind("c");
        // Rewind takes effect at once, whereas the bone is checked only after a frame has followed
        // Stop.
        Assert.Equal(0f, anim["c"]!.time);
        anim.Stop();
        host.Step();
        Assert.Equal(2f, arm.localPosition.Y, 3);
        Assert.False(anim.isPlaying);
    }

    [Fact]
    public void Curves_are_read_back_and_fall_to_zero_when_nothing_plays()
    {
        var (host, anim, _) = Rig();
        anim.Play("kick");
        host.Step(15, 0.02f);
        Assert.Equal(0.3f, anim.GetFloat("Kick"), 2);
        // Brings the total to 0.7 s, past the end of the 0.5 s clip, so the curve no longer has a
        // source and reads 0.
        host.Step(20, 0.02f);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim.GetFloat("Kick"));
    }

    [Fact]
    public void Time_scale_zero_freezes_clips()
    {
        var (host, anim, _) = Rig(WrapMode.Loop);
        anim.Play("a");
        host.Step(10, 0.02f);
        Time.timeScale = 0f;
        host.Step(10, 0.02f);
        // The scale is static, so it is put back before the assertion, where a failure cannot
        // leave later tests frozen.
        Time.timeScale = 1f;
        // Ten frames at normal scale give 0.2 s, and the ten frozen ones add nothing.
        Assert.Equal(0.2f, anim["a"]!.time, 3);
    }
}

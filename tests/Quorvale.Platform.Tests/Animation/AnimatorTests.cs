/*
 * Checks the Animator state machine: transitions driven by bools and triggers, cross-fades, and
 * exit by time. Make builds a new host and a small controller for each test, and tests change
 * parameters and step the host to see which state is current. The clips move nothing, so the
 * checks rest on state names and times alone.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Animation;

[Collection("Engine")]
public class AnimatorTests
{
    static (GameHost host, Animator animator) Make()
    {
        var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("T", _ => { });
        host.LoadScene("T");
        var c = new AnimatorController()
            .AddParameter("Walk", AnimatorControllerParameterType.Bool)
            .AddParameter("Idle", AnimatorControllerParameterType.Bool)
            .AddParameter("Jump", AnimatorControllerParameterType.Trigger);
        // Writes a curve and touches no bone, so the clips can run on an object without children.
        ClipSampler none = (p, t) => p.Float("t", t);
        var idle = c.AddState("Idle", new AnimationClip("idle", 2f, WrapMode.Loop, none));
        var walk = c.AddState("Walk", new AnimationClip("walk", 1f, WrapMode.Loop, none));
        var attack = c.AddState("Attack", new AnimationClip("shoot", 1f, WrapMode.Once, none));
        var jump = c.AddState("Jump", new AnimationClip("jump", 0.5f, WrapMode.Once, none));
        idle.AddTransition(walk, 0.2f).When("Walk");
        walk.AddTransition(idle, 0.2f).When("Idle");
        // No transition leads into Attack, so a test has to enter it by CrossFade, and with "Idle"
        // left false it stays there.
        attack.AddTransition(idle, 0.1f).When("Idle");
        // Reaches Jump from whichever state is current. With a duration of 0 there is no blend, so
        // Jump is current after one frame.
        c.baseLayer.AddAnyStateTransition(jump, 0f).When("Jump");
        jump.AddTransition(idle, 0.1f).hasExitTime = true;
        var go = new GameObject("npc");
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = c;
        return (host, a);
    }

    [Fact]
    public void Bools_drive_transitions_which_blend_over_their_duration()
    {
        var (host, a) = Make();
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetBool("Walk", true);
        Assert.True(a.GetBool("Walk"));
        host.Step();
        Assert.True(a.IsInTransition(0));
        // Fifteen frames are 0.25 s, enough to finish the 0.2 s blend that the previous frame
        // began.
        host.Step(15, 1f / 60f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        // Clearing "Walk" does not lead back, because the way out of Walk waits for "Idle" to be
        // true.
        a.SetBool("Walk", false);
        host.Step(20, 1f / 60f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));   // no bool asks to leave

        a.SetBool("Idle", true);
        host.Step(20, 1f / 60f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Cross_fade_to_a_state_starts_it_at_the_given_time_and_a_non_looping_state_holds_past_its_end()
    {
        var (host, a) = Make();
        host.Step();
        a.CrossFade("Attack", 0.1f, -1, 0f);
        host.Step(6, 0.02f);                    // 0.12 s: past the 0.1 s fade
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.Equal(1f, info.length);
        // The state's time runs from the start of the fade, not its end: six frames of 0.02 s in a
        // 1 s clip give 0.12.
        Assert.Equal(0.12f, info.normalizedTime, 2);
        host.Step(100, 0.02f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // After two more seconds the time has passed 1. It goes on counting although the clip does
        // not loop, so a value above 1 does not mean that the state was left.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
    }

    [Fact]
    public void A_trigger_fires_once_and_an_exit_time_transition_returns()
    {
        var (host, a) = Make();
        host.Step();
        a.SetTrigger("Jump");
        host.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // Taking the transition uses up the trigger. If it stayed set, the any-state transition
        // could start Jump again.
        Assert.False(a.GetBool("Jump"));
        // Forty frames are 0.8 s, which covers the 0.5 s clip and the 0.1 s blend back to Idle.
        host.Step(40, 0.02f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}

/*
 * Tests how a soldier moves: gait and footstep rate by speed, the hold on movement during a shot,
 * the order of waypoints and the turn towards a target. Soldiers are made by one helper that marks
 * them as already spawned, and in most tests the player is 60 m away so the AI has nothing to
 * react to. The tests call the AI's methods or start its coroutines directly, then step the host
 * and read the agent, animation or heading.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class AILocomotionTests
{
    /// <summary>
    /// Different step times for walking and running let the footstep interval reveal the gait. The
    /// set callback runs last, so a test can override these values.
    /// </summary>
    static AI Still(EnemyFixture f, bool animator = false, Action<AI>? set = null) =>
        f.Soldier(Vector3.Zero, a => { a.spawned = true; a.walkStepTime = 0.5f; a.runStepTime = 0.3f; set?.Invoke(a); }, animator: animator);

    /// <summary>
    /// An interval of -1 stands for no footsteps, and negative speeds are treated like zero.
    /// </summary>
    [Theory]
    // speed, clip or state expected, step interval
    [InlineData(1.01f, "run", 0.3f)]
    [InlineData(1f, "walk", 0.5f)]   // running needs a speed strictly above walkSpeed
    [InlineData(0.2f, "walk", 0.5f)]
    [InlineData(0f, "idle", -1f)]
    [InlineData(-1f, "idle", -1f)]
    public void SetSpeed_chooses_the_gait_and_the_footstep_rate(float speed, string gait, float interval)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var clips = Still(f);
        // The same speed goes to one soldier driven by animation clips and one driven by an
        // animator, since SetSpeed has to serve both.
        var states = Still(f, animator: true);
        f.host.Step();
        clips.SetSpeed(speed);
        states.SetSpeed(speed);
        f.host.Step(30);

        Assert.True(clips.AnimationComponent!.IsPlaying(gait));
        Assert.Equal(interval, clips.stepInterval);
        var anim = states.AnimatorComponent!;
        Assert.Equal(gait == "run", anim.GetBool("Run"));
        Assert.Equal(gait == "walk", anim.GetBool("Walk"));
        Assert.Equal(gait == "idle", anim.GetBool("Idle"));
        Assert.Equal(interval, states.stepInterval);
    }

    [Fact]
    public void Stopping_within_two_seconds_of_a_shot_does_not_raise_the_animators_idle()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var ai = Still(f, animator: true);
        f.host.Step();
        ai.StartCoroutine(ai.Shoot());
        Assert.True(ai.AnimatorComponent!.IsInTransition(0) || ai.AnimatorComponent.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        f.StepUntil(() => ai.NPCAttackComponent!.ShotCount == 1, 1f);
        ai.SetSpeed(0f);
        Assert.False(ai.AnimatorComponent.GetBool("Idle"));
        // Both conditions are needed: the shot may be over while attackTime still lies ahead, and
        // until that has passed a stop must not raise Idle.
        f.StepUntil(() => ai.attackFinished && ai.attackTime < Time.time, 4f);
        ai.SetSpeed(0f);
        Assert.True(ai.AnimatorComponent.GetBool("Idle"));
    }

    [Fact]
    public void MoveTowards_during_a_shot_changes_neither_destination_nor_speed()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var ai = Still(f);
        f.host.Step();
        ai.speedAmt = 2f;
        ai.MoveTowards(new Vector3(5f, 0f, 5f));
        Assert.Equal(2f, ai.agent!.speed);
        Assert.False(ai.agent.isStopped);

        // Puts the soldier in the middle of a shot without firing. The next call must then leave
        // the destination and the speed of 2 from the first one.
        ai.attackFinished = false;
        ai.speedAmt = 4f;
        ai.MoveTowards(new Vector3(-5f, 0f, -5f));
        Assert.Equal(new Vector3(5f, 0f, 5f), ai.agent.destination);
        Assert.Equal(2f, ai.agent.speed);
    }

    /// <summary>
    /// The expected lists leave out the start at index 0. With four points the walk turns at 3 and
    /// again at 0.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1, 0, 1, 0, 1 })]
    [InlineData(4, new[] { 1, 2, 3, 2, 1, 0, 1, 2 })]
    public void The_route_is_walked_back_and_forth(int points, int[] expected)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var pts = new Vector3[points];
        for (int i = 0; i < points; i++) pts[i] = new Vector3(i * 4f, 0f, 10f);
        var route = EnemyFixture.Route(pts);
        var ai = Still(f, set: a => a.waypointGroup = route);
        f.host.Step();

        var seen = new List<int>();
        int at = 0;
        for (int k = 0; k < expected.Length; k++)
        {
            // Only the current index is passed in, so the AI must remember its direction itself:
            // index 2 is followed by 3 on the way out and by 1 on the way back.
            var next = ai.PickNextWaypoint(null, at)!;
            at = route.wayPoints.IndexOf(next);
            seen.Add(at);
        }
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The factor is rotationSpeed times the frame time times 4. It is 2 at 10 frames per second,
    /// so it is 1/3 at 60. Of the 90 degrees to turn, 60 are left after one such frame and far less
    /// than one after thirty.
    /// </summary>
    [Theory]
    // frames per second, frames, faces the target within a degree
    [InlineData(10f, 1, true)]   // the factor reaches 2 and is clamped: at once
    [InlineData(60f, 1, false)]  // about a third of the way a frame
    [InlineData(60f, 30, true)]
    public void A_turn_slerps_the_heading_only_by_rotationSpeed_times_the_frame_time_times_four(float fps, int frames, bool faces)
    {
        // The turn follows the target, which the per-frame refresh keeps on the player: right of and above the soldier.
        using var f = new EnemyFixture(new Vector3(10f, 0f, 0f));
        // The raised eye height puts the target above the soldier, so a turn that did not flatten
        // the direction would show up as pitch in the checks below.
        var ai = Still(f, set: a => a.targetEyeHeight = 3f);
        f.host.Step();
        // The position passed is the soldier's own and gives no direction; the heading of 90
        // degrees comes from the refreshed target on the +X side.
        ai.StartCoroutine(ai.RotateTowards(Vector3.Zero));
        Assert.True(ai.turning);
        f.host.Step(frames, 1f / fps);

        float heading = ai.transform.eulerAngles.Y;
        Assert.Equal(faces, MathF.Abs(Mathf.DeltaAngle(heading, 90f)) < 1f);
        Assert.Equal(0f, ai.transform.eulerAngles.X, 3);
        Assert.Equal(0f, ai.transform.eulerAngles.Z, 3);
        Assert.True(ai.agent!.isStopped);
    }

    [Fact]
    public void A_turn_lasts_four_seconds()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var ai = Still(f);
        f.host.Step();
        float start = Time.time;
        ai.StartCoroutine(ai.RotateTowards(new Vector3(0f, 0f, 10f)));
        Assert.True(f.StepUntil(() => !ai.turning, 5f));
        // The end is only noticed on a frame, so up to one frame of 1/60 s is allowed past the
        // four seconds, plus a little for rounding.
        Assert.InRange(Time.time - start, 4f, 4f + 1f / 60f + 0.001f);
        // Reused for the next turn.
        ai.StartCoroutine(ai.RotateTowards(new Vector3(0f, 0f, 10f)));
        Assert.True(ai.turning);
    }
}

/*
 * Runs soldiers through their whole routine on simulated time: hunting, patrolling, turning,
 * shooting, chasing and giving up. Most tests let the soldier start itself and then watch its
 * public state with RunFor and StepUntil. Decisions are made in passes spaced over time, not on
 * each frame, so waits such as 2.1 s leave room for at least one pass. StepUntil returns whether
 * its condition was met before the time limit; where that result is ignored, the assertions after
 * it catch a timeout.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Tests.Enemies;

[Collection("Engine")]
public class AIRoutineTests
{
    [Fact]
    public void A_hunting_soldier_turns_hostile_runs_at_the_player_and_fires()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 45f));
        var ai = f.Soldier(Vector3.Zero, a => { a.huntPlayer = true; a.runSpeed = 5f; });
        // The change of side comes between 0.9 s and 1.2 s after the start, so the two waits
        // bracket it.
        f.host.RunFor(0.9f);
        Assert.Equal(1, ai.factionNum);
        f.host.RunFor(0.3f);

        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        // Only attackRange is raised for the hunt. The working range stays at 30, so from 45 m the
        // soldier has to close in before it can see the player.
        Assert.Equal(30f, ai.attackRangeAmt);
        f.host.RunFor(1f);
        var a = ai.transform.position;
        f.host.RunFor(1f);
        // The distance covered in exactly one second reads directly as metres per second, here
        // close to the runSpeed of 5. The second before it gives the soldier time to get going.
        float speed = EnemyFixture.Flat(a, ai.transform.position);
        Assert.InRange(speed, 4.5f, 5.2f);
        Assert.True(ai.AnimationComponent!.IsPlaying(SoldierAnimations.Run));

        Assert.True(f.StepUntil(() => ai.NPCAttackComponent!.ShotCount > 0, 15f), "the hunter fires once in range");
        Assert.True(EnemyFixture.Flat(ai.transform.position, f.Player.position) <= ai.shootRange);
    }

    [Fact]
    public void A_hit_soldier_watches_with_three_times_its_range_until_six_seconds_after()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        var ai = f.Soldier(Vector3.Zero, a => a.factionNum = 1);
        f.host.RunFor(3f);
        Assert.Equal(30f, ai.attackRangeAmt);

        float hit = Time.time;
        ai.attackedTime = hit;
        f.host.RunFor(2.1f); // at least one pass, staggered or not
        // Three times the normal 30.
        Assert.Equal(90f, ai.attackRangeAmt);
        f.StepUntil(() => Time.time > hit + 6f, 10f);
        // Once the six seconds are over, the range drops back only when the next pass runs.
        f.host.RunFor(2.1f);
        Assert.Equal(30f, ai.attackRangeAmt);
    }

    [Fact]
    public void A_route_of_three_is_walked_back_and_forth_each_arrival_sent_once_more_to_the_reached_waypoint()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var route = EnemyFixture.Route(new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(8f, 0f, 0f));
        var ai = f.Soldier(new Vector3(-8f, 0f, -4f), a => { a.factionNum = 1; a.waypointGroup = route; a.walkSpeed = 3f; a.runSpeed = 4f; });
        var order = new List<int>();
        var reached = new List<bool>();
        Transform? last = null;

        f.StepUntil(() =>
        {
            // A change of curWayPoint is the sign of an arrival: last still holds the waypoint
            // just reached, while wp is the next one.
            if (ai.curWayPoint is { } wp && !ReferenceEquals(wp, last))
            {
                // The first waypoint has none before it, so seven entries in order go with six in
                // reached.
                if (last is not null)
                    // On the pass that sees the arrival the soldier is sent to the waypoint it reached.
                    reached.Add(Vector3.Distance(ai.agent!.destination, last.position) < 0.01f);
                last = wp;
                order.Add(route.wayPoints.IndexOf(wp) + 1);
            }
            return order.Count >= 7;
        }, 60f);

        // The route turns at either end without visiting the end twice: after 3 comes 2, and after
        // 1 comes 2. A timeout leaves the list short and fails here, which also keeps the next
        // check from passing on an empty list.
        Assert.Equal(new[] { 1, 2, 3, 2, 1, 2, 3 }, order);
        Assert.All(reached, Assert.True);
        // The next waypoint becomes the destination one pass later.
        f.host.RunFor(2.1f);
        Assert.Equal(last!.position, ai.agent!.destination);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_patrol_once_route_ends_at_its_last_waypoint_which_becomes_the_post(int points)
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var all = new[] { new Vector3(-6f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(6f, 0f, 0f) };
        // Takes the last points of the list: 3 gives the whole route and 1 only (6, 0, 0). The
        // route ends at all[2] in both cases.
        var route = EnemyFixture.Route(all[^points..]);
        var ai = f.Soldier(new Vector3(-10f, 0f, -4f), a => { a.factionNum = 1; a.waypointGroup = route; a.patrolOnce = true; a.walkSpeed = 3f; a.runSpeed = 4f; });

        Assert.True(f.StepUntil(() => EnemyFixture.Flat(all[2], ai.transform.position) < ai.pickNextWaypointDistance, 30f));
        f.host.RunFor(3f);
        // startPosition is the post the soldier keeps, so finishing the route moves it from the
        // spawn place to the last waypoint.
        Assert.Equal(all[2], ai.startPosition);
        var at = ai.transform.position;
        f.host.RunFor(4f);
        Assert.True(EnemyFixture.Flat(at, ai.transform.position) < 0.3f, "it stands watch there");
        Assert.True(EnemyFixture.Flat(all[2], ai.transform.position) < ai.pickNextWaypointDistance);
        Assert.True(ai.AnimationComponent!.IsPlaying(SoldierAnimations.Idle));
    }

    [Fact]
    public void A_soldier_that_sees_the_player_in_range_turns_to_it_stands_and_fires_with_pauses()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 10f));
        // Facing away: it has to turn before the first shot.
        var ai = f.Soldier(Vector3.Zero, a => a.factionNum = 2, yaw: 120f);
        // The stages are caught in order: turning first, then attackFinished going false as the
        // shot starts, then ShotCount rising as it leaves.
        Assert.True(f.StepUntil(() => ai.turning, 4f), "it turns to the player");
        Assert.Equal(0, ai.NPCAttackComponent!.ShotCount);

        Assert.True(f.StepUntil(() => !ai.attackFinished, 4f), "the shot starts once it faces the player");
        float started = Time.time;
        Assert.True(ai.agent!.isStopped);
        Assert.True(f.StepUntil(() => ai.NPCAttackComponent.ShotCount == 1, 1f));
        // The earliest time for the next shot is set as this one leaves, two seconds ahead.
        Assert.Equal(Time.time + 2f, ai.attackTime, 3);
        // Holding: while the shot runs it stays put and does not fire again.
        var at = ai.transform.position;
        Assert.True(f.StepUntil(() => ai.attackFinished, 3f));
        Assert.Equal(1, ai.NPCAttackComponent.ShotCount);
        Assert.True(EnemyFixture.Flat(at, ai.transform.position) < 0.05f);
        Assert.InRange(Time.time - started, 1.7f, 2.45f + 0.05f);

        f.host.RunFor(6f);
        // At 1.7 to 2.45 s a shot, six more seconds leave room for two to four shots on top of the
        // first.
        Assert.InRange(ai.NPCAttackComponent.ShotCount, 3, 5);
        var toPlayer = f.Player.position - ai.transform.position;
        // Dropping the height difference leaves only the heading, which is what the soldier turns
        // by. The last assertion checks that it does not pitch towards the player.
        toPlayer.Y = 0f;
        float facing = Vec3.Angle(ai.transform.forward, toPlayer);
        Assert.True(facing < ai.shootAngle + 1f, $"faces the player ({facing}°)");
        Assert.Equal(0f, ai.transform.eulerAngles.X, 3);
    }

    [Fact]
    public void A_soldier_that_sees_the_player_beyond_shooting_range_walks_after_it()
    {
        // 25 m lies inside the sight range of 30 but outside shootRange, so the soldier sees the
        // player and has to walk.
        using var f = new EnemyFixture(new Vector3(0f, 0f, 25f));
        var ai = f.Soldier(Vector3.Zero, a => a.factionNum = 2);
        f.host.RunFor(3.5f);

        Assert.Equal(f.Player.position.Z, ai.agent!.destination.Z, 1);
        Assert.True(ai.AnimationComponent!.IsPlaying(SoldierAnimations.Walk));
        Assert.True(ai.transform.position.Z > 0.5f, "it closes in");
        // Each sighting sets the timeout to ten seconds ahead, so more than nine left means the
        // player was seen within the last second.
        Assert.True(ai.timeout > Time.time + 9f);
    }

    [Fact]
    public void A_soldier_that_loses_sight_chases_until_ten_seconds_after_it_last_saw_the_player_then_stands()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 25f));
        var ai = f.Soldier(Vector3.Zero, a => a.factionNum = 2);
        Assert.True(f.StepUntil(() => ai.timeout > 0f, 3f), "it sees the player");
        // Out of reach: no further sight test can succeed.
        f.Player.position = new Vector3(0f, 1f, 60f);
        f.host.Step();
        // Working back from the timeout gives the moment of the last successful sight test, which
        // is more exact than the frame on which this test noticed it.
        float lastSeen = ai.timeout - 10f;

        f.StepUntil(() => Time.time > lastSeen + 9f, 10f);
        Assert.True(ai.timeout > Time.time, "still chasing");
        Assert.False(ai.agent!.isStopped);
        // The chase follows the player's present position at z 60, not the place at z 25 where it
        // was last seen.
        Assert.Equal(60f, ai.agent.destination.Z, 0);
        // The extra 1.5 s covers the last second of the timeout and the wait for the pass that
        // notices it.
        Assert.True(f.StepUntil(() => ai.agent.isStopped, 1.5f), "it gives up once the timeout has passed");
        var at = ai.transform.position;
        f.host.RunFor(2f);
        Assert.True(EnemyFixture.Flat(at, ai.transform.position) < 0.3f);
    }

    [Fact]
    public void A_soldier_that_hears_but_never_sees_walks_after_the_player_for_six_seconds_then_stands()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 20f),
            build: () => EnemyFixture.Wall(new Vector3(0f, 2f, 10f), new Vector3(40f, 4f, 1f)));
        var ai = f.Soldier(Vector3.Zero, a => a.factionNum = 2);
        f.host.RunFor(1.1f);
        var gun = ai.PlayerWeaponsComponent!.CurrentWeaponBehaviorComponent!;
        // The shot time is renewed on every frame until a sight pass picks it up, so the result
        // does not depend on when that pass falls.
        Assert.True(f.StepUntil(() => { gun.shootStartTime = Time.time; return ai.heardPlayer; }, 3f), "the shot is heard");
        float heard = Time.time;
        // Without this the same shot could be heard again on a later pass and push the six seconds
        // further out.
        gun.shootStartTime = -16f;

        f.StepUntil(() => Time.time > heard + 5f, 6f);
        Assert.True(ai.heardPlayer);
        Assert.True(EnemyFixture.Flat(ai.transform.position, Vector3.Zero) > 2f, "it walks after the player");
        Assert.False(ai.agent!.isStopped);

        f.StepUntil(() => Time.time > heard + 6.2f, 2f);
        Assert.False(ai.heardPlayer);
        Assert.True(ai.agent.isStopped);
        Assert.Null(ai.targetCol);
        var at = ai.transform.position;
        f.host.RunFor(3f);
        Assert.True(EnemyFixture.Flat(at, ai.transform.position) < 0.3f, "given up, it stands where it is");
        Assert.Equal(0, ai.NPCAttackComponent!.ShotCount);
    }

    [Fact]
    public void The_shot_leaves_after_the_wind_up_and_ends_after_the_clip_and_a_random_pause_every_time()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 60f));
        // Marked as spawned, the soldier does not begin its own routine, so the shots counted are
        // the ones started below.
        var ai = f.Soldier(Vector3.Zero, a => a.spawned = true);
        f.host.Step();
        // The pause is random, so one shot could land inside the bounds by luck; six give the
        // limits a fair trial.
        for (int shot = 1; shot <= 6; shot++)
        {
            float start = Time.time;
            ai.StartCoroutine(ai.Shoot());
            // StartCoroutine runs the body up to its first yield before returning, so the flag is
            // already down with no frame in between.
            Assert.False(ai.attackFinished);
            Assert.True(ai.AnimationComponent!.IsPlaying(SoldierAnimations.Shoot));
            Assert.True(f.StepUntil(() => ai.NPCAttackComponent!.ShotCount == shot, 1f));
            // The clock adds up in double; the float read-outs differ from it by a few millionths.
            Assert.InRange(Time.time - start, 0.35f - 1e-4f, 0.35f + 1f / 60f + 0.001f);
            Assert.True(f.StepUntil(() => ai.attackFinished, 3f));
            // The end is only noticed on a frame, hence one frame of 1/60 s and a millisecond for
            // rounding on top of the longest pause.
            Assert.InRange(Time.time - start, 1.7f, 2.45f + 1f / 60f + 0.001f);
        }
    }

    [Fact]
    public void The_gait_clip_plays_at_the_agents_ground_speed()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var route = EnemyFixture.Route(new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f));
        var ai = f.Soldier(new Vector3(-20f, 0f, 0f), a => { a.factionNum = 1; a.waypointGroup = route; a.walkSpeed = 0.7f; a.walkAnimSpeed = 1f; });
        f.host.RunFor(6f);

        var walk = ai.AnimationComponent![SoldierAnimations.Walk]!;
        Assert.True(ai.AnimationComponent.IsPlaying(SoldierAnimations.Walk));
        // The rate is ground speed divided by the speed the clip was made for, so the feet do not
        // slide. The soldier's walkAnimSpeed of 1 does not decide it.
        Assert.Equal(0.7f / SoldierAnimations.WalkSpeed, walk.speed, 2);
        Assert.Equal(1f, ai.walkStepTime); // the footstep rate is still the soldier's own
    }

    [Fact]
    public void Footsteps_follow_the_step_interval_while_moving_and_stop_when_idle()
    {
        using var f = new EnemyFixture(new Vector3(0f, 0f, 80f));
        var clip = new AudioClip("step", 1000, new short[10]);
        var route = EnemyFixture.Route(new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f));
        var ai = f.Soldier(new Vector3(-20f, 0f, 0f), a =>
        {
            // Equal walk and run intervals make the expected gap 0.5 s whichever gait is used, and
            // a single clip makes the choice certain.
            a.factionNum = 1; a.waypointGroup = route; a.walkStepTime = 0.5f; a.runStepTime = 0.5f; a.footSteps = new List<AudioClip> { clip };
        });
        f.host.RunFor(3f);
        float last = ai.stepTime;
        Assert.True(last > 1f);
        Assert.True(f.StepUntil(() => ai.stepTime != last, 1f));
        Assert.InRange(ai.stepTime - last, 0.5f, 0.5f + 1f / 60f + 0.001f);
        Assert.Same(clip, ai.footStepsFx!.clip);

        ai.SetSpeed(0f);
        // A negative interval means no footsteps, and SetSpeed sets it at once without waiting for
        // a frame.
        Assert.Equal(-1f, ai.stepInterval);
    }
}

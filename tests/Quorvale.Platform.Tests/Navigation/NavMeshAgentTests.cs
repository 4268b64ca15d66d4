/*
 * Runs path-finding agents through small baked scenes and checks where they walk, stop and come to
 * rest, and how many path searches they use. A test calls Level, directly or through Platform or
 * Crowd, with a callback that adds boxes and agents; loading the scene runs that callback on top
 * of flat ground. The host it leaves in the shared field is what the tests then step frame by
 * frame, so Level has to come before a step or a look at Nav. The later tests read the navigation
 * system's search counter, as a difference when earlier searches may have run, to pin down when a
 * goal costs a search and how waiting searches are served.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Navigation;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, because NavMesh
/// is reached through static calls and so is shared by whichever host is live.
/// </summary>
[Collection("Engine")]
public class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// Set by Level, or by the one test that builds its own scene. xUnit makes a new instance for
    /// each test case, so a host lasts for one case and Dispose ends it.
    /// </summary>
    GameHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>A 40 × 40 m flat terrain around the origin, plus whatever the test adds; baked at load because it has agents.</summary>
    GameHost Level(Action build)
    {
        // The fixed seed keeps runs repeatable. The scene must be registered before LoadScene,
        // which runs the callback; locals assigned inside build are therefore usable once Level
        // returns.
        host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Nav", _ =>
        {
            // 41 samples a side give 40 cells of one metre. The terrain grows from its corner, so
            // moving it by -20 on x and z centres it on the origin.
            var data = new TerrainData(41, new Vector3(40f, 10f, 40f));
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(-20f, 0f, -20f);
            ground.AddComponent<TerrainCollider>().terrainData = data;
            build();
        });
        host.LoadScene("Nav");
        return host;
    }

    /// <summary>
    /// The centre is the middle of the box, not its foot: a wall 3 m high needs y = 1.5 to stand on
    /// the ground. With walkable false the box blocks the way and its top is no place to stand
    /// either.
    /// </summary>
    static BoxCollider Box(Vector3 center, Vector3 size, Vector3 euler = default, bool walkable = true)
    {
        var go = new GameObject("Box");
        go.transform.position = center;
        go.transform.rotation = Quat.Euler(euler);
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.walkable = walkable;
        return b;
    }

    static NavMeshAgent Agent(Vector3 at, float radius = 0.5f)
    {
        var go = new GameObject("Agent");
        go.transform.position = at;
        // Soldiers carry their own capsule; it must not count as an obstacle in the bake.
        var body = go.AddComponent<CapsuleCollider>();
        body.radius = radius;
        body.center = new Vector3(0f, 1f, 0f);
        var a = go.AddComponent<NavMeshAgent>();
        a.radius = radius;
        return a;
    }

    /// <summary>
    /// Turns the offset into the box's own axes, so the test holds for a yawed wall too. Height is
    /// ignored: this checks the footprint alone. A positive margin widens the footprint on each
    /// side, so a 0.4 m wall with margin 0.2 counts as inside up to 0.4 m from its middle.
    /// </summary>
    static bool Inside(BoxCollider box, Vector3 p, float margin)
    {
        Vector3 local = Vector3.Transform(p - box.transform.position, Quaternion.Inverse(box.transform.rotation));
        Vector3 h = box.size * 0.5f + new Vector3(margin);
        return MathF.Abs(local.X) < h.X && MathF.Abs(local.Z) < h.Z;
    }

    /// <summary>
    /// Distance on the ground plane, so a pivot a little above or below the goal does not count as
    /// a miss.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    public void Walks_around_a_wall_to_its_destination_and_stops_there(float wallYaw)
    {
        BoxCollider wall = null!;
        NavMeshAgent agent = null!;
        Level(() =>
        {
            // The wall is 12 m long and centred on the origin. The straight line from start to
            // target passes through that origin, so the agent has to go round an end at each of
            // the three yaws.
            wall = Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f), new Vector3(0f, wallYaw, 0f));
            agent = Agent(new Vector3(-6f, 0f, 1.5f));
        });
        var target = new Vector3(6f, 0f, -1.5f);
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);

        float elapsed = 0f;
        // Leaves the loop at rest on the goal or after 20 s, which is 1200 steps of 1/60 s.
        // Running out of time is not checked here; the distance check after the loop catches it.
        while (elapsed < 20f && !(agent.remainingDistance < 0.01f && agent.velocity.Length() < 0.01f))
        {
            host!.Step();
            elapsed += 1f / 60f;
            var p = agent.transform.position;
            // The body may touch the wall by less than half a cell, never pass into it.
            Assert.False(Inside(wall, p, agent.radius - 0.3f), $"inside the wall at {p}");
            Assert.Equal(0f, p.Y, 3);
        }
        Assert.True(Flat(agent.transform.position, target) < 0.05f, $"ended at {agent.transform.position}");
        var rest = agent.transform.position;
        // Another second must leave the position exactly equal, so an agent that jitters or creeps
        // around its goal fails.
        host!.Step(60);
        Assert.Equal(rest, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Planned_corners_around_a_wall_are_joined_by_clear_straight_legs()
    {
        Level(() => Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f), new Vector3(0f, 20f, 0f)));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        // Start and end count as corners, so three is the least a detour can have. The upper bound
        // of five rejects a path that still follows the grid cell by cell.
        Assert.InRange(c.Length, 3, 5);
        // NavMesh.Raycast returns true when something blocks the line, so false means the leg can
        // be walked straight.
        for (int i = 0; i + 1 < c.Length; i++) Assert.False(NavMesh.Raycast(c[i], c[i + 1], out _));
        Assert.True(NavMesh.Raycast(c[0], c[^1], out var hit));
        // At z = 0 the near face of the wall, turned by 20 degrees, lies at about x = -0.21 (0.2 /
        // cos 20°). The hit must come before that, where the walkable area ends.
        Assert.InRange(hit.position.X, -1f, -0.4f);
    }

    [Fact]
    public void Follows_a_destination_that_keeps_moving()
    {
        NavMeshAgent agent = null!;
        Level(() =>
        {
            Box(new Vector3(0f, 1.5f, 2f), new Vector3(0.4f, 3f, 8f));
            agent = Agent(new Vector3(-5f, 0f, 0f));
        });
        agent.speed = 4f;
        var target = new Vector3(5f, 0f, -4f);
        for (int i = 0; i < 240; i++)
        {
            // A chased target drifts a little each frame, as the player does.
            target.Z = -4f + 8f * MathF.Min(1f, i / 180f);
            agent.SetDestination(target);
            host!.Step();
        }
        // The goal rests now, and no further SetDestination is made: the last one given has to
        // bring the agent all the way.
        Assert.True(host!.RunUntil(() => Flat(agent.transform.position, target) < 0.05f, 10f), $"ended at {agent.transform.position}");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
    }

    [Fact]
    public void Stop_halts_the_agent_and_Resume_carries_on()
    {
        NavMeshAgent agent = null!;
        Level(() => agent = Agent(new Vector3(-8f, 0f, 0f)));
        agent.speed = 3f;
        // At 60 m/s² the agent reaches 3 m/s in about 0.05 s, so 30 frames are ample for the speed
        // check below.
        agent.acceleration = 60f;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        host!.Step(30);
        Assert.True(agent.velocity.Length() > 2.5f);
        agent.Stop();
        // Ten frames let the agent brake before its position is noted; noting it straight after
        // Stop would count the braking distance as movement.
        host.Step(10);
        var held = agent.transform.position;
        host.Step(30);
        Assert.Equal(held, agent.transform.position);
        // No new destination is set, so arriving proves that Stop kept the path.
        agent.Resume();
        Assert.True(host.RunUntil(() => Flat(agent.transform.position, new Vector3(8f, 0f, 0f)) < 0.05f, 10f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 1.5f, 0f, true)]       // pivot a little above the ground
    [InlineData(20.6f, 0f, 0f, true)]      // just past the edge of the ground
    [InlineData(25f, 0f, 0f, false)]       // well past it
    [InlineData(0f, -4f, 0f, false)]       // under the ground
    [InlineData(6f, 0f, 0f, false)]        // inside a building, far from any walkable cell
    public void Is_on_the_mesh_only_within_a_small_distance_of_walkable_cells(float x, float y, float z, bool expected)
    {
        NavMeshAgent agent = null!;
        Level(() =>
        {
            // The building covers x 3 to 9 and z -3 to 3, so the agent at x = 6 is 3 m from the
            // nearest side. Its roof is not walkable and cannot serve as a nearby place to stand.
            Box(new Vector3(6f, 2f, 0f), new Vector3(6f, 4f, 6f), walkable: false);
            agent = Agent(new Vector3(x, y, z));
        });
        Assert.Equal(expected, agent.isOnNavMesh);
        var start = agent.transform.position;
        // The goal itself is on open ground, so the result depends on the agent's own place alone:
        // off the mesh the request is refused.
        Assert.Equal(expected, agent.SetDestination(new Vector3(-5f, 0f, -5f)));
        host!.Step(30);
        if (!expected)
        {
            Assert.Equal(start, agent.transform.position);
            // Infinity stands for no known distance. A loop waiting for remainingDistance to fall
            // below a limit will therefore not take a stranded agent for one that has arrived.
            Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        }
        else Assert.Equal(0f, agent.transform.position.Y, 3);
    }

    [Fact]
    public void A_scene_with_nothing_to_stand_on_puts_no_agent_on_the_mesh()
    {
        // Level is not used because it would add the terrain. The agent's own capsule is the one
        // collider here, so the test also shows that it offers nothing to stand on.
        host = new GameHost(new GameHostOptions { Seed = 1 });
        NavMeshAgent agent = null!;
        host.RegisterScene("Empty", _ => agent = Agent(Vector3.Zero));
        host.LoadScene("Empty");
        Assert.False(agent.isOnNavMesh);
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f));
    }

    [Fact]
    public void An_unreachable_destination_leads_to_the_nearest_reachable_point()
    {
        // A walled-in yard, interior x 4..8, z -2..2; the target sits inside near the east wall.
        var walls = new List<BoxCollider>();
        NavMeshAgent agent = null!;
        Level(() =>
        {
            // The walls are 4.4 m long, 0.2 m past the centre line of their neighbours at each
            // end, so the corners close without a gap.
            walls.Add(Box(new Vector3(4f, 1.5f, 0f), new Vector3(0.4f, 3f, 4.4f)));
            walls.Add(Box(new Vector3(8f, 1.5f, 0f), new Vector3(0.4f, 3f, 4.4f)));
            walls.Add(Box(new Vector3(6f, 1.5f, 2f), new Vector3(4.4f, 3f, 0.4f)));
            walls.Add(Box(new Vector3(6f, 1.5f, -2f), new Vector3(4.4f, 3f, 0.4f)));
            agent = Agent(new Vector3(-6f, 0f, 0f));
        });
        // The east wall's outer face is at x = 8.2, so an agent of radius 0.5 can stand at 8.7,
        // 1.7 m from this target. Past the north wall it would be 2.4 m (2.7 - 0.3), so the east
        // side is the nearest.
        var target = new Vector3(7f, 0f, 0.3f);
        // An unreachable goal is still accepted; the path status is what tells the caller that the
        // path stops short.
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        bool stopped = host!.RunUntil(() => agent.remainingDistance < 0.01f && agent.velocity == Vector3.Zero, 20f);
        Assert.True(stopped);
        var p = agent.transform.position;
        // Just outside the east wall, level with the target.
        Assert.InRange(p.X, 8.7f, 9.1f);
        Assert.InRange(p.Z, -0.2f, 0.8f);
        Assert.All(walls, w => Assert.False(Inside(w, p, 0.2f)));
        Assert.True(NavMesh.SamplePosition(target, out var hit, 5f));
        Assert.True(Flat(hit.position, target) < 0.3f, "the yard itself is walkable, only cut off");
    }

    /// <summary>A platform 4 × 4 m at x 4..8 whose top is the destination, reached by a step or by a ramp.</summary>
    (NavMeshAgent agent, Vector3 target) Platform(float top, float rampDegrees)
    {
        // Level fills this in through the callback, and the tuple is built afterwards, so callers
        // receive a live agent.
        NavMeshAgent agent = null!;
        Level(() =>
        {
            Box(new Vector3(6f, top * 0.5f, 0f), new Vector3(4f, top, 4f));
            if (rampDegrees > 0f)
            {
                // A 2 m wide plank whose top runs from the ground up to the platform's edge (and on into the ground below).
                float rad = rampDegrees * MathF.PI / 180f;
                // The slope length is the rise over the sine: 2 m at 30 degrees gives 4 m. The
                // extra 0.5 m goes below the ground, so the foot of the ramp leaves no lip to
                // climb.
                float len = top / MathF.Sin(rad), extra = 0.5f, thick = 0.2f;
                var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
                var upper = new Vector3(4f, top, 0f);
                // Works back from the platform's edge: half the plank's length down the slope
                // gives the middle of its top face. The box centre then lies half a thickness
                // below that along the normal, which keeps the top face flush with the edge.
                var topMid = upper - dir * ((len + extra) * 0.5f);
                var normal = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0f);
                Box(topMid - normal * (thick * 0.5f), new Vector3(len + extra, thick, 2f), new Vector3(0f, 0f, rampDegrees));
            }
            agent = Agent(new Vector3(-6f, 0f, 0f));
        });
        return (agent, new Vector3(6f, top, 0f));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void A_low_step_is_climbed_and_a_high_one_is_not(float top, bool reachable) =>
        ReachesPlatform(Platform(top, 0f), reachable);

    [Theory]
    [InlineData(30f, true)]
    [InlineData(50f, false)]
    public void A_ramp_up_to_40_degrees_is_walked_and_a_steeper_one_blocks(float degrees, bool reachable) =>
        ReachesPlatform(Platform(2f, degrees), reachable);

    void ReachesPlatform((NavMeshAgent agent, Vector3 target) level, bool reachable)
    {
        var (agent, target) = level;
        Assert.True(agent.SetDestination(target));
        Assert.Equal(reachable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, agent.pathStatus);
        // The result is dropped on purpose of the checks that follow: an agent still on its way
        // after 20 s fails on its position, with the place in the message.
        host!.RunUntil(() => agent.remainingDistance < 0.01f && agent.velocity == Vector3.Zero, 20f);
        var p = agent.transform.position;
        if (reachable)
        {
            Assert.True(Flat(p, target) < 0.05f, $"ended at {p}");
            Assert.Equal(target.Y, p.Y, 2);
        }
        else
        {
            Assert.Equal(0f, p.Y, 3);
            // The platform reaches 2 m from its centre, so more than 2 m away on the flat, at
            // ground height, means the agent stayed off it.
            Assert.True(Flat(p, target) > 2f, $"ended at {p}");
        }
    }

    [Fact]
    public void Two_agents_sent_to_one_point_keep_apart()
    {
        NavMeshAgent a = null!, b = null!;
        Level(() =>
        {
            a = Agent(new Vector3(-4f, 0f, -0.6f), 0.4f);
            b = Agent(new Vector3(-4f, 0f, 0.6f), 0.4f);
        });
        var target = new Vector3(4f, 0f, 0f);
        a.SetDestination(target);
        b.SetDestination(target);
        float closest = float.PositiveInfinity;
        for (int i = 0; i < 60 * 8; i++)
        {
            host!.Step();
            closest = MathF.Min(closest, Flat(a.transform.position, b.transform.position));
        }
        // Two radii of 0.4 m touch at 0.8 m. The agents may press in to 0.7 m while moving, and
        // must stand at least 0.75 m apart at the end.
        Assert.True(closest > 0.7f, $"came within {closest} m");
        Assert.True(Flat(a.transform.position, b.transform.position) >= 0.75f);
        // They cannot both stand on the goal, so being within 1.2 m counts as arriving. This keeps
        // the test from passing with agents that merely stay away from each other.
        Assert.True(Flat(a.transform.position, target) < 1.2f && Flat(b.transform.position, target) < 1.2f);
    }

    // ---------- replanning and the search budget ----------

    NavigationSystem Nav => host!.GetSystem<NavigationSystem>();

    /// <summary>A wall 12 m long across x = 0, so goals on its far side take a search.</summary>
    static void Wall() => Box(new Vector3(0f, 1.5f, 0f), new Vector3(0.4f, 3f, 12f));

    [Theory]
    [InlineData(0.3f, 0f, false)]
    [InlineData(0.95f, 0f, false)]     // in small steps that add up: measured from the planned goal, not the last one
    [InlineData(0.5f, 0.8f, false)]    // the goal jumps
    [InlineData(1.3f, 0f, true)]
    public void A_moving_goal_takes_a_new_search_only_past_a_metre(float along, float up, bool replans)
    {
        NavMeshAgent agent = null!;
        Level(() =>
        {
            Wall();
            agent = Agent(new Vector3(-6f, 0f, 0f));
        });
        var goal = new Vector3(6f, 0f, 0f);
        Assert.True(agent.SetDestination(goal));
        // Read after the first SetDestination, so the search for the original path is left out of
        // the count.
        int searches = Nav.SearchesRun;
        Assert.True(agent.pathEndPosition.X > 5.9f);
        for (int i = 1; i <= 5; i++)
        {
            // With along = 1.3 the goal moves 0.26 m a step: 0.78 m after three, 1.04 m after
            // four, which brings a search. The fifth step is 0.26 m from that newly planned goal,
            // so exactly one is counted. With 0.5 along and 0.8 up the distance ends at about 0.94
            // m, still under a metre.
            goal = new Vector3(6f, up * i / 5f, along * i / 5f);
            agent.SetDestination(goal);
            host!.Step();
        }
        Assert.Equal(searches + (replans ? 1 : 0), Nav.SearchesRun);
        // Either way the path ends on the goal itself, on the ground under it.
        Assert.True(Flat(agent.pathEndPosition, goal) < 0.01f, $"ends at {agent.pathEndPosition}");
        Assert.Equal(0f, agent.pathEndPosition.Y, 3);
        Assert.True(host!.RunUntil(() => Flat(agent.transform.position, goal) < 0.05f, 10f));
    }

    [Theory]
    [InlineData("warp")]
    [InlineData("reset")]
    [InlineData("stopped")]
    public void The_same_goal_takes_a_new_search_after_a_warp_or_reset_and_a_far_one_while_stopped(string what)
    {
        NavMeshAgent agent = null!;
        Level(() =>
        {
            Wall();
            agent = Agent(new Vector3(-6f, 0f, 0f));
        });
        var goal = new Vector3(6f, 0f, 0f);
        agent.SetDestination(goal);
        // Gets the agent under way, still west of the wall, so the goal goes on needing a search
        // in the three cases.
        host!.Step(20);
        int searches = Nav.SearchesRun;
        switch (what)
        {
            case "warp": Assert.True(agent.Warp(new Vector3(-6f, 0f, -3f))); break;
            case "reset": agent.ResetPath(); break;
            case "stopped":
                agent.Stop();
                // Four metres from the planned goal, well past the metre that a kept path allows.
                // Being stopped must not hold the search back.
                goal = new Vector3(6f, 0f, 4f);
                break;
        }
        Assert.True(agent.SetDestination(goal));
        Assert.Equal(searches + 1, Nav.SearchesRun);
        // Called in the three cases, though just one has stopped the agent: resuming an agent that
        // was not stopped must do no harm.
        agent.Resume();
        Assert.True(host.RunUntil(() => Flat(agent.transform.position, goal) < 0.05f, 10f), $"ended at {agent.transform.position}");
    }

    [Fact]
    public void A_goal_in_plain_view_needs_no_search()
    {
        NavMeshAgent agent = null!;
        Level(() => agent = Agent(new Vector3(-6f, 0f, 0f)));
        for (int i = 0; i < 120; i++)
        {
            // The goal drifts 0.1 m a frame, 11.9 m in all, far past the metre that brings a
            // search behind a wall. With a clear line to it the path is laid without one.
            agent.SetDestination(new Vector3(6f, 0f, -5f + i * 0.1f));
            host!.Step();
        }
        Assert.Equal(0, Nav.SearchesRun);
        Assert.True(agent.hasPath);
    }

    /// <summary>Twenty agents in two columns west of the wall, each sent to the point level with it on the east side.</summary>
    NavMeshAgent[] Crowd(int count = 20)
    {
        var crowd = new NavMeshAgent[count];
        Level(() =>
        {
            Wall();
            // Integer division puts two agents in a row: i = 0 and 1 share z = -4.5, i = 18 and 19
            // share z = 4.5. These rows lie within the wall's z -6 to 6, so no agent sees its goal
            // directly.
            for (int i = 0; i < count; i++) crowd[i] = Agent(new Vector3(-16f + 2f * (i % 2), 0f, -4.5f + (i / 2)), 0.4f);
        });
        return crowd;
    }

    /// <summary>
    /// With jumping, x is 6 on even frames and 8 on odd ones. That 2 m is past the metre at which a
    /// kept path is planned anew.
    /// </summary>
    static Vector3 CrowdGoal(int i, bool jumping, int frame) =>
        new(6f + (jumping && frame % 2 == 1 ? 2f : 0f), 0f, -4.5f + (i / 2));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // every goal jumps 2 m each frame, so every agent asks again all the time
    public void Searches_keep_to_the_budget_and_serve_twenty_agents_in_turn(bool jumping)
    {
        var crowd = Crowd();
        var firstPath = new int[crowd.Length];
        // -1 marks an agent that has had no path yet, since 0 is a real frame number.
        Array.Fill(firstPath, -1);
        int before = Nav.SearchesRun;
        for (int frame = 0; frame < 8; frame++)
        {
            int atStart = Nav.SearchesRun;
            for (int i = 0; i < crowd.Length; i++)
            {
                crowd[i].SetDestination(CrowdGoal(i, jumping, frame));
                // Looked at after the request and again after the step, because a search can run
                // at once inside SetDestination or later when the frame serves the queue.
                if (firstPath[i] < 0 && crowd[i].hasPath) firstPath[i] = frame;
            }
            if (frame == 0)
            {
                // The first four run at once; the rest wait, standing, with no distance known yet.
                Assert.Equal(4, Nav.SearchesRun - before);
                Assert.Equal(16, Nav.requestsWaiting);
                Assert.All(crowd[4..], a => Assert.True(a.pathPending && !a.hasPath && a.remainingDistance == float.PositiveInfinity));
            }
            host!.Step();
            for (int i = 0; i < crowd.Length; i++)
                if (firstPath[i] < 0 && crowd[i].hasPath) firstPath[i] = frame;
            // Searches asked for between frames count against the frame that follows.
            Assert.InRange(Nav.SearchesRun - atStart, 0, 4);
        }
        // First come, first served: four per frame, in the order they asked.
        for (int i = 0; i < crowd.Length; i++) Assert.Equal(i / 4, firstPath[i]);
        Assert.All(crowd, a => Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bake_passes_over_the_layers_it_is_told_to_ignore(bool ignore)
    {
        var h = Level(() => { });
        // A slab whose underside is 0.95 m above the ground, too low to stand beneath. It is added
        // after loading, so the explicit bake below is what takes it in.
        h.Build(() => Box(new Vector3(0f, 1f, 0f), new Vector3(6f, 0.1f, 6f), walkable: false).gameObject.layer = 4);
        // The setting is a bit mask, not a layer number: layer 4 is 1 << 4, and 0 ignores nothing.
        var settings = new NavMeshBuildSettings { ignoredLayers = ignore ? 1 << 4 : 0 };
        NavMesh.Bake(h.World.activeScene!, settings);
        Assert.Equal(ignore, NavMesh.SamplePosition(Vector3.Zero, out _, 0.3f));
        // Open ground must be walkable in both cases, so a bake that yields nothing cannot pass
        // for a blocked one.
        Assert.True(NavMesh.SamplePosition(new Vector3(10f, 0f, 10f), out _, 0.3f));
    }

    [Fact]
    public void Waiting_searches_survive_a_new_bake()
    {
        var crowd = Crowd();
        for (int i = 0; i < crowd.Length; i++) crowd[i].SetDestination(CrowdGoal(i, false, 0));
        Assert.True(Nav.requestsWaiting > 0);
        NavMesh.Bake();
        // Eight frames at four searches each leave room for 32, more than the sixteen that were
        // waiting.
        host!.Step(8);
        Assert.All(crowd, a => Assert.True(a.hasPath && !a.pathPending));
    }

    [Fact]
    public void An_agent_walks_its_old_path_while_its_search_waits()
    {
        var crowd = Crowd();
        NavMeshAgent agent = null!;
        // Made after the crowd's scene has loaded, so it is added through Build and has to find
        // its place on a mesh that is already baked.
        host!.Build(() => agent = Agent(new Vector3(-6f, 0f, -3f)));
        agent.speed = 3f;
        agent.acceleration = 60f;
        // Straight up the west side in plain view, so this costs no search and leaves the budget
        // to the crowd.
        agent.SetDestination(new Vector3(-6f, 0f, 12f));
        host.Step(10);
        for (int i = 0; i < crowd.Length; i++) crowd[i].SetDestination(CrowdGoal(i, false, 0));
        var goal = new Vector3(6f, 0f, -3f);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.pathPending);
        var from = agent.transform.position;
        int frames = 0;
        while (agent.pathPending)
        {
            host.Step();
            frames++;
            if (agent.pathPending) Assert.True(agent.velocity.Length() > 2.5f, $"stood still waiting, frame {frames}");
        }
        // Sixteen of the crowd wait ahead of it, four served a frame.
        Assert.Equal(6, frames);
        // The old goal lies along +Z and the new one at z = -3, so gaining z shows that the old
        // path was followed. Six frames at 2.5 m/s make 0.25 m.
        Assert.True(agent.transform.position.Z - from.Z > 2.5f * frames / 60f);
        Assert.True(host.RunUntil(() => Flat(agent.transform.position, goal) < 0.05f, 15f), $"ended at {agent.transform.position}");
    }
}

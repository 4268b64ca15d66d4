/*
 * Loads real missions with enemies switched off and probes the result with navigation and physics
 * queries. One test walks the points in each level's data and asks whether soldiers could stand
 * there and follow the routes. The other goes through the placed props and checks that solid ones
 * block shots and walking while soft ones let shots pass. Both set a static launch option before
 * the level starts and clear it in a finally block, since it would otherwise carry over into later
 * tests.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Levels;

/// <summary>Solid scenery leaves every level's soldiers, routes, spawns, pick-ups and start on open, connected ground.</summary>
[Collection("Engine")]
public class LevelFootingTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        // Four missions of five levels each.
        for (int n = 1; n <= 20; n++) d.Add(n);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_point_a_level_names_stands_on_walkable_ground_and_each_route_connects(int level)
    {
        LaunchOptions.NoEnemies = true;
        try
        {
            using var f = new MissionFixture();
            f.Start(level);
            // Turns the running number into a scene and an index: level 7 gives 6 / 5 + 1 = 2 and
            // 6 % 5 = 1, so Mission2, levels[1].
            var data = MissionScene.FileOf("Mission" + ((level - 1) / 5 + 1)).levels[(level - 1) % 5];
            var terrain = GameObject.FindObjectOfType<Terrain>()!;
            // Level data holds plan positions, so the Y of a point is the world's Z, and the
            // height comes from the terrain.
            Vector3 Ground(Vector2 p) => new(p.X, terrain.SampleHeight(new Vector3(p.X, 0, p.Y)), p.Y);
            // Faults are gathered and asserted once at the end, so one run lists every bad point
            // of the level.
            var bad = new List<string>();
            void Check(string what, Vector2 p)
            {
                // Within a cell of open ground: a point a collider covers lies at least the soldiers' radius from it.
                if (!NavMesh.SamplePosition(Ground(p), out NavMeshHit hit, 0.5f)) bad.Add($"{what} {p}");
            }

            Check("start", data.start);
            foreach (var e in data.enemies) Check("post", e.at);
            foreach (var s in data.spawners) foreach (var p in s.points) Check("spawn", p);
            foreach (var k in data.pickups)
            {
                // The tower and the health crate are solids of their own: only scenery must keep off them.
                if (k.kind is "tower" or "healthCrate")
                {
                    // The sphere spans 0.2 to 1.8 above the ground, which keeps it off flat
                    // terrain, and the mask limits it to the scenery layer so the object's own
                    // collider does not count unless it is on that layer.
                    if (Physics.CheckSphere(Ground(k.at) + new Vector3(0, 1f, 0), 0.8f, 1 << Layers.Scenery)) bad.Add($"{k.kind} {k.at}");
                }
                else Check(k.kind, k.at);
            }
            var path = new NavMeshPath();
            foreach (var r in data.routes)
                for (int i = 0; i < r.points.Count; i++)
                {
                    Check($"route {r.name}[{i}]", r.points[i]);
                    // The modulo closes the loop: in a route of four points, point 3 must also
                    // lead back to point 0.
                    var next = r.points[(i + 1) % r.points.Count];
                    // A path that ends short of its goal is a failure too, so the status is
                    // checked as well as the return value.
                    if (!NavMesh.CalculatePath(Ground(r.points[i]), Ground(next), path) || path.status != NavMeshPathStatus.PathComplete)
                        bad.Add($"route {r.name} {i}->{(i + 1) % r.points.Count} has no way through");
                }
            Assert.True(bad.Count == 0, $"level {level}: " + string.Join("; ", bad));
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    /// <summary>
    /// These are the first levels of the four missions.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(16)]
    public void Solid_scenery_stops_shots_and_feet_and_soft_scenery_lets_them_through(int level)
    {
        LaunchOptions.NoEnemies = true;
        try
        {
            using var f = new MissionFixture();
            f.Start(level);
            var props = GameObject.Find("Props")!.transform;
            int solid = 0;
            for (int i = 0; i < props.childCount; i++)
            {
                var t = props.GetChild(i);
                string kind = t.gameObject.name;
                bool soft = kind is "bush" or "drift";
                // Low on the first solid part (a trunk, a wall, a fence post); for soft scenery, its middle.
                var centre = t.GetComponentInChildren<Collider>() is { } c ? c.bounds.center : t.position;
                // The listed kinds are aimed at lower down. The height grows with the prop: a rock
                // at scale 2 is aimed at 1 unit above its origin, a prop outside the list at 2.4.
                var aim = new Vector3(centre.X, t.position.Y + (kind is "rock" or "iceRock" or "barrels" or "pipe" ? 0.5f : 1.2f) * t.localScale.X, centre.Z);
                var (hx, hz, _) = Quorvale.Game.Art.PropModels.Footprint(kind);
                // Starts 1.5 units beyond the larger footprint extent, so the shot does not begin
                // inside the prop. With extents 1 and 2 at scale 1.5 that is 4.5 units away.
                var from = aim + new Vector3((MathF.Max(hx, hz) * t.localScale.X) + 1.5f, 0, 0.05f);
                // Only a hit on this prop or its children counts; a neighbour standing in the line
                // does not make it solid.
                bool stopped = Physics.Linecast(from, aim, out RaycastHit hit, WeaponsRig.BulletMask) && hit.transform.IsChildOf(t);
                bool open = NavMesh.SamplePosition(t.position, out NavMeshHit near, 0.3f);
                if (soft)
                {
                    // Soft props leave the loop here, so nothing is asked of the ground under
                    // them.
                    Assert.False(stopped, $"{kind} at {t.position} stops a shot");
                    continue;
                }
                solid++;
                Assert.True(stopped, $"{kind} at {t.position} lets a shot through (hit {(hit.collider is null ? "nothing" : hit.transform.name)})");
                Assert.False(open, $"{kind} at {t.position} stands on walkable ground");
                if (kind == "fence")
                {
                    // Between two posts the wire lets a shot pass.
                    var gap = t.TransformPoint(new Vector3(2f, 1f, 0f));
                    // The line runs 3 units to either side of the gap, straight through the fence.
                    var across = t.TransformDirection(Vector3.UnitZ) * 3f;
                    Assert.False(Physics.Linecast(gap - across, gap + across, out _, WeaponsRig.BulletMask), $"fence at {t.position} stops a shot between its posts");
                }
            }
            // Without this, a level with no solid props would pass with nothing checked.
            Assert.True(solid > 0);
        }
        finally { LaunchOptions.NoEnemies = false; }
    }
}

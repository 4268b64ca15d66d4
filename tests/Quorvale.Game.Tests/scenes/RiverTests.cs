/*
 * Checks the river of the first mission as an obstacle for paths and for the player, as a place
 * props avoid and as a target for rays. The static Jungle river is built from scene data alone and
 * answers where the water is and how deep, while InJungle runs the actual level to be held against
 * it. Map points are Vector2 values whose Y is the world's Z. InJungle leaves
 * LaunchOptions.NoEnemies raised, so each test lowers it in a finally block.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Scenes;

[Collection("Engine")]
public class RiverTests
{
    static readonly River Jungle = new(MissionScene.FileOf("Mission1").river!);

    /// <summary>Level 1 in play without its soldiers, the river built and the grid baked.</summary>
    static MissionFixture InJungle()
    {
        LaunchOptions.NoEnemies = true;
        var f = new MissionFixture();
        f.Start(1);
        f.CloseBriefing();
        f.host.RunFor(0.5f);
        return f;
    }

    /// <summary>
    /// Puts a map point on the terrain surface. It looks up the live Terrain, so a level must
    /// already be running.
    /// </summary>
    static Vector3 Ground(float x, float z)
    {
        var t = GameObject.FindObjectOfType<Terrain>()!;
        var p = new Vector3(x, 0f, z);
        p.Y = t.SampleHeight(p);
        return p;
    }

    [Fact]
    public void The_grid_blocks_deep_water_and_a_path_across_goes_over_a_ford()
    {
        using var f = InJungle();
        try
        {
            // The search radius is only 0.5, so a walkable cell on the bank cannot stand in for
            // the point itself.
            Assert.False(NavMesh.SamplePosition(Ground(-40f, 48f), out _, 0.5f), "deep water is not walkable");
            Assert.True(NavMesh.SamplePosition(Ground(-15f, 58f), out _, 0.5f), "the ford is walkable");

            var path = new NavMeshPath();
            // Both ends share x = -40, and the deep point tested above, at z = 48, lies on the
            // straight line between them. The path therefore has to make a detour.
            Assert.True(NavMesh.CalculatePath(Ground(-40f, 30f), Ground(-40f, 68f), path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
            var c = path.corners;
            bool overFord = false;
            // Corners are joined by straight legs, and each leg is sampled in steps of 2 percent:
            // a 20 m leg is looked at every 0.4 m.
            for (int i = 1; i < c.Length; i++)
                for (float t = 0f; t <= 1f; t += 0.02f)
                {
                    var p = Vector3.Lerp(c[i - 1], c[i], t);
                    var at = new Vector2(p.X, p.Z);
                    Assert.False(Jungle.IsDeep(at), $"the path wades deep water at {at}");
                    if (Jungle.InWater(at) && Vector2.Distance(at, new Vector2(-15f, 58f)) < 10f) overFord = true;
                }
            Assert.True(overFord, "the path crosses at the ford");
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    [Theory]
    // Straight at deep water from the south bank: the bank stops the player.
    [InlineData(-52f, 30f, false)]
    [InlineData(75f, 52f, false)]
    // Over the ford: the player wades across to the far bank.
    [InlineData(-15f, 45f, true)]
    public void Walking_north_the_player_crosses_only_at_a_ford(float x, float z, bool crosses)
    {
        using var f = InJungle();
        try
        {
            var player = GameObject.FindWithTag(Tags.Player)!;
            var walker = player.GetComponent<FPSRigidBodyWalker>()!;
            // The transform sits at mid-height, so the player is set half a standing height plus
            // 0.3 above the ground and drops onto it during the half second below.
            player.transform.position = Ground(x, z) + Vector3.UnitY * (walker.standHalf + 0.3f);
            player.transform.rotation = Quaternion.Identity;
            player.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
            // The look script keeps its own angle, so it is zeroed along with the body's rotation
            // to keep the walk heading north, along +Z.
            GameObject.FindWithTag(Tags.MainCamera)!.GetComponent<SmoothMouseLook>()!.rotationX = 0f;
            f.host.RunFor(0.5f);
            // Distance yields s, the place along the river nearest to the start, and PointAt turns
            // it into a point on the centre line. Progress across is then measured from centre.Y.
            Jungle.Distance(new Vector2(x, z), out float s);
            var centre = Jungle.PointAt(s, out _);

            f.input.Press(KeyCode.W);
            bool wet = false;
            // Wetness is checked on every poll, so a brief step into deep water counts too. A
            // player held by the bank never meets the condition and uses up the full 14 s.
            f.host.RunUntil(() =>
            {
                var p = player.transform.position;
                wet |= Jungle.IsDeep(new Vector2(p.X, p.Z));
                return p.Z > centre.Y + 14f;
            }, 14f);
            f.input.Release(KeyCode.W);

            var end = player.transform.position;
            Assert.False(wet, "the player walked into deep water");
            Assert.Equal(crosses, end.Z > centre.Y + 10f);
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    /// <summary>
    /// InJungle always starts level 1, so only the mission that holds that level fits here as a
    /// scene name.
    /// </summary>
    [Theory]
    [InlineData("Mission1")]
    public void Scattered_props_keep_out_of_the_water(string scene)
    {
        using var f = InJungle();
        try
        {
            var props = GameObject.Find("Props")!.transform;
            var fixedAt = new HashSet<Vector2>();
            foreach (var g in MissionScene.FileOf(scene).props) if (g.placed) fixedAt.Add(g.at);
            int checkedCount = 0;
            for (int i = 0; i < props.childCount; i++)
            {
                var p = props.GetChild(i).position;
                var at = new Vector2(p.X, p.Z);
                if (fixedAt.Contains(at)) continue;
                Assert.False(Jungle.InWater(at, 1f), $"{props.GetChild(i).name} stands in the river at {at}");
                checkedCount++;
            }
            // Without a minimum count the test would also pass if no scattered props had been
            // found.
            Assert.True(checkedCount > 50);
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    [Fact]
    public void The_water_is_a_target_for_rays_and_nothing_else()
    {
        using var f = InJungle();
        try
        {
            var water = GameObject.FindWithTag(Tags.Water)!;
            Assert.Equal(Layers.Water, water.layer);
            var above = Ground(-40f, 48f) + Vector3.UnitY * 10f;
            // The bullet mask has to stop at the surface. The next ray starts from that hit with
            // the liquid mask and must pass through to the bed, so the gap between the two hits is
            // the water's depth.
            Assert.True(Physics.Raycast(above, -Vector3.UnitY, out var hit, 20f, Quorvale.Game.Scenes.WeaponsRig.BulletMask));
            Assert.Same(water, hit.collider.gameObject);
            // The second ray finds the bed under it.
            Assert.True(Physics.Raycast(hit.point, -Vector3.UnitY, out var bed, 20f, Quorvale.Game.Scenes.WeaponsRig.LiquidMask));
            Assert.True(hit.point.Y - bed.point.Y > River.DeepBed - 0.8f, $"{hit.point.Y - bed.point.Y}");
            Assert.True(Physics.GetIgnoreLayerCollision(Layers.Water, Layers.Player));
        }
        finally { LaunchOptions.NoEnemies = false; }
    }
}

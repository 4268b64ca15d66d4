/*
 * Pins down the P queries on small scenes whose answers can be worked out by hand. Each test
 * builds a host through PhysicsFixture, asks its queries and compares names, distances and points
 * with the geometry. Most boxes are one unit wide, so the face a ray meets lies half a unit before
 * the box's centre. Several tests query straight after a change, with no step between, and so
 * require that change to show at once. The alias P is needed because the plain name Physics means
 * this test namespace here.
 */
using System.Numerics;
using P = Quorvale.Platform.Physics;

namespace Quorvale.Platform.Tests.Physics;

/// <summary>
/// The P calls take no host and work on shared state. xUnit does not run tests of one collection in
/// parallel, so two hosts from this collection do not get in each other's way.
/// </summary>
[Collection("Engine")]
public class PhysicsQueryTests
{
    // Along +Z from the origin: an "Ignore Raycast" box at 2, a trigger at 3, a wall at 5, a layer-8 wall at 10.
    static GameHost Lane() => PhysicsFixture.Host(() =>
    {
        // The near faces lie at z = 1.5, 2.5, 4.5 and 9.5, the distances the test cases expect.
        PhysicsFixture.Box("IgnoreMe", new Vector3(0, 0, 2), Vector3.One, layer: 2);
        PhysicsFixture.Box("Zone", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        PhysicsFixture.Box("Far", new Vector3(0, 0, 10), Vector3.One, layer: 8);
    });

    /// <summary>
    /// Each case lets a different object be the first one accepted: the default mask passes over
    /// layer 2, UseGlobal passes over the trigger, Collide accepts it, and a mask with only layer 5
    /// finds nothing.
    /// </summary>
    [Theory]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Wall", 4.5f)]
    [InlineData(1 << 8, QueryTriggerInteraction.UseGlobal, "Far", 9.5f)]
    [InlineData(P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Zone", 2.5f)]
    [InlineData(P.AllLayers, QueryTriggerInteraction.Ignore, "IgnoreMe", 1.5f)]
    [InlineData(1 << 5, QueryTriggerInteraction.Collide, null, 0f)]
    public void Raycast_honours_layer_mask_and_triggers(int mask, QueryTriggerInteraction triggers, string? expected, float distance)
    {
        using var host = Lane();
        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, triggers);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.collider.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.point);
        Assert.Equal(-Vector3.UnitZ, h.normal);
        Assert.Null(h.rigidbody);
        Assert.Same(h.collider.transform, h.transform);
        // The line ends at z = 6, so it reaches the wall but not the far box at 9.5. For the zone
        // and IgnoreMe the line does hit something, and the name taken from the ray above makes
        // the right side false.
        Assert.Equal(expected == "Wall", P.Linecast(Vector3.Zero, new Vector3(0, 0, 6), mask, triggers) && h.collider.name == "Wall");
    }

    /// <summary>
    /// The wall's face is at 4.5, so a reach of 4.4 must miss and 4.6 must hit. A zero direction
    /// counts as a miss and does not throw.
    /// </summary>
    [Fact]
    public void Linecast_and_max_distance_stop_short_of_the_target()
    {
        using var host = Lane();
        Assert.False(P.Linecast(Vector3.Zero, new Vector3(0, 0, 4.4f)));
        Assert.True(P.Linecast(Vector3.Zero, new Vector3(0, 0, 4.6f), out var hit));
        Assert.Equal("Wall", hit.collider.name);
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.Zero, 100f));
    }

    [Fact]
    public void All_hits_come_nearest_first_once_per_collider()
    {
        // Created far to near so the tree's order is not the answer; a hilly terrain is crossed twice by the ray.
        using var host = PhysicsFixture.Host(() =>
        {
            // The boxes shift sideways by 0, 0.2 or 0.4, less than their half width of 0.5, so the
            // ray at x = 20 crosses all ten. B0 is nearest at z = 4 and B9 farthest at z = 22.
            for (int i = 9; i >= 0; i--) PhysicsFixture.Box("B" + i, new Vector3(20 + (i % 3) * 0.2f, 6, 4 + i * 2), new Vector3(1, 1, 0.5f));
            PhysicsFixture.Terrain(40, (x, z) => 0.5f + 0.5f * MathF.Sin(z * 20f));
        });
        var all = P.RaycastAll(new Vector3(20, 6, 0), Vector3.UnitZ, 100f);
        Assert.Equal(10, all.Length);
        for (int i = 0; i < all.Length; i++) Assert.Equal("B" + i, all[i].collider.name);

        var slanted = P.RaycastAll(new Vector3(10.3f, 3.5f, 0.2f), new Vector3(0.05f, -0.06f, 1f), 100f);
        // The terrain must appear once however often the ray crosses it.
        Assert.Single(slanted, h => h.collider is TerrainCollider);
        for (int i = 1; i < slanted.Length; i++) Assert.True(slanted[i - 1].distance <= slanted[i].distance);

        // Ten colliders lie on the ray but only four fit. The buffer must hold the nearest four in
        // order, not the first four the search came across.
        var buffer = new RaycastHit[4];
        Assert.Equal(4, P.RaycastNonAlloc(new Vector3(20, 6, 0), Vector3.UnitZ, buffer, 100f));
        Assert.Equal(["B0", "B1", "B2", "B3"], buffer.Select(h => h.collider.name));

        var swept = new RaycastHit[16];
        // With room to spare, the return value tells how many entries are filled; those from n on
        // must not be read.
        int n = P.SphereCastNonAlloc(new Vector3(20, 6, 0), 0.3f, Vector3.UnitZ, swept, 100f);
        Assert.Equal(10, n);
        for (int i = 0; i < n; i++) Assert.Equal("B" + i, swept[i].collider.name);
    }

    [Fact]
    public void Sphere_cast_hits_what_a_ray_passes_by()
    {
        using var host = PhysicsFixture.Host(() => PhysicsFixture.Box("Post", new Vector3(0.8f, 0, 5), Vector3.One));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        // The post covers x from 0.3 to 1.3, so the ray at x = 0 passes it. A sphere of radius 0.5
        // touches the edge when its centre is sqrt(0.25 - 0.09) = 0.4 before it, at a distance of
        // about 4.1.
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Post", hit.collider.name);
        // The sphere's rim reaches x = 0.5 and first touches the post's near face at z = 4.5, at its edge x = 0.3.
        Assert.InRange(hit.distance, 4.0f, 4.55f);
        Assert.InRange(hit.point.Z, 4.45f, 4.55f);
        Assert.True(Vector3.Dot(hit.normal, Vector3.UnitZ) < 0f, $"normal {hit.normal} should face the sweep");
        // An upright capsule of the same radius has the same outline seen from above, so it must
        // stop at the same distance.
        Assert.True(P.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out var cap, 20f));
        Assert.Equal(hit.distance, cap.distance, 2);
        // A radius of 0.2 does not bridge the gap of 0.3.
        Assert.False(P.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void No_query_reports_a_collider_it_starts_inside_but_overlaps_do()
    {
        using var host = PhysicsFixture.Host(() =>
        {
            // The shell's faces are one unit from the origin. The sphere of 0.3 and the capsule,
            // which reaches 0.9 up and down, start wholly within it, so the wall must be the first
            // hit.
            PhysicsFixture.Box("Shell", Vector3.Zero, new Vector3(2, 2, 2));
            PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        });
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal("Wall", hit.collider.name);
        Assert.True(P.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Wall", hit.collider.name);
        Assert.True(P.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.4f, Vector3.UnitZ, out hit, 20f));
        Assert.Equal("Wall", hit.collider.name);

        // Both NonAlloc calls share this buffer. ToArray copies the first result before the second
        // call overwrites it.
        var buffer = new RaycastHit[8];
        foreach (var all in new[]
        {
            P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20f), P.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitZ, 20f),
            buffer.Take(P.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 20f)).ToArray(),
            buffer.Take(P.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitZ, buffer, 20f)).ToArray(),
        })
        {
            Assert.Equal(["Wall"], all.Select(h => h.collider.name));
            Assert.Equal(4.5f, all[0].point.Z, 2);
        }
        // This sphere ends at z = 0.7 and touches no face of the shell, so an overlap must count
        // the inside of a box and not just its surface.
        Assert.Equal(["Shell"], P.OverlapSphere(new Vector3(0, 0, 0.5f), 0.2f).Select(c => c.name));
        // The sphere spans z from 0.3 to 4.7, past the shell's face at 1 and the wall's at 4.5.
        Assert.Equal(2, P.OverlapSphere(new Vector3(0, 0, 2.5f), 2.2f).Length);
        Assert.True(P.CheckSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Rays_down_onto_terrain_vertices_and_edges_never_miss()
    {
        using var host = PhysicsFixture.Host(() => PhysicsFixture.Terrain(16, (x, z) => 0.25f + 0.25f * MathF.Sin(x * 6f) * MathF.Cos(z * 5f)));
        var terrain = Terrain.activeTerrain!;
        int misses = 0;
        // Tries 15 by 15 places with three rays each: a whole-number point, the middle between
        // four of them and the middle between two. Such rays can run exactly along a border shared
        // by triangles, where a strict test on both sides would let them through. Misses are
        // counted so that a failure tells how many there were.
        for (int z = 1; z < 16; z++)
            for (int x = 1; x < 16; x++)
                foreach (var p in new[] { new Vector3(x, 10, z), new Vector3(x + 0.5f, 10, z + 0.5f), new Vector3(x + 0.5f, 10, z) })
                {
                    if (!P.Raycast(p, -Vector3.UnitY, out var hit, 20f)) { misses++; continue; }
                    Assert.Equal(terrain.SampleHeight(p), hit.point.Y, 2);
                    Assert.True(hit.normal.Y > 0.3f);
                }
        Assert.Equal(0, misses);
    }

    /// <summary>
    /// Covers both ways of switching off, the whole object or only the collider. The queries must
    /// follow at once, before any step.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disabled_collider_is_invisible_until_enabled_again(bool wholeObject)
    {
        GameObject wall = null!;
        using var host = PhysicsFixture.Host(() => wall = PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), Vector3.One));
        var col = wall.GetComponent<BoxCollider>()!;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        if (wholeObject) wall.SetActive(false); else col.enabled = false;
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 20f));
        Assert.Empty(P.OverlapSphere(new Vector3(0, 0, 5), 1f));
        host.Step(3);
        // Moved while it is off, so coming back must use the new position: 8 - 0.5 gives 7.5.
        wall.transform.position = new Vector3(0, 0, 8);
        if (wholeObject) wall.SetActive(true); else col.enabled = true;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(7.5f, hit.distance, 3);
    }

    [Fact]
    public void Resizing_and_moving_a_static_collider_moves_what_rays_hit()
    {
        GameObject wall = null!;
        using var host = PhysicsFixture.Host(() => wall = PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), Vector3.One));
        // A depth of 3 brings the face to 5 - 1.5 = 3.5, and the ray must see it without a step.
        // The move below is checked after two steps, and 10 - 1.5 = 8.5 shows that the new size
        // was kept.
        wall.GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 3);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(3.5f, hit.distance, 3);
        wall.transform.position = new Vector3(0, 0, 10);
        host.Step(2);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 20f));
        Assert.Equal(8.5f, hit.distance, 3);
    }
}

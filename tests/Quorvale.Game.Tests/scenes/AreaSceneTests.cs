/*
 * Starts real levels and checks the ground under a dropped ball, the seating of scattered props
 * and the weather round the camera. Scene data from MissionScene.FileOf supplies the expected fog
 * and the list of props to leave out, so those expectations follow the level data. A level number
 * maps to a scene in blocks of five. LaunchOptions.NoEnemies is static and outlives a fixture, so
 * each test resets it in a finally block.
 */
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Scenes;
using Quorvale.Game.Tests.Flow;

namespace Quorvale.Game.Tests.Scenes;

[Collection("Engine")]
public class AreaSceneTests
{
    /// <summary>
    /// Raises NoEnemies before the level starts and leaves it raised: the caller disposes the
    /// fixture and lowers the flag in its own finally block.
    /// </summary>
    static MissionFixture Open(int level)
    {
        LaunchOptions.NoEnemies = true;
        var f = new MissionFixture();
        f.Start(level);
        return f;
    }

    [Theory]
    [InlineData(6, "Mission2")]   // a river carved into the ground
    [InlineData(16, "Mission4")]
    public void A_level_prepared_before_its_load_stands_on_the_ground_made_ahead_then_on_its_own_when_loaded_again(int level, string scene)
    {
        LaunchOptions.NoEnemies = true;
        using var f = new MissionFixture();
        try
        {
            var physics = f.host.GetSystem<PhysicsSystem>();
            MissionScene.PrepareAhead(scene, physics);
            for (int load = 1; load <= 2; load++)
            {
                f.Start(level);
                // The count has to be 1 after both loads: the first load takes the prepared
                // terrain, and the second must build its own without taking one again.
                Assert.Equal(1, physics.TerrainsTakenAhead);
                // A ball dropped at the start comes to rest on the ground the player sees.
                var terrain = GameObject.FindObjectOfType<Terrain>()!;
                // Levels is indexed from 1 within a mission, so level 6 and level 16 both give
                // (level - 1) % 5 + 1 = 1.
                var start = f.GM.Levels[(level - 1) % 5 + 1].transform.position + new Vector3(1.3f, 0f, 0.7f);
                var ball = new GameObject("Ball");
                ball.transform.position = start + new Vector3(0f, 6f, 0f);
                ball.AddComponent<SphereCollider>().radius = 0.3f;
                ball.AddComponent<Rigidbody>();
                f.host.Step(150);
                // A resting ball has its centre one radius, 0.3, above the ground. Both heights
                // are rounded to one decimal before they are compared.
                Assert.Equal(terrain.SampleHeight(ball.transform.position) + 0.3f, ball.transform.position.Y, 1);
            }
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    [Theory]
    [InlineData(1, "Mission1")]
    [InlineData(16, "Mission4")]
    public void Scattered_props_hang_over_no_slope(int level, string scene)
    {
        using var f = Open(level);
        try
        {
            var terrain = GameObject.FindObjectOfType<Terrain>()!;
            var props = GameObject.Find("Props")!.transform;
            var fixedAt = new HashSet<Vector2>();
            // Props placed by hand are left out of the check. They are recognised by exact x and
            // z, so this relies on the scene keeping those coordinates unchanged.
            foreach (var g in MissionScene.FileOf(scene).props) if (g.placed) fixedAt.Add(g.at);
            for (int i = 0; i < props.childCount; i++)
            {
                var t = props.GetChild(i);
                var p = t.position;
                if (fixedAt.Contains(new Vector2(p.X, p.Z))) continue;
                var (hx, hz, _) = PropModels.Footprint(t.gameObject.name);
                float scale = t.localScale.X;
                for (int k = 0; k < 4; k++)
                {
                    // The bits of k choose the corner: bit 0 the sign of hx, bit 1 that of hz, so
                    // k = 2 is (-hx, hz). TransformPoint then applies the prop's rotation and
                    // scale.
                    var corner = t.TransformPoint(new Vector3((k & 1) == 0 ? -hx : hx, 0f, (k & 2) == 0 ? -hz : hz));
                    float ground = terrain.SampleHeight(corner);
                    Assert.True(p.Y <= ground + 0.01f, $"{t.gameObject.name} x{scale:0.0} at {p} floats {p.Y - ground:0.00} m over its corner {k}");
                }
            }
        }
        finally { LaunchOptions.NoEnemies = false; }
    }

    [Theory]
    [InlineData(1, null)]
    [InlineData(12, "Haze")]
    [InlineData(14, "Sandstorm")]
    [InlineData(16, "White-out")]
    [InlineData(17, "Snowfall")]
    public void A_level_puts_on_the_weather_it_names_and_follows_the_camera(int level, string? particles)
    {
        using var f = Open(level);
        try
        {
            // Integer division finds the mission: level 17 gives 16 / 5 + 1 = 4, hence Mission4.
            float clearFog = MissionScene.FileOf("Mission" + ((level - 1) / 5 + 1)).look.fogDensity;
            var weather = GameObject.FindObjectOfType<AreaWeather>();
            if (particles is null)
            {
                Assert.Null(weather);
                Assert.Equal(clearFog, RenderSettings.fogDensity);
                return;
            }
            Assert.NotNull(weather);
            Assert.Equal(particles, weather!.gameObject.name);
            Assert.True(RenderSettings.fogDensity > clearFog);
            f.host.Step(3);
            var cam = Camera.main!.transform.position;
            // The eight tiles hold the camera with at least half a tile on every side.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in weather.GetComponentsInChildren<MeshRenderer>())
            {
                min = Vector3.Min(min, r.transform.position);
                // A tile's position is its low corner, so its far side lies one tile length
                // further on each axis.
                max = Vector3.Max(max, r.transform.position + new Vector3(weather.tile));
            }
            // Vector3.Min works axis by axis, so each component is the shorter of the distances to
            // the low and the high side. The 0.01 absorbs rounding.
            Assert.True(Vector3.Min(cam - min, max - cam).X >= weather.tile * 0.5f - 0.01f);
            Assert.True(Vector3.Min(cam - min, max - cam).Y >= weather.tile * 0.5f - 0.01f);
            Assert.True(Vector3.Min(cam - min, max - cam).Z >= weather.tile * 0.5f - 0.01f);
        }
        finally { LaunchOptions.NoEnemies = false; }
    }
}

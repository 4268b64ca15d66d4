// RenderStressScene — the renderer's budget case: a 129² terrain and a few hundred objects, some repeated many
// times (crates, trees), some one-off, all with patterns, seen from a slowly turning camera.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Desktop;

/// <summary>
/// Builds a repeatable heavy scene: sun, terrain, 240 crates, 60 two-part trees, 40 balls, one very
/// dense dome and a turning camera. Build creates the terrain first because Spot samples its height
/// to place the scattered objects, and Add makes each renderer. Crates and trees reuse a mesh and
/// material, while every ball gets its own material. Random placement comes from one seeded
/// generator, so the order of its calls decides the layout.
/// </summary>
internal static class RenderStressScene
{
    public const string Name = "RenderStress";

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(45f, 30f, 0f);

        var data = new TerrainData(129, new Vector3(128f, 14f, 128f));
        data.Fill((u, v) => 0.5f * Mathf.PerlinNoise(u * 5f, v * 5f) + 0.2f * Mathf.PerlinNoise(u * 19f + 2f, v * 19f + 5f));
        var ground = new GameObject("Terrain");
        // Half the 128-unit side, so the field is centred on the origin and spans -64 to 64 in x
        // and z.
        ground.transform.position = new Vector3(-64f, -6f, -64f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;

        // A fixed seed gives the same layout on each run, which keeps timings comparable. Each
        // crate takes four draws, so the trees start after 960; an extra draw in the crate loop
        // would move every tree and ball.
        var rng = new Random(7);
        var crateLook = new Material(new Color(0.55f, 0.42f, 0.25f), SurfacePattern.Stripes, 4f);
        var barkLook = new Material(new Color(0.4f, 0.3f, 0.2f), SurfacePattern.Bark, 2f);
        var leafLook = new Material(new Color(0.2f, 0.42f, 0.18f), SurfacePattern.Noise, 1.5f);
        for (int i = 0; i < 240; i++)
        {
            var p = Spot(rng, terrain, 0.5f);
            var r = Add("Crate", Mesh.Cube, p, crateLook, Vector3.One);
            r.color = Color.Lerp(crateLook.color, Color.white, (float)rng.NextDouble() * 0.3f);
            r.transform.rotation = Quat.Euler(0, (float)rng.NextDouble() * 360f, 0);
        }
        for (int i = 0; i < 60; i++)
        {
            var p = Spot(rng, terrain, 0f);
            Add("Trunk", Mesh.Cylinder, p + new Vector3(0, 1.5f, 0), barkLook, new Vector3(0.4f, 1.5f, 0.4f));
            Add("Crown", Mesh.Cone, p + new Vector3(0, 2.5f, 0), leafLook, new Vector3(3f, 4f, 3f));
        }
        var looks = new[] { SurfacePattern.Checker, SurfacePattern.Camo, SurfacePattern.Noise, SurfacePattern.None };
        for (int i = 0; i < 40; i++)
        {
            var p = Spot(rng, terrain, 1f);
            // The blend runs from 0 to 0.975, and i % 4 gives each of the four patterns ten balls.
            var m = new Material(Color.Lerp(new Color(0.2f, 0.3f, 0.7f), new Color(0.8f, 0.7f, 0.2f), i / 40f), looks[i % 4], 2f);
            Add("Ball " + i, Mesh.Sphere, p, m, new Vector3(2f));
        }

        // More vertices than 16-bit indices reach: drawn in parts.
        var dome = new Material(new Color(0.8f, 0.8f, 0.85f), SurfacePattern.Checker, 1f);
        Add("Dome", MeshBuilder.Sphere(1f, 300, 300), new Vector3(0f, 14f, 30f), dome, new Vector3(6f));

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 8f, 0f);
        var c = cam.AddComponent<Camera>();
        // The camera stands at the centre, about 90.5 units across the ground from a terrain
        // corner (64 × √2), so the far plane cuts nothing off.
        c.farClipPlane = 300f;
        cam.AddComponent<Turn>();
    }

    static Vector3 Spot(Random rng, Terrain t, float lift)
    {
        // Draws x first, then z, each from -60 up to 60, which stays 4 units inside the terrain's
        // edge.
        var p = new Vector3((float)rng.NextDouble() * 120f - 60f, 0f, (float)rng.NextDouble() * 120f - 60f);
        p.Y = t.SampleHeight(p) + lift;
        return p;
    }

    static MeshRenderer Add(string name, Mesh mesh, Vector3 at, Material look, Vector3 scale)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = look;
        return r;
    }

    /// <summary>Turns the camera on the spot, looking slightly down, so every frame sees a different part.</summary>
    sealed class Turn : GameBehaviour
    {
        /// <summary>
        /// The angle comes from total time rather than being added up per frame, so the frame rate
        /// does not change the speed: 20 degrees a second, a full turn in 18 seconds.
        /// </summary>
        public override void Update() => transform.rotation = Quat.Euler(12f, Time.time * 20f, 0f);
    }
}

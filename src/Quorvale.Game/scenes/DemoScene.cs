// DemoScene — lit terrain and a few objects, one moving: shows the engine until the game's scenes exist.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

public static class DemoScene
{
    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fogColor = new Color(0.66f, 0.74f, 0.80f);
        RenderSettings.fogDensity = 0.012f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50f, -30f, 0f);

        var data = new TerrainData(129, new Vector3(128f, 12f, 128f));
        data.Fill((u, v) => 0.35f * Mathf.PerlinNoise(u * 6f, v * 6f) + 0.15f * Mathf.PerlinNoise(u * 17f + 3f, v * 17f + 7f)
                             + 0.5f * MathF.Pow(MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f, 3f));
        var ground = new GameObject("Terrain");
        ground.transform.position = new Vector3(-64f, -4f, -64f);
        ground.AddComponent<Terrain>().terrainData = data;
        ground.AddComponent<TerrainCollider>().terrainData = data;

        var colors = new[] { new Color(0.75f, 0.3f, 0.25f), new Color(0.3f, 0.5f, 0.75f), new Color(0.8f, 0.7f, 0.3f), new Color(0.5f, 0.45f, 0.4f) };
        var meshes = new[] { Mesh.Cube, Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule };
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject("Prop " + i);
            float a = i / 12f * MathF.Tau;
            var p = new Vector3(MathF.Sin(a) * 9f, 0f, MathF.Cos(a) * 9f + 6f);
            p.Y = ground.GetComponent<Terrain>()!.SampleHeight(p) + 1f;
            go.transform.position = p;
            go.transform.rotation = Quat.Euler(0, i * 30f, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = meshes[i % meshes.Length];
            r.material = new Material(colors[i % colors.Length]);
        }

        var spinner = new GameObject("Spinner");
        spinner.transform.position = new Vector3(0f, 3f, 6f);
        spinner.transform.localScale = new Vector3(2f, 2f, 2f);
        var sr = spinner.AddComponent<MeshRenderer>();
        sr.mesh = Mesh.Cube;
        sr.material = new Material(new Color(0.9f, 0.55f, 0.15f));
        spinner.AddComponent<Spin>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 5f, -10f);
        cam.transform.LookAt(new Vector3(0f, 1.5f, 6f));
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 400f;
    }

    /// <summary>Turns and bobs its object, so a still frame shows the loop runs.</summary>
    public sealed class Spin : GameBehaviour
    {
        public float degreesPerSecond = 60f;
        Vector3 home;

        public override void Start() => home = transform.position;

        public override void Update()
        {
            transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
            transform.position = home + new Vector3(0f, MathF.Sin(Time.time * 2f) * 0.5f, 0f);
        }
    }
}

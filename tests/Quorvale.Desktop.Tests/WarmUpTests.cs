// WarmUpTests — a scene's meshes reach the device before its first frame, hidden ones too, and stay while their
// renderers live: a gun drawn for the first time mid-fight must not stall that frame with an upload.
using System.Numerics;
using Quorvale.Platform;
using Raylib_cs;

namespace Quorvale.Desktop.Tests;

[Collection("Engine")]
public sealed class WarmUpTests
{
    [Fact]
    public void Hidden_meshes_are_uploaded_at_load_and_kept_while_their_renderers_live()
    {
        GameProcess.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "Quorvale warm-up");
        try
        {
            using var host = new GameHost(new GameHostOptions { Headless = false, Seed = 1 });
            GameObject? holstered = null, dropped = null;
            host.RegisterScene("Armoury", _ =>
            {
                var cam = new GameObject("Main Camera");
                cam.transform.position = new Vector3(0f, 1f, -5f);
                cam.AddComponent<Camera>();
                Cube("Crate", new Vector3(0f, 0f, 0f));
                holstered = Cube("Holstered rifle", new Vector3(1f, 0f, 0f));
                holstered.SetActive(false);
                dropped = Cube("Dropped pistol", new Vector3(-1f, 0f, 0f));
                dropped.SetActive(false);
            });
            host.LoadScene("Armoury");
            using var renderer = new WorldRenderer(host);

            void Frame()
            {
                host.Step();
                Raylib.BeginDrawing();
                renderer.Draw(320, 180);
                Raylib.EndDrawing();
            }

            Frame();
            Assert.Equal(3, renderer.CachedMeshes);
            GameObject.Destroy(dropped!);
            // Past the cache's eviction age: the hidden live mesh stays, the destroyed one's goes.
            for (int f = 0; f < 1300; f++) Frame();
            Assert.Equal(2, renderer.CachedMeshes);
        }
        finally { Raylib.CloseWindow(); }
    }

    [Fact]
    public void A_wave_switched_on_after_the_first_frame_draws_into_groups_sized_for_it()
    {
        GameProcess.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "Quorvale warm-up");
        try
        {
            using var host = new GameHost(new GameHostOptions { Headless = false, Seed = 1 });
            GameObject? wave = null;
            var crate = MeshBuilder.Box(Vector3.One);
            host.RegisterScene("Outpost", _ =>
            {
                var cam = new GameObject("Main Camera");
                cam.transform.position = new Vector3(0f, 2f, -12f);
                cam.AddComponent<Camera>();
                // A few in view from the start, so the shared look already draws instanced.
                for (int i = 0; i < 3; i++) Place(new GameObject("Crate " + i).transform, crate, new Vector3(i - 1f, 0f, 0f));
                wave = new GameObject("Wave");
                for (int i = 0; i < 40; i++) Place(new GameObject("Soldier " + i) { transform = { parent = wave.transform } }.transform, crate, new Vector3(i % 8 - 4f, 1f, i / 8));
                wave.SetActive(false);
            });
            host.LoadScene("Outpost");
            using var renderer = new WorldRenderer(host);
            Draw(host, renderer);
            // The first draw sized the look's group for the hidden wave too, with room to spare.
            int room = renderer.ReservedFor(crate);
            Assert.True(room >= 2 * 43, $"room for {room} crates after the first draw");

            wave!.SetActive(true);
            Draw(host, renderer);
            Assert.True(renderer.VisibleObjects >= 40, $"only {renderer.VisibleObjects} in view");
            Assert.Equal(room, renderer.ReservedFor(crate));
        }
        finally { Raylib.CloseWindow(); }

        static void Place(Quorvale.Platform.Transform t, Quorvale.Platform.Mesh mesh, Vector3 at)
        {
            t.position = at;
            t.gameObject.AddComponent<MeshRenderer>().mesh = mesh;
        }

        static void Draw(GameHost host, WorldRenderer renderer)
        {
            host.Step();
            Raylib.BeginDrawing();
            renderer.Draw(320, 180);
            Raylib.EndDrawing();
        }
    }

    static GameObject Cube(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // A mesh of its own per object, so each counts once in the cache.
        go.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(Vector3.One);
        return go;
    }
}

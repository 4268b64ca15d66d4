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

    static GameObject Cube(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        // A mesh of its own per object, so each counts once in the cache.
        go.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(Vector3.One);
        return go;
    }
}

// TerrainPrepareTests — the ground's chunks filled on a worker after a load are drawn only if the terrain is still
// what the worker read: heights or colours changed in between are built afresh, never shown stale.
using System.Numerics;
using Quorvale.Platform;
using Raylib_cs;
using PColor = Quorvale.Platform.Color;

namespace Quorvale.Desktop.Tests;

[Collection("Engine")]
public sealed class TerrainPrepareTests
{
    [Theory]
    [InlineData("nothing", 2f)]
    [InlineData("heights", 8f)]
    [InlineData("colour", 2f)]
    public void Chunks_match_the_terrain_as_it_is_when_first_drawn(string changed, float expectedTop)
    {
        GameProcess.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "Quorvale terrain");
        try
        {
            using var host = new GameHost(new GameHostOptions { Headless = false, Seed = 1 });
            Terrain? t = null;
            host.RegisterScene("Field", _ => t = new GameObject("Ground").AddComponent<Terrain>());
            host.LoadScene("Field");
            var data = new TerrainData(65, new Vector3(64f, 10f, 64f));
            data.Fill((_, _) => 0.2f);
            t!.terrainData = data;
            t.lowColor = new PColor(0.2f, 0.6f, 0.2f);

            using var meshes = new TerrainMeshes();
            meshes.BeginPreparing([t]);
            if (changed == "heights") data.Fill((_, _) => 0.8f);
            if (changed == "colour") t.lowColor = new PColor(0.8f, 0.1f, 0.1f);
            var m = meshes.Get(t)!;

            Assert.Equal(4, m.chunks.Length);
            foreach (var c in m.chunks)
            {
                Assert.NotEqual(0u, c.mesh.VaoId);
                Assert.Equal(expectedTop, c.max.Y, 3);
                // Flat ground takes the low colour throughout.
                var first = c.mesh.ColorsAs<Raylib_cs.Color>()[0];
                Assert.Equal(RaylibConvert.ToRaylib(new PColor(t.lowColor.r, t.lowColor.g, t.lowColor.b, 1f)), first);
            }
            // Drawn as it is now, nothing to redo on the next frame.
            Assert.Same(m.chunks, meshes.Get(t)!.chunks);
        }
        finally { Raylib.CloseWindow(); }
    }
}

// SoldierBatchingTests — soldiers are rigs of ~40 primitive parts, each rig with its own materials: copies of a
// part with equal looks must share one instanced call however many soldiers stand in view.
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Platform;
using Raylib_cs;

namespace Quorvale.Desktop.Tests;

[Collection("Engine")]
public sealed class SoldierBatchingTests
{
    static readonly SoldierColors[] Paints = [SoldierColors.Woodland, SoldierColors.Desert, SoldierColors.Urban, SoldierColors.Snow];

    /// <summary>Draw calls of one frame with <paramref name="soldiers"/> rigs in a row in front of the camera.</summary>
    static int DrawCallsWith(int soldiers, out int visible)
    {
        using var host = new GameHost(new GameHostOptions { Headless = false, Seed = 1 });
        host.RegisterScene("Crowd", _ =>
        {
            RenderSettings.Reset();
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.Euler(50f, 30f, 0f);
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.position = new Vector3(0f, 1.2f, -6f);
            cam.AddComponent<Camera>();
            for (int i = 0; i < soldiers; i++)
            {
                var root = new GameObject("Soldier " + i);
                // Two ranks at varied distances, so the round parts fall into more than one level of detail.
                root.transform.position = new Vector3((i % 10 - 4.5f) * 0.9f, 0f, i / 10 * 6f);
                HumanoidRig.Build(root.transform, Paints[i % Paints.Length]);
            }
        });
        host.LoadScene("Crowd");
        host.Step();

        using var renderer = new WorldRenderer(host);
        int calls = 0;
        visible = 0;
        for (int f = 0; f < 2; f++)
        {
            Raylib.BeginDrawing();
            renderer.Draw(640, 360);
            Raylib.EndDrawing();
            calls = renderer.DrawCalls;
            visible = renderer.VisibleObjects;
        }
        return calls;
    }

    [Fact]
    public void Twenty_soldiers_cost_few_more_draw_calls_than_one()
    {
        GameProcess.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "Quorvale batching");
        try
        {
            int one = DrawCallsWith(1, out int partsOne);
            int twenty = DrawCallsWith(20, out int partsTwenty);
            Assert.True(partsTwenty >= 19 * partsOne, $"only {partsTwenty} parts in view of 20 soldiers ({partsOne} for one)");
            // One call per part and level of detail, not per soldier.
            Assert.True(twenty <= 24, $"20 soldiers took {twenty} draw calls (one soldier {one}, {partsOne} parts)");
        }
        finally { Raylib.CloseWindow(); }
    }
}

// ScriptedBench — 20 scripted enemies (18 soldiers of both kinds and 2 tanks) walking and waiting on their loops:
// the whole frame is timed, with their clips, facing and moving colliders.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Scenes;

namespace Quorvale.Bench;

public static class ScriptedBench
{
    public static void Run()
    {
        using var host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 5 });
        host.RegisterScene("Loops", _ =>
        {
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            var level = new GameObject("Level").transform;
            for (int i = 0; i < 20; i++)
            {
                var o = new Vector3((i % 5) * 30f - 60f, 0f, (i / 5) * 30f - 60f);
                Vector3 a = o + new Vector3(8f, 0f, 0f), b = o + new Vector3(8f, 0f, 8f), c = o + new Vector3(0f, 0f, 8f);
                if (i >= 18) ScriptedSoldiers.TankWalker(level, a * 1.5f, b * 1.5f, c * 1.5f, o * 1.5f, null);
                else ScriptedSoldiers.Walker(level, "Jungle", i % 2 == 1, a, b, c, o, null);
            }
        });
        host.LoadScene("Loops");
        host.Step(1500); // a couple of legs each, so walking, waiting and turning all come round
        Measure.Frames(host, "scripted.step_ms_median", "scripted.alloc_bytes_per_frame", 1800);
    }
}

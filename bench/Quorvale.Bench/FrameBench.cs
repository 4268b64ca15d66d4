// FrameBench — cost of one engine frame with 1,000 moving objects, stepped headless without drawing.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Bench;

/// <summary>
/// Measures the engine's per-frame overhead on a scene of simple moving cubes. The scene gives each
/// object a grid position, a mesh and a Mover with its own phase; after the warm-up, Measure.Frames
/// prints the median step time and the bytes per frame.
/// </summary>
public static class FrameBench
{
    sealed class Mover : GameBehaviour
    {
        public float phase;
        Vector3 home;

        public override void Start() => home = transform.position;

        public override void Update()
        {
            // The position is computed afresh from home, so the motion cannot drift.
            float t = Time.time + phase;
            transform.position = home + new Vector3(MathF.Sin(t), MathF.Cos(t * 0.7f) * 0.5f, 0f);
            transform.Rotate(0f, 45f * Time.deltaTime, 0f);
        }
    }

    public static void Run()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Frame", _ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var go = new GameObject("Mover " + i);
                // Rows of 32, 2 m apart: i = 33 lands at (2, 0, 2).
                go.transform.position = new Vector3(i % 32 * 2f, 0f, i / 32 * 2f);
                go.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
                go.AddComponent<Mover>().phase = i * 0.1f;
            }
        });
        host.LoadScene("Frame");
        host.Step(300); // warm-up: JIT and first-frame starts

        Measure.Frames(host, "frame.step_ms_median", "frame.alloc_bytes_per_frame");
    }
}

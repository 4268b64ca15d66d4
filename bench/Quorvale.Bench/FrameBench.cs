// FrameBench — cost of one engine frame with 1,000 moving objects, stepped headless without drawing.
using System.Diagnostics;
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Bench;

public static class FrameBench
{
    sealed class Mover : GameBehaviour
    {
        public float phase;
        Vector3 home;

        public override void Start() => home = transform.position;

        public override void Update()
        {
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
                go.transform.position = new Vector3(i % 32 * 2f, 0f, i / 32 * 2f);
                go.AddComponent<MeshRenderer>().mesh = Mesh.Cube;
                go.AddComponent<Mover>().phase = i * 0.1f;
            }
        });
        host.LoadScene("Frame");
        host.Step(300); // warm-up: JIT and first-frame starts

        const int frames = 600;
        var times = new List<double>(frames);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.StepFrame(1f / 60f);
            times.Add(Measure.Ms(Stopwatch.GetTimestamp() - t0));
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Measure.Print("frame.step_ms_median", Measure.Median(times));
        Measure.Print("frame.alloc_bytes_per_frame", allocated / (double)frames, "0");
    }
}

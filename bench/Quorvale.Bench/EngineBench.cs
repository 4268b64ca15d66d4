// EngineBench — the cost of destroying one object among many (it must not grow with their number), and the
// garbage of 40 soldiers restarting cached routines and delayed calls.
using System.Collections;
using System.Diagnostics;
using Quorvale.Platform;

namespace Quorvale.Bench;

/// <summary>
/// Measures two engine costs in small synthetic scenes, without the game's own content. Destroys
/// times the removal of 500 objects from crowds of two sizes, so the two printed figures can be
/// compared directly. Routines counts the bytes allocated while 40 behaviours keep restarting a
/// reusable coroutine and a delayed call.
/// </summary>
public static class EngineBench
{
    sealed class Ticking : GameBehaviour
    {
        public override void Update() { }
        public override void LateUpdate() { }
    }

    public static void Run()
    {
        foreach (int n in new[] { 1000, 20000 }) Destroys(n);
        Routines();
    }

    /// <summary>Microseconds per object for Destroy and the end-of-frame removal, 500 objects spread through <paramref name="count"/>.</summary>
    static void Destroys(int count)
    {
        var times = new List<double>();
        // Every round needs a fresh host because the last one lost 500 objects. The first two
        // rounds are dropped below as warm-up.
        for (int round = 0; round < 7; round++)
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1 });
            var all = new List<GameObject>(count);
            host.RegisterScene("Crowd", _ =>
            {
                for (int i = 0; i < count; i++)
                {
                    var go = new GameObject(i % 2 == 0 ? "Bullet" : "Crate" + (i % 50)) { tag = i % 3 == 0 ? "Enemy" : "Untagged" };
                    go.AddComponent<Ticking>();
                    all.Add(go);
                }
            });
            host.LoadScene("Crowd");
            host.Step(2);
            long t0 = Stopwatch.GetTimestamp();
            // Picks the middle of 500 equal slices: indices 1, 3, 5 among 1000 and 20, 60, 100
            // among 20000. EndFrame stays inside the timing because the removal happens there.
            for (int i = 0; i < 500; i++) GameObject.Destroy(all[(int)((i + 0.5) * count / 500)]);
            host.EndFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0 / 500);
        }
        times.RemoveRange(0, 2);
        Measure.Print($"engine.destroy_us_among_{count}", Measure.Median(times));
    }

    /// <summary>
    /// A hand-written enumerator can be rewound and used again, whereas Reset on a C# iterator
    /// method's enumerator throws.
    /// </summary>
    sealed class Steps(Func<object?>[] steps) : IEnumerator
    {
        int next;
        public object? Current { get; private set; }
        public bool MoveNext()
        {
            if (next >= steps.Length) return false;
            Current = steps[next++]();
            return true;
        }
        public void Reset() => next = 0;
    }

    sealed class Soldier : GameBehaviour
    {
        public int phase;
        readonly WaitForSeconds pause = new(0.05f);
        Steps burst = null!;
        int frame;

        public override void Awake() => burst = new Steps([() => pause, () => null, () => null]);

        public override void Update()
        {
            // Phase staggers the restarts: phase 0 acts on frames 9 and 18, phase 1 on 8 and 17,
            // so four or five of the 40 act in any frame.
            if ((++frame + phase) % 9 != 0) return;
            // Without the rewind a finished burst would return false at once and the coroutine
            // would do nothing.
            burst.Reset();
            StartCoroutine(burst);
            Invoke(nameof(Reload), 0.02f);
        }

        void Reload() { }
    }

    static void Routines()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1 });
        host.RegisterScene("Squad", _ =>
        {
            for (int i = 0; i < 40; i++) new GameObject("Soldier" + i).AddComponent<Soldier>().phase = i;
        });
        host.LoadScene("Squad");
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        Measure.Print("engine.routines_40_soldiers_bytes_per_frame", (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0, "0.0");
    }
}

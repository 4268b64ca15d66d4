// StoreBench — what saving costs the frame: bytes allocated and time spent on the main thread by a Tick that writes.
using System.Diagnostics;
using Quorvale.Platform;
using Quorvale.Game;

namespace Quorvale.Bench;

public static class StoreBench
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvale-bench-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = StoredSettings.OpenFile(folder);
            // The values a real profile holds: the menu stores its first-run set.
            using (var host = new GameHost(new GameHostOptions { Settings = store, Seed = 1 }))
            {
                QuorvaleGame.Register(host);
                host.LoadScene("UIScene");
                host.Step(10);
            }
            const int writes = 200;
            var times = new List<double>(writes);
            long bytes = 0;
            double now = 0;
            for (int i = 0; i <= writes; i++)
            {
                // The player is being shot: health changes, and each second's Tick writes.
                store.SetFloat("health", 100f - i * 0.37f);
                now += StoredSettings.MinSecondsBetweenWrites;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                store.Tick(now);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // The first write sizes the buffers; the rest are the steady cost.
                if (i > 0)
                {
                    bytes += a1 - a0;
                    times.Add(Measure.Ms(t1 - t0));
                }
                // Outside the measure: let the write land so every Tick starts one.
                store.Flush();
            }
            Measure.Print("store.write_bytes_main_thread", bytes / (double)writes, "0");
            Measure.Print("store.write_ms_main_thread_median", Measure.Median(times), "0.0000");
            Measure.Print("store.writes_landed", store.WriteCount, "0");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}

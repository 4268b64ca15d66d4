// AheadCacheTests — a value begun on a worker is the one every caller gets, and a failed one is tried again.
namespace Quorvale.Platform.Tests.Core;

public class AheadCacheTests
{
    [Fact]
    public void Callers_waiting_on_one_worker_all_get_its_value_and_nothing_is_made_twice()
    {
        var cache = new AheadCache<object>();
        int made = 0;
        using var gate = new ManualResetEventSlim(false);
        cache.BeginAhead("a", _ => { gate.Wait(); Interlocked.Increment(ref made); return new object(); });
        var callers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => cache.Get("a", _ => { Interlocked.Increment(ref made); return new object(); }))).ToArray();
        Thread.Sleep(50); // the callers are waiting on the worker by now
        gate.Set();
        var values = Task.WhenAll(callers).Result;
        Assert.All(values, v => Assert.Same(values[0], v));
        Assert.Same(values[0], cache.Get("a", _ => throw new InvalidOperationException("made again")));
        Assert.Equal(1, made);
    }

    [Fact]
    public void A_worker_that_failed_throws_once_and_the_next_call_makes_the_value()
    {
        var cache = new AheadCache<string>();
        cache.BeginAhead("a", _ => throw new IOException("disk"));
        Assert.Throws<IOException>(() => cache.Get("a", _ => "unused"));
        Assert.Equal("made here", cache.Get("a", _ => "made here"));
        Assert.Equal("made here", cache.Get("a", _ => "again"));
    }
}

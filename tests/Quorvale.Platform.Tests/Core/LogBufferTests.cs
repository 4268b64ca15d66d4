/*
 * Checks that LogBuffer holds a fixed number of lines and drops the oldest once full, that adding
 * lines stops allocating, and that the host's log, fed through the static Log, uses the default
 * capacity.
 */
namespace Quorvale.Platform.Tests.Core;

[Collection("Engine")]
public class LogBufferTests
{
    /// <summary>
    /// With capacity 100 and 257 lines, 157 are dropped and l157 to l256 remain, index 0 being the
    /// oldest.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(3, 3)]
    [InlineData(100, 257)]
    [InlineData(300, 1000)]
    public void Keeps_the_newest_lines_oldest_first(int capacity, int written)
    {
        var log = new LogBuffer(capacity);
        for (int i = 0; i < written; i++) log.Add("l" + i);
        int kept = Math.Min(capacity, written);
        Assert.Equal(kept, log.Count);
        Assert.Equal(written - kept, log.Dropped);
        Assert.Equal(Enumerable.Range(written - kept, kept).Select(i => "l" + i), log);
        Assert.Equal("l" + (written - 1), log[log.Count - 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => log[kept]);
    }

    [Fact]
    public void Past_its_first_lines_the_log_never_grows_again()
    {
        var log = new LogBuffer(10_000);
        string line = "line";
        for (int i = 0; i < 100; i++) log.Add(line);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twice the capacity, so the measurement covers both filling and overwriting. Reusing one
        // string keeps the test's own allocations at zero.
        for (int i = 0; i < 20_000; i++) log.Add(line);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10_000, log.Count);
    }

    [Fact]
    public void The_host_keeps_the_last_hundred_thousand_lines()
    {
        using var host = new GameHost();
        for (int i = 0; i < LogBuffer.DefaultCapacity + 10; i++) Log.Write("line");
        Log.Write("last");
        Assert.Equal(LogBuffer.DefaultCapacity, host.LogLines.Count);
        Assert.Equal("last", host.LogLines[^1]);
    }
}

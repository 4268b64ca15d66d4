namespace Quorvale.Platform.Tests.Core;

[Collection("Engine")]
public class LogBufferTests
{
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
    public void The_host_keeps_the_last_hundred_thousand_lines()
    {
        using var host = new GameHost();
        for (int i = 0; i < LogBuffer.DefaultCapacity + 10; i++) Log.Write("line");
        Log.Write("last");
        Assert.Equal(LogBuffer.DefaultCapacity, host.LogLines.Count);
        Assert.Equal("last", host.LogLines[^1]);
    }
}

// ConsoleLogTests — a run of equal log lines is printed once, then counted.
namespace Quorvale.Desktop.Tests;

public sealed class ConsoleLogTests
{
    [Fact]
    public void Repeats_are_counted_when_a_different_line_arrives_and_at_exit()
    {
        var w = new StringWriter { NewLine = "\n" };
        var log = new ConsoleLog(w);
        foreach (var l in new[] { "a", "target b", "target b", "target b", "c", "c", "d", "d" }) log.Write(l);
        log.Flush();
        log.Flush();
        Assert.Equal("a\ntarget b\n  (last line repeated 2 times)\nc\n  (last line repeated 1 time)\nd\n  (last line repeated 1 time)\n", w.ToString());
    }
}

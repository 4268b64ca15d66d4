// ConsoleLog — prints the engine log on the console, a run of equal lines once with its count.
namespace Quorvale.Desktop;

internal sealed class ConsoleLog
{
    readonly TextWriter output;
    string? last;
    int repeats;

    public ConsoleLog(TextWriter output) => this.output = output;

    public void Write(string line)
    {
        // Something logging every frame would otherwise bury everything else.
        if (line == last)
        {
            repeats++;
            return;
        }
        Flush();
        output.WriteLine(line);
        last = line;
    }

    /// <summary>Prints the count of a pending run of repeats (on a new line, and at exit).</summary>
    public void Flush()
    {
        if (repeats > 0) output.WriteLine(repeats == 1 ? "  (last line repeated 1 time)" : $"  (last line repeated {repeats} times)");
        repeats = 0;
    }
}

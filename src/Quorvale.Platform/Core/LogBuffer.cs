// LogBuffer — the host's log: the newest lines, oldest first, with the oldest dropped once it is full.
using System.Collections;

namespace Quorvale.Platform;

public sealed class LogBuffer : IReadOnlyList<string>
{
    /// <summary>Enough to read back a long session; a projectile logging every frame cannot grow it past this.</summary>
    public const int DefaultCapacity = 100_000;

    readonly int capacity;
    // Starts small (most hosts log a handful of lines); past that it takes the whole ring at once, so that a host in
    // play never regrows it, and then wraps.
    string[] lines;
    int head;
    int count;

    public LogBuffer(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.capacity = capacity;
        lines = new string[Math.Min(64, capacity)];
    }

    public int Capacity => capacity;
    public int Count => count;

    /// <summary>Lines dropped from the front since the start.</summary>
    public long Dropped { get; private set; }

    public string this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            int i = head + index;
            return lines[i >= lines.Length ? i - lines.Length : i];
        }
    }

    public void Add(string line)
    {
        if (count == lines.Length && count < capacity)
        {
            // Not yet wrapped while growing, so the lines sit in order from 0.
            Array.Resize(ref lines, capacity);
        }
        if (count < lines.Length)
        {
            int i = head + count;
            lines[i >= lines.Length ? i - lines.Length : i] = line;
            count++;
            return;
        }
        // Full: the newest line takes the oldest one's place.
        lines[head] = line;
        head = head + 1 == lines.Length ? 0 : head + 1;
        Dropped++;
    }

    public void Clear()
    {
        Array.Clear(lines);
        head = count = 0;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

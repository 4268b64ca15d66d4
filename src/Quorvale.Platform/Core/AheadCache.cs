// AheadCache — a value per name made once per run, which a caller may start on a worker before it is needed.
namespace Quorvale.Platform;

public sealed class AheadCache<T>
{
    readonly Dictionary<string, T> made = new();
    // Values being made on a worker; both dictionaries are guarded by `made`.
    readonly Dictionary<string, Task<T>> ahead = new();

    /// <summary>Starts making <paramref name="key"/>'s value on a worker, unless it is made or under way.</summary>
    public void BeginAhead(string key, Func<string, T> make)
    {
        lock (made)
        {
            if (made.ContainsKey(key) || ahead.ContainsKey(key)) return;
            ahead[key] = Task.Run(() => make(key));
        }
    }

    /// <summary>The value of <paramref name="key"/>: made before, taken from its worker (waiting if need be), or made
    /// here. Callers on several threads all get the one value. A worker's failure throws here, as making it on this
    /// thread would, and the next call tries again.</summary>
    public T Get(string key, Func<string, T> make)
    {
        Task<T>? pending;
        lock (made)
        {
            if (made.TryGetValue(key, out var known)) return known;
            ahead.TryGetValue(key, out pending);
        }
        T value;
        try { value = pending is not null ? pending.GetAwaiter().GetResult() : make(key); }
        catch
        {
            lock (made) if (pending is not null && ahead.TryGetValue(key, out var p) && p == pending) ahead.Remove(key);
            throw;
        }
        lock (made)
        {
            // Another caller made it first: everyone keeps that one.
            if (made.TryGetValue(key, out var first)) return first;
            made[key] = value;
            ahead.Remove(key);
        }
        return value;
    }

    public void Clear()
    {
        lock (made)
        {
            made.Clear();
            ahead.Clear();
        }
    }
}

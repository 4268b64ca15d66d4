// StoredSettings — the persistent key-value store of ints, floats and strings that keeps the player's progress.
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorvale.Platform;

public sealed class StoredSettings : IDisposable
{
    enum Kind : byte { Int, Float, String }

    readonly struct Entry
    {
        public readonly Kind kind;
        public readonly int i;
        public readonly float f;
        public readonly string? s;
        public Entry(int v) { kind = Kind.Int; i = v; f = 0; s = null; }
        public Entry(float v) { kind = Kind.Float; f = v; i = 0; s = null; }
        public Entry(string v) { kind = Kind.String; s = v; i = 0; f = 0; }
    }

    public const string FileName = "settings.json";
    public const string LockFileName = "settings.lock";
    public const float MinSecondsBetweenWrites = 1f;
    /// <summary>A settings file is a few kilobytes; anything past this is not one, and reading it would stall the start.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>A failing write is retried after 1 s, then twice as long each time, up to this.</summary>
    public const double MaxRetrySeconds = 60;

    /// <summary>How long a scene load or quit waits for the disk before it goes on with the write still under way.</summary>
    internal TimeSpan flushTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The value table's and the write buffer's code, compiled by a call (any thread; see World.WarmCode).</summary>
    internal static void WarmCode()
    {
        // Through reflection, as World.WarmList does: inlined here, the table's methods would stay uncompiled.
        var table = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var item = table.GetType().GetProperty("Item")!;
        item.SetValue(table, default(Entry), ["warm"]);
        _ = item.GetValue(table, ["warm"]);
        new System.Buffers.ArrayBufferWriter<byte>(16).ResetWrittenCount();
    }

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    // The keys in file order, kept sorted as keys come and go, so a write sorts nothing.
    readonly List<string> sortedKeys = new();
    readonly string? folder;
    readonly StoreFiles files;
    readonly Func<double> clock;
    // Null without a folder; it holds the folder's lock and does every write.
    StoreWriter? writer;
    Utf8JsonWriter? json;
    // Every change counts one; a snapshot remembers the count it was taken at. Equal counts: nothing new to write.
    long changes, handedOver;
    double lastHandOver = double.NegativeInfinity;
    double lastTick;
    bool slowDiskSaid;
    // Why this session never writes (no folder, another copy, a file it must not overwrite); null while it may.
    string? readOnlyReason;
    bool failing;
    double retryDelay, nextAttempt = double.NegativeInfinity;
    readonly Queue<string> notices = new();
    readonly HashSet<string> noticesGiven = new(StringComparer.Ordinal);

    /// <summary>The store game code reaches through <see cref="Prefs"/>; the newest host sets it.</summary>
    public static StoredSettings Current { get; set; } = InMemory();

    /// <summary>Counts the writes that have landed on disk (for the debounce check and diagnostics); a write still on the writer thread is not counted yet.</summary>
    public int WriteCount => writer?.Landed ?? 0;

    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    /// <summary>False when this session keeps progress in memory only: it could not open its folder, another copy holds it, or writing fails.</summary>
    public bool CanSave => folder is not null && readOnlyReason is null && !failing;

    StoredSettings(string? folder, StoreFiles files, Func<double>? clock)
    {
        this.folder = folder;
        this.files = files;
        this.clock = clock ?? RealSeconds;
    }

    // The write limit counts real time: the game clock is capped per frame and stops with the time scale.
    static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static StoredSettings InMemory() => new(null, StoreFiles.Disk, null);

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (null: no place to keep progress was found). Never throws:
    /// whatever stands in the way is logged, the player is told, and the game runs with what could be read.
    /// </summary>
    public static StoredSettings OpenFile(string? folder) => Open(folder, StoreFiles.Disk, null);

    internal static StoredSettings Open(string? folder, StoreFiles files, Func<double>? clock)
    {
        var store = new StoredSettings(folder, files, clock);
        if (folder is null)
        {
            store.MakeReadOnly("settings: no home folder was found, so progress is kept for this session only (--data-dir DIR keeps it)",
                "Progress cannot be saved: no home folder was found. Start with --data-dir DIR to keep it.");
            return store;
        }
        try
        {
            files.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            store.MakeReadOnly($"settings: the data folder {folder} cannot be used ({Describe(e)}); progress is kept for this session only",
                "Progress cannot be saved: the data folder cannot be used.");
            return store;
        }
        store.writer = new StoreWriter(files, folder, FileName, LockFileName);
        store.TakeLock();
        if (store.writer.HoldsLock) store.RemoveLeftovers();
        store.Load();
        store.SortKeys();
        return store;
    }

    /// <summary>The data folder: the option, else QUORVALE_DATA_DIR, else $XDG_DATA_HOME/quorvale, else ~/.local/share/quorvale; null when there is no home to keep it in.</summary>
    public static string? ResolveDataFolder(string? optionDir) =>
        ResolveDataFolder(optionDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string? ResolveDataFolder(string? optionDir, Func<string, string?> env, string? home)
    {
        if (!string.IsNullOrWhiteSpace(optionDir)) return FullPath(optionDir);
        var dir = env("QUORVALE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(dir)) return FullPath(dir);
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quorvale");
        // Without a real home the path would be relative, and progress would land in whatever folder the game was started from.
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) || !Directory.Exists(home)) return null;
        return Path.Combine(home, ".local", "share", "quorvale");
    }

    static string? FullPath(string dir)
    {
        try { return Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) ? e.kind switch
        {
            Kind.Int => e.i,
            Kind.Float => float.IsFinite(e.f) ? (int)Math.Clamp((double)e.f, int.MinValue, int.MaxValue) : defaultValue,
            _ => defaultValue,
        } : defaultValue;

    /// <summary>A stored NaN or infinity reads as the default: nothing downstream can use one.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) ? e.kind switch
        {
            Kind.Float => float.IsFinite(e.f) ? e.f : defaultValue,
            Kind.Int => e.i,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var e) && e.kind == Kind.Int && e.i == value) return;
        Put(key, new Entry(value));
    }

    public void SetFloat(string key, float value)
    {
        if (values.TryGetValue(key, out var e) && e.kind == Kind.Float && e.f.Equals(value)) return;
        Put(key, new Entry(value));
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var e) && e.kind == Kind.String && e.s == value) return;
        Put(key, new Entry(value));
    }

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        int at = sortedKeys.BinarySearch(key, StringComparer.Ordinal);
        if (at >= 0) sortedKeys.RemoveAt(at);
        changes++;
    }

    void Put(string key, Entry entry)
    {
        if (!values.ContainsKey(key))
        {
            int at = sortedKeys.BinarySearch(key, StringComparer.Ordinal);
            if (at < 0) sortedKeys.Insert(~at, key);
        }
        values[key] = entry;
        changes++;
    }

    void SortKeys()
    {
        sortedKeys.Clear();
        foreach (var key in values.Keys) sortedKeys.Add(key);
        sortedKeys.Sort(StringComparer.Ordinal);
    }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Takes the next line the player should be told about the store (each said once); false when there is none.</summary>
    public bool TryTakeNotice(out string line) => notices.TryDequeue(out line!);

    /// <summary>Called once a frame: hands pending changes to the writer thread at most once a second of real time, and reports what earlier writes met.</summary>
    public void Tick() => Tick(clock());

    /// <summary>As <see cref="Tick()"/>, at a given real time in seconds.</summary>
    public void Tick(double realTime)
    {
        lastTick = realTime;
        TakeOutcomes();
        if (changes == handedOver || writer is null || readOnlyReason is not null) return;
        if (realTime - lastHandOver < MinSecondsBetweenWrites || realTime < nextAttempt) return;
        HandOver(realTime);
    }

    /// <summary>
    /// Writes pending changes and waits until the file is on disk (scene loads, quit, dispose); a failure is
    /// handled as in <see cref="Tick()"/>.
    /// </summary>
    public void Flush() => FlushAndWait();

    /// <summary>As <see cref="Flush"/>; false when the disk did not answer in time.</summary>
    bool FlushAndWait()
    {
        if (writer is null) return true;
        TakeOutcomes();
        if (changes != handedOver && readOnlyReason is null) HandOver(lastTick);
        bool idle = writer.WaitIdle(flushTimeout);
        if (!idle && !slowDiskSaid)
        {
            slowDiskSaid = true;
            Log.Write($"settings: {FilePath} is still being written after {flushTimeout.TotalSeconds:0} s; the game goes on and the write finishes when the disk answers");
        }
        TakeOutcomes();
        return idle;
    }

    /// <summary>Waits until the writer thread is idle, without reporting what it met (that waits for the next Tick); false on timeout.</summary>
    internal bool WaitForWriter(TimeSpan timeout) => writer is null || writer.WaitIdle(timeout);

    public void Dispose()
    {
        // A disk that did not answer the flush is not waited for twice.
        bool idle = FlushAndWait();
        writer?.Stop(idle ? flushTimeout : TimeSpan.Zero);
    }

    void HandOver(double now)
    {
        var w = writer!;
        int index = w.Claim();
        lastHandOver = now;
        try
        {
            Serialize(w.Buffer(index));
        }
        catch (Exception e)
        {
            // Nothing the store holds should fail to serialise, but a save never throws into the game.
            Failed(new StoreWriter.Outcome(StoreWriter.Result.Failed, changes, now, e));
            return;
        }
        handedOver = changes;
        w.Submit(index, changes, now);
    }

    void TakeOutcomes()
    {
        if (writer is null) return;
        while (writer.TryTake(out var outcome))
        {
            // Once this session has stopped saving, what the writer met since says nothing new.
            if (readOnlyReason is not null) continue;
            switch (outcome.result)
            {
                case StoreWriter.Result.Landed: Landed(); break;
                case StoreWriter.Result.AnotherCopy: MakeReadOnly(AnotherCopyLine, AnotherCopyNotice); break;
                default: Failed(outcome); break;
            }
        }
    }

    void Landed()
    {
        retryDelay = 0;
        nextAttempt = double.NegativeInfinity;
        if (!failing) return;
        failing = false;
        Log.Write($"settings: {FilePath} can be written again; progress is saved");
    }

    void Failed(in StoreWriter.Outcome outcome)
    {
        // Values stay in memory and what that snapshot held is written again, unless a newer snapshot is on its way.
        if (handedOver == outcome.version) handedOver = -1;
        // One line and one notice for the whole run of failures.
        retryDelay = retryDelay <= 0 ? 1 : Math.Min(retryDelay * 2, MaxRetrySeconds);
        nextAttempt = outcome.startedAt + retryDelay;
        if (failing) return;
        failing = true;
        Log.Write($"settings: could not save {FilePath} ({Describe(outcome.error!)}); progress is kept in memory and saving is retried");
        Notice("Progress cannot be saved right now; the game keeps it and keeps trying.");
    }

    /// <summary>Takes the folder's lock; when another copy of the game holds it, this one runs without saving.</summary>
    void TakeLock()
    {
        try
        {
            if (!writer!.TryLockAtOpen()) MakeReadOnly(AnotherCopyLine, AnotherCopyNotice);
        }
        catch (Exception e)
        {
            // The folder cannot be written (read-only, full): no write happens until the lock can be taken.
            failing = true;
            Log.Write($"settings: cannot write in {folder} ({Describe(e)}); progress is kept in memory and saving is retried");
            Notice("Progress cannot be saved right now; the game keeps it and keeps trying.");
        }
    }

    string AnotherCopyLine => $"settings: another copy of the game is using {folder}; this one runs without saving";
    const string AnotherCopyNotice = "Another copy of the game is running on the same progress; this one will not save.";

    void RemoveLeftovers()
    {
        // A crash between writing and renaming leaves a temporary file; it never holds anything the real file lacks.
        var tmp = FilePath + ".tmp";
        try
        {
            if (!files.DirectoryExists(tmp)) files.Delete(tmp);
        }
        catch (Exception) { }
    }

    void MakeReadOnly(string logLine, string notice)
    {
        readOnlyReason = logLine;
        Log.Write(logLine);
        Notice(notice);
    }

    void Notice(string line)
    {
        if (noticesGiven.Add(line)) notices.Enqueue(line);
    }

    static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;

    static readonly JsonEncodedText VersionName = JsonEncodedText.Encode("version"), ValuesName = JsonEncodedText.Encode("values"),
        KindName = JsonEncodedText.Encode("kind"), ValueName = JsonEncodedText.Encode("value"),
        IntKind = JsonEncodedText.Encode("int"), FloatKind = JsonEncodedText.Encode("float"), StringKind = JsonEncodedText.Encode("string");

    /// <summary>Writes the file's text into <paramref name="into"/>; after the first call it allocates nothing.</summary>
    void Serialize(IBufferWriter<byte> into)
    {
        if (json is null) json = new Utf8JsonWriter(into, new JsonWriterOptions { Indented = true });
        else json.Reset(into);
        var w = json;
        Span<byte> number = stackalloc byte[32];
        w.WriteStartObject();
        w.WriteNumber(VersionName, 1);
        w.WriteStartObject(ValuesName);
        foreach (var key in sortedKeys)
        {
            var e = values[key];
            w.WriteStartObject(key);
            switch (e.kind)
            {
                case Kind.Int: w.WriteString(KindName, IntKind); w.WriteNumber(ValueName, e.i); break;
                case Kind.Float:
                    w.WriteString(KindName, FloatKind);
                    // Round-trip text keeps the exact float.
                    e.f.TryFormat(number, out int length, "R", CultureInfo.InvariantCulture);
                    w.WriteString(ValueName, number[..length]);
                    break;
                default: w.WriteString(KindName, StringKind); w.WriteString(ValueName, e.s); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    const int MaxDroppedLines = 10;

    void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        bool tooLarge;
        try
        {
            if (!files.FileExists(path)) return;
            // Its size says enough; the bounded read still guards against a file that grows meanwhile.
            tooLarge = files.Length(path) > MaxFileBytes;
            bytes = tooLarge ? [] : files.Read(path, MaxFileBytes);
            tooLarge |= bytes.Length > MaxFileBytes;
        }
        catch (Exception e)
        {
            // Writing would replace a file that may hold the player's progress; this session leaves it alone.
            MakeReadOnly($"settings: {path} cannot be read ({Describe(e)}); this session starts empty and does not save over it",
                "Saved progress cannot be read, so this session will not save over it.");
            return;
        }
        if (tooLarge)
        {
            KeepAside(path, $"is larger than the {MaxFileBytes / (1024 * 1024)} MB a settings file can be");
            return;
        }
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        int dropped;
        try
        {
            dropped = Parse(bytes, loaded, path);
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            KeepAside(path, $"could not be read ({e.GetType().Name})");
            return;
        }
        foreach (var kv in loaded) values[kv.Key] = kv.Value;
        if (dropped == 0) return;
        if (dropped > MaxDroppedLines) Log.Write($"settings: {dropped - MaxDroppedLines} more entries of {path} were dropped");
        Notice("Some saved values could not be read and were reset to their defaults.");
        if (readOnlyReason is not null) return;
        // The next write leaves the dropped entries out; the file as it was is kept beside it.
        string copy = AsideName("settings.before-repair-");
        try { files.Copy(path, copy); }
        catch (Exception) { copy = ""; }
        if (copy.Length > 0) Log.Write($"settings: kept {path} as it was in {Path.GetFileName(copy)}");
    }

    /// <summary>Reads every entry it can; the entries of a wrong kind are dropped with a log line each. Returns how many were dropped.</summary>
    static int Parse(byte[] bytes, Dictionary<string, Entry> loaded, string path)
    {
        var span = bytes.AsSpan();
        // Editors may save with a byte-order mark; JSON text itself has none.
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        using var doc = JsonDocument.Parse(span.ToArray());
        var vals = doc.RootElement.GetProperty("values");
        int dropped = 0;
        foreach (var p in vals.EnumerateObject())
        {
            string? why = null;
            Entry entry = default;
            if (p.Value.ValueKind != JsonValueKind.Object) why = "not an entry";
            else if (!p.Value.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) why = "no kind";
            else if (!p.Value.TryGetProperty("value", out var v)) why = "no value";
            else
            {
                string kind = k.GetString()!;
                why = kind switch
                {
                    "int" => ReadInt(v, out entry),
                    "float" => ReadFloat(v, out entry),
                    "string" => ReadString(v, out entry),
                    // A kind this build does not know means the file is not one it wrote: the whole file is kept aside.
                    _ => throw new FormatException($"unknown kind '{kind}' for '{p.Name}'"),
                };
            }
            if (why is null)
            {
                loaded[p.Name] = entry;
                continue;
            }
            loaded.Remove(p.Name);
            if (++dropped <= MaxDroppedLines) Log.Write($"settings: dropped '{p.Name}' from {path}: {why}");
        }
        return dropped;
    }

    static string? ReadInt(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return $"an int that is {Shown(v)}";
        entry = new Entry(i);
        return null;
    }

    static string? ReadFloat(JsonElement v, out Entry entry)
    {
        entry = default;
        float f;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) f = parsed;
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d)) f = (float)d;
        else return $"a float that is {Shown(v)}";
        if (!float.IsFinite(f)) return $"a float that is {Shown(v)}";
        entry = new Entry(f);
        return null;
    }

    static string? ReadString(JsonElement v, out Entry entry)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.String) return $"a string that is {Shown(v)}";
        entry = new Entry(v.GetString() ?? "");
        return null;
    }

    static string Shown(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>Moves a file the store cannot use out of the way, so nothing the player earned is overwritten; when it cannot be moved, this session does not save.</summary>
    void KeepAside(string path, string why)
    {
        if (readOnlyReason is not null)
        {
            // Another copy owns the folder: its files are not this one's to move.
            Log.Write($"settings: {path} {why}; this copy starts empty and leaves it where it is");
            return;
        }
        string aside = AsideName("settings.unreadable-");
        try
        {
            files.Move(path, aside, false);
        }
        catch (Exception e)
        {
            MakeReadOnly($"settings: {path} {why} and cannot be moved aside ({Describe(e)}); this session starts empty and does not save over it",
                "Saved progress cannot be read, so this session will not save over it.");
            return;
        }
        Log.Write($"settings: {path} {why}; kept it as {Path.GetFileName(aside)} and started with empty progress");
        Notice($"Saved progress could not be read and was reset; the old file is kept as {Path.GetFileName(aside)}.");
    }

    string AsideName(string prefix)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = Path.Combine(folder!, $"{prefix}{stamp}.json");
        for (int n = 1; files.FileExists(name); n++) name = Path.Combine(folder!, $"{prefix}{stamp}-{n}.json");
        return name;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var kv in values) sb.Append(kv.Key).Append('=').Append(kv.Value.kind == Kind.String ? kv.Value.s : kv.Value.kind == Kind.Int ? kv.Value.i : kv.Value.f).Append(' ');
        return sb.ToString();
    }
}

/// <summary>Static facade over the current store, as the game's components use it.</summary>
public static class Prefs
{
    static StoredSettings S => StoredSettings.Current;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Flush();
}

// StoredSettings — the persistent key-value store of ints, floats and strings that keeps the player's progress.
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
    public const float MinSecondsBetweenWrites = 1f;

    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly string? folder;
    bool dirty;
    float lastWrite = float.NegativeInfinity;
    float lastTick;

    /// <summary>The store game code reaches through <see cref="Prefs"/>; the newest host sets it.</summary>
    public static StoredSettings Current { get; set; } = InMemory();

    /// <summary>Counts the times the file was written (for the debounce check and diagnostics).</summary>
    public int WriteCount { get; private set; }

    public string? FilePath => folder is null ? null : Path.Combine(folder, FileName);

    StoredSettings(string? folder) => this.folder = folder;

    public static StoredSettings InMemory() => new(null);

    /// <summary>Opens the store in <paramref name="folder"/>; a file that cannot be read is kept aside and the store starts empty.</summary>
    public static StoredSettings OpenFile(string folder)
    {
        Directory.CreateDirectory(folder);
        var store = new StoredSettings(folder);
        store.Load();
        return store;
    }

    /// <summary>The data folder: the option, else QUORVALE_DATA_DIR, else $XDG_DATA_HOME/quorvale, else ~/.local/share/quorvale.</summary>
    public static string ResolveDataFolder(string? optionDir)
    {
        if (!string.IsNullOrWhiteSpace(optionDir)) return Path.GetFullPath(optionDir);
        var env = Environment.GetEnvironmentVariable("QUORVALE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quorvale");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "quorvale");
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var e) ? e.kind switch
        {
            Kind.Int => e.i,
            Kind.Float => (int)e.f,
            _ => defaultValue,
        } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var e) ? e.kind switch
        {
            Kind.Float => e.f,
            Kind.Int => e.i,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var e) && e.kind == Kind.String ? e.s! : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var e) && e.kind == Kind.Int && e.i == value) return;
        values[key] = new Entry(value);
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (values.TryGetValue(key, out var e) && e.kind == Kind.Float && e.f.Equals(value)) return;
        values[key] = new Entry(value);
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (values.TryGetValue(key, out var e) && e.kind == Kind.String && e.s == value) return;
        values[key] = new Entry(value);
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Called once a frame with real time: writes pending changes at most once a second.</summary>
    public void Tick(float realTime)
    {
        lastTick = realTime;
        if (!dirty || folder is null) return;
        if (realTime - lastWrite < MinSecondsBetweenWrites) return;
        Write();
        lastWrite = realTime;
    }

    /// <summary>Writes pending changes now (scene loads, quit, dispose).</summary>
    public void Flush()
    {
        if (!dirty || folder is null) return;
        Write();
        lastWrite = lastTick;
    }

    public void Dispose() => Flush();

    void Write()
    {
        var path = FilePath!;
        var tmp = path + ".tmp";
        var bytes = Serialize();
        // Temporary file, flushed to disk, then renamed over: a crash leaves the old file or the new one, never half of one.
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, true);
        dirty = false;
        WriteCount++;
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var e = values[key];
                w.WriteStartObject(key);
                switch (e.kind)
                {
                    case Kind.Int: w.WriteString("kind", "int"); w.WriteNumber("value", e.i); break;
                    case Kind.Float:
                        w.WriteString("kind", "float");
                        // Round-trip text keeps the exact float.
                        w.WriteString("value", e.f.ToString("R", CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("kind", "string"); w.WriteString("value", e.s); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var vals = doc.RootElement.GetProperty("values");
            var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in vals.EnumerateObject())
            {
                var kind = p.Value.GetProperty("kind").GetString();
                var v = p.Value.GetProperty("value");
                loaded[p.Name] = kind switch
                {
                    "int" => new Entry(v.GetInt32()),
                    "float" => new Entry(float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)),
                    "string" => new Entry(v.GetString() ?? ""),
                    _ => throw new FormatException($"unknown kind '{kind}' for '{p.Name}'"),
                };
            }
            foreach (var kv in loaded) values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or OverflowException or IOException)
        {
            values.Clear();
            string aside = Path.Combine(folder!, $"settings.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}.json");
            for (int n = 1; File.Exists(aside); n++)
                aside = Path.Combine(folder!, $"settings.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}.json");
            File.Move(path, aside);
            Log.Write($"settings: {path} could not be read ({e.GetType().Name}); kept it as {Path.GetFileName(aside)} and started with empty progress");
        }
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

// ServiceConfig — the addresses and share title the game ships in config/services.json.
using System.Text.Json;
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class ServiceConfig
{
    public const string FileName = "services.json";

    /// <summary>Entry names the menu's buttons use.</summary>
    public const string Store = "store", Developer = "developer", Privacy = "privacy", Brackwater = "Brackwater", Mirelode = "Mirelode";

    public string shareTitle = "Quorvale";
    readonly Dictionary<string, string> links = new(StringComparer.Ordinal);

    static ServiceConfig? shipped;

    /// <summary>The configuration next to the program (config/services.json), read once.</summary>
    public static ServiceConfig Shipped => shipped ??= Load(Path.Combine(AppContext.BaseDirectory, "config", FileName));

    public IReadOnlyDictionary<string, string> Links => links;

    /// <summary>The address of an entry; false for an unknown entry.</summary>
    public bool TryGet(string entry, out string url) => links.TryGetValue(entry, out url!);

    /// <summary>Reads a configuration file; a missing or malformed file gives an empty one and a log line.</summary>
    public static ServiceConfig Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write($"services: cannot read {path} ({e.Message}); no addresses will be opened");
            return new ServiceConfig();
        }
        catch (JsonException e)
        {
            Log.Write($"services: {path} is malformed ({e.Message}); no addresses will be opened");
            return new ServiceConfig();
        }
    }

    /// <summary>Parses the configuration text; entries that are not https addresses are dropped with a log line.</summary>
    public static ServiceConfig Parse(string json)
    {
        var cfg = new ServiceConfig();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        if (root.TryGetProperty("shareTitle", out var t) && t.ValueKind == JsonValueKind.String)
            cfg.shareTitle = t.GetString() ?? cfg.shareTitle;
        if (root.TryGetProperty("links", out var l) && l.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in l.EnumerateObject())
            {
                string? url = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                if (!PlatformServices.IsSafeAddress(url))
                {
                    Log.Write($"services: entry '{p.Name}' is not an https address and is ignored");
                    continue;
                }
                cfg.links[p.Name] = url!;
            }
        }
        return cfg;
    }

    /// <summary>Lets this configuration's addresses, and only these, through the host's services.</summary>
    public void AllowOn(PlatformServices services)
    {
        foreach (var kv in links) services.Allow(kv.Value);
    }
}

// ServiceConfig — what the game ships in config/services.json: addresses, share title, service ids and the house promotions.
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
    readonly Dictionary<string, string> adIds = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> gameServiceIds = new(StringComparer.Ordinal);
    readonly List<HousePromotion> promotions = new();

    static ServiceConfig? shipped;
    static readonly object shippedGate = new();

    /// <summary>The configuration next to the program (config/services.json), read once; a read under way is waited for.</summary>
    public static ServiceConfig Shipped
    {
        get
        {
            if (Volatile.Read(ref shipped) is { } s) return s;
            lock (shippedGate) return shipped ??= Load(Path.Combine(AppContext.BaseDirectory, "config", FileName));
        }
    }

    /// <summary>
    /// Reads the shipped configuration on a worker thread and paints the promoted games' pictures, so neither the
    /// host's set-up nor the title's first frame waits for them.
    /// </summary>
    public static void ReadAhead() => ThreadPool.QueueUserWorkItem(static _ => HouseArt.PaintAll(Shipped));

    public IReadOnlyDictionary<string, string> Links => links;

    /// <summary>The ad start-up's ids by field name ("BannerId", "adappid", ...).</summary>
    public IReadOnlyDictionary<string, string> AdIds => adIds;

    /// <summary>Game-services identifiers by constant name.</summary>
    public IReadOnlyDictionary<string, string> GameServiceIds => gameServiceIds;

    /// <summary>The promoted games that have a configured page; the house ads show only these.</summary>
    public IReadOnlyList<HousePromotion> Promotions => promotions;

    /// <summary>An ad start-up id; empty when not configured.</summary>
    public string AdId(string field) => adIds.TryGetValue(field, out var v) ? v : "";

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
        ReadStrings(root, "ads", cfg.adIds);
        ReadStrings(root, "gameServiceIds", cfg.gameServiceIds);
        if (root.TryGetProperty("promotions", out var promos) && promos.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in promos.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                var p = new HousePromotion
                {
                    game = Str(e, "game", ""),
                    headline = Str(e, "headline", ""),
                    tagline = Str(e, "tagline", ""),
                    callToAction = Str(e, "callToAction", "SEE THE GAME"),
                    advertiser = Str(e, "advertiser", ""),
                };
                if (p.headline.Length == 0) p.headline = p.game;
                // A promotion is only worth showing when its click can open the game's page.
                if (!cfg.links.ContainsKey(p.game))
                {
                    Log.Write($"services: promotion '{p.game}' has no configured page and is ignored");
                    continue;
                }
                cfg.promotions.Add(p);
            }
        }
        return cfg;
    }

    static void ReadStrings(JsonElement root, string name, Dictionary<string, string> into)
    {
        if (!root.TryGetProperty(name, out var o) || o.ValueKind != JsonValueKind.Object) return;
        foreach (var p in o.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) into[p.Name] = p.Value.GetString() ?? "";
    }

    static string Str(JsonElement e, string name, string def) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? def : def;

    /// <summary>Lets this configuration's addresses, and only these, through the host's services.</summary>
    public void AllowOn(PlatformServices services)
    {
        foreach (var kv in links) services.Allow(kv.Value);
    }
}

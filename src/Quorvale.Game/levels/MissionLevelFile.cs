// MissionLevelFile — the content of one mission scene as data: the area's look, its shared props and its five levels.
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quorvale.Platform;

namespace Quorvale.Game.Levels;

public sealed class MissionLevelFile
{
    public const int LevelsPerScene = 5;

    public string file = "";
    public string scene = "";
    public string area = "";
    public AreaLook look = new();
    public List<PropGroup> props = new();
    public List<LevelData> levels = new();

    public sealed class AreaLook
    {
        /// <summary>Side of the square terrain, in metres, centred on the origin.</summary>
        public float size = 400f;
        public float height = 30f;
        public int seed = 1;
        /// <summary>Broad hills: amplitude (share of height) and features per side.</summary>
        public float hills = 0.5f, frequency = 4f;
        /// <summary>Fine bumps, as a share of height.</summary>
        public float detail = 0.1f;
        /// <summary>Ridged (dune or crest) share of the broad hills, 0 to 1.</summary>
        public float ridges;
        /// <summary>Rise towards the edges that closes the world in, as a share of height.</summary>
        public float rim = 0.6f;
        /// <summary>Radius of the flattened play area in the middle, in metres.</summary>
        public float flatRadius = 60f;
        public Color lowColor, highColor, steepColor;
        public SurfacePattern pattern = SurfacePattern.Noise;
        public Color ambient, fog, skyTop, skyHorizon, sunColor;
        public float fogDensity = 0.01f;
        public float sunPitch = 50f, sunYaw = -30f, sunIntensity = 1f;
    }

    /// <summary>Either a scatter of <see cref="count"/> props between two distances from the centre, or one prop at a point.</summary>
    public sealed class PropGroup
    {
        public string kind = "";
        public int count = 1;
        public int seed = 1;
        public float minScale = 1f, maxScale = 1f;
        public float minDistance, maxDistance = 150f;
        /// <summary>Fixed place (x, z) and yaw, when <see cref="placed"/>.</summary>
        public bool placed;
        public Vector2 at;
        public float yaw;
    }

    public sealed class LevelData
    {
        public string name = "";
        /// <summary>Start position on the ground (x, z) and facing (yaw, degrees).</summary>
        public Vector2 start;
        public float yaw;
        public int kills;
        public string briefing = "";
        // Filled by later content: kept as data until their readers exist.
        public List<JsonElement> enemies = new(), routes = new(), emplacements = new(), pickups = new();
        /// <summary>The level's own crates, barrels, mines and hanging loads, which shots and blasts act on.</summary>
        public List<LevelProp> props = new();
    }

    /// <summary>One breakable, explosive or falling thing of a level, standing on the ground at (x, z).</summary>
    public sealed class LevelProp
    {
        public string kind = "";
        public Vector2 at;
        public float yaw;
    }

    /// <summary>Level prop kinds the level builder knows how to make.</summary>
    public static readonly string[] LevelPropKinds = ["crate", "barrel", "mine", "hangingLoad"];

    /// <summary>How far inside the area's edge a level prop must stand, in metres.</summary>
    public const float LevelPropMargin = 10f;

    /// <summary>Prop kinds the scene builders know how to make.</summary>
    public static readonly string[] PropKinds =
    [
        "tree", "palm", "bush", "rock", "hut", "pine", "radarDish", "bunker", "mast", "fence",
        "oilTank", "pumpJack", "barrels", "shed", "pipe", "snowPine", "drift", "cabin", "iceRock", "crate",
    ];

    /// <summary>Reads the level file shipped with the game for a mission scene ("Mission1" → Mission1.json).</summary>
    public static MissionLevelFile LoadEmbedded(string sceneName)
    {
        string fileName = sceneName + ".json";
        var asm = typeof(MissionLevelFile).Assembly;
        using var stream = asm.GetManifestResourceStream("levels/" + fileName)
            ?? throw new LevelFileException(fileName, 0, "(file)", "not shipped with the game");
        using var reader = new StreamReader(stream);
        return Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>Parses and checks a level file; any fault throws <see cref="LevelFileException"/>.</summary>
    public static MissionLevelFile Parse(string fileName, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, 0, "(file)", "not valid JSON: " + e.Message);
        }
        using (doc)
        {
            var r = new Reader(fileName);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFileException(fileName, 0, "(file)", "must be a JSON object");
            var f = new MissionLevelFile { file = fileName };
            f.scene = r.String(root, "scene", 0);
            f.area = r.String(root, "area", 0);
            f.look = ReadLook(r, r.Object(root, "look", 0));

            var props = r.Array(root, "props", 0);
            int pi = 0;
            foreach (var p in props.EnumerateArray())
            {
                f.props.Add(ReadProp(r, p, $"props[{pi}]"));
                pi++;
            }

            var levels = r.Array(root, "levels", 0);
            if (levels.GetArrayLength() != LevelsPerScene)
                throw new LevelFileException(fileName, 0, "levels", $"must hold exactly {LevelsPerScene} levels, found {levels.GetArrayLength()}");
            int li = 1;
            foreach (var l in levels.EnumerateArray())
            {
                f.levels.Add(ReadLevel(r, l, li, f.look.size));
                li++;
            }
            return f;
        }
    }

    static AreaLook ReadLook(Reader r, JsonElement o)
    {
        var a = new AreaLook
        {
            size = r.Number(o, "look.size", 0, 50f, 2000f),
            height = r.Number(o, "look.height", 0, 0f, 500f),
            seed = r.Int(o, "look.seed", 0, int.MinValue),
            hills = r.Number(o, "look.hills", 0, 0f, 2f),
            frequency = r.Number(o, "look.frequency", 0, 0.1f, 64f),
            detail = r.Number(o, "look.detail", 0, 0f, 2f),
            ridges = r.Number(o, "look.ridges", 0, 0f, 1f),
            rim = r.Number(o, "look.rim", 0, 0f, 4f),
            flatRadius = r.Number(o, "look.flatRadius", 0, 0f, 1000f),
            lowColor = r.Colour(o, "look.lowColor", 0),
            highColor = r.Colour(o, "look.highColor", 0),
            steepColor = r.Colour(o, "look.steepColor", 0),
            ambient = r.Colour(o, "look.ambient", 0),
            fog = r.Colour(o, "look.fog", 0),
            fogDensity = r.Number(o, "look.fogDensity", 0, 0f, 1f),
            skyTop = r.Colour(o, "look.skyTop", 0),
            skyHorizon = r.Colour(o, "look.skyHorizon", 0),
            sunColor = r.Colour(o, "look.sunColor", 0),
            sunPitch = r.Number(o, "look.sunPitch", 0, -90f, 90f),
            sunYaw = r.Number(o, "look.sunYaw", 0, -360f, 360f),
            sunIntensity = r.Number(o, "look.sunIntensity", 0, 0f, 4f),
        };
        string pattern = r.String(o, "look.pattern", 0);
        if (!Enum.TryParse(pattern, false, out a.pattern))
            throw new LevelFileException(r.file, 0, "look.pattern", $"unknown pattern '{pattern}'");
        return a;
    }

    static PropGroup ReadProp(Reader r, JsonElement o, string path)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, 0, path, "must be an object");
        var g = new PropGroup { kind = r.String(o, path + ".kind", 0) };
        if (Array.IndexOf(PropKinds, g.kind) < 0) throw new LevelFileException(r.file, 0, path + ".kind", $"unknown prop kind '{g.kind}'");
        if (o.TryGetProperty("at", out _))
        {
            g.placed = true;
            g.at = r.Pair(o, path + ".at", 0);
            g.yaw = r.OptionalNumber(o, path + ".yaw", 0, 0f, -360f, 360f);
            g.minScale = g.maxScale = r.OptionalNumber(o, path + ".scale", 0, 1f, 0.05f, 50f);
        }
        else
        {
            g.count = r.Int(o, path + ".count", 0, 1, 500);
            g.seed = r.Int(o, path + ".seed", 0, int.MinValue);
            var s = r.Pair(o, path + ".scale", 0);
            var d = r.Pair(o, path + ".distance", 0);
            if (s.X <= 0f || s.Y < s.X) throw new LevelFileException(r.file, 0, path + ".scale", "must be [min, max] with 0 < min <= max");
            if (d.X < 0f || d.Y < d.X) throw new LevelFileException(r.file, 0, path + ".distance", "must be [min, max] with 0 <= min <= max");
            g.minScale = s.X; g.maxScale = s.Y;
            g.minDistance = d.X; g.maxDistance = d.Y;
        }
        return g;
    }

    static LevelData ReadLevel(Reader r, JsonElement o, int level, float areaSize)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, "(level)", "must be an object");
        var d = new LevelData
        {
            name = r.String(o, "name", level),
            start = r.Pair(o, "start", level),
            yaw = r.Number(o, "yaw", level, -360f, 360f),
            kills = r.Int(o, "kills", level, 1, 500),
            briefing = r.String(o, "briefing", level),
        };
        d.enemies = r.List(o, "enemies", level);
        d.routes = r.List(o, "routes", level);
        d.emplacements = r.List(o, "emplacements", level);
        d.pickups = r.List(o, "pickups", level);
        var props = r.Array(o, "props", level);
        int pi = 0;
        foreach (var p in props.EnumerateArray())
        {
            d.props.Add(ReadLevelProp(r, p, level, $"props[{pi}]", areaSize));
            pi++;
        }
        return d;
    }

    static LevelProp ReadLevelProp(Reader r, JsonElement o, int level, string path, float areaSize)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
        var p = new LevelProp { kind = r.String(o, path + ".kind", level) };
        if (Array.IndexOf(LevelPropKinds, p.kind) < 0)
            throw new LevelFileException(r.file, level, path + ".kind", $"unknown level prop kind '{p.kind}' (known: {string.Join(", ", LevelPropKinds)})");
        p.at = r.Pair(o, path + ".at", level);
        float half = areaSize * 0.5f - LevelPropMargin;
        if (MathF.Abs(p.at.X) > half || MathF.Abs(p.at.Y) > half)
            throw new LevelFileException(r.file, level, path + ".at", $"must lie within {half} m of the centre on both axes, found [{p.at.X}, {p.at.Y}]");
        p.yaw = r.OptionalNumber(o, path + ".yaw", level, 0f, -360f, 360f);
        return p;
    }

    /// <summary>Field readers that fail with the file, level and field named.</summary>
    readonly struct Reader
    {
        public readonly string file;
        public Reader(string file) => this.file = file;

        static string Leaf(string path) { int i = path.LastIndexOf('.'); return i < 0 ? path : path[(i + 1)..]; }

        JsonElement Get(JsonElement o, string path, int level)
        {
            if (!o.TryGetProperty(Leaf(path), out var v)) throw new LevelFileException(file, level, path, "is missing");
            return v;
        }

        public JsonElement Object(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, level, path, "must be an object");
            return v;
        }

        public JsonElement Array(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Array) throw new LevelFileException(file, level, path, "must be a list");
            return v;
        }

        public List<JsonElement> List(JsonElement o, string path, int level)
        {
            var list = new List<JsonElement>();
            foreach (var e in Array(o, path, level).EnumerateArray()) list.Add(e.Clone());
            return list;
        }

        public string String(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.String) throw new LevelFileException(file, level, path, "must be a text");
            return v.GetString() ?? "";
        }

        public float Number(JsonElement o, string path, int level, float min, float max)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Number) throw new LevelFileException(file, level, path, "must be a number");
            float f = v.GetSingle();
            if (!float.IsFinite(f) || f < min || f > max) throw new LevelFileException(file, level, path, $"must be between {min} and {max}, found {f}");
            return f;
        }

        public float OptionalNumber(JsonElement o, string path, int level, float fallback, float min, float max) =>
            o.TryGetProperty(Leaf(path), out _) ? Number(o, path, level, min, max) : fallback;

        public int Int(JsonElement o, string path, int level, int min, int max = int.MaxValue)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new LevelFileException(file, level, path, "must be a whole number");
            if (i < min || i > max) throw new LevelFileException(file, level, path, $"must be between {min} and {max}, found {i}");
            return i;
        }

        public Vector2 Pair(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
                || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
                throw new LevelFileException(file, level, path, "must be a pair of numbers [a, b]");
            var p = new Vector2(v[0].GetSingle(), v[1].GetSingle());
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new LevelFileException(file, level, path, "must be finite");
            return p;
        }

        public Color Colour(JsonElement o, string path, int level)
        {
            string s = String(o, path, level);
            if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint rgb))
                throw new LevelFileException(file, level, path, $"must be a colour \"#rrggbb\", found \"{s}\"");
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        }
    }
}

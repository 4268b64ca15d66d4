// MissionLevelFile — the content of one mission scene as data: the area's look, its shared props and its five levels.
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Quorvale.Platform;

namespace Quorvale.Game.Levels;

public sealed partial class MissionLevelFile
{
    /// <summary>
    /// Ties several things together: Parse demands exactly this many levels, the weather block must
    /// name as many, and a level's game-wide number is worked out from it. Changing it also means
    /// changing the five-entry default of the weather field and the tank levels 5, 10, 15 and 20,
    /// which are written out as plain numbers.
    /// </summary>
    public const int LevelsPerScene = 5;

    // ---------- what a file may hold ----------

    /// <summary>
    /// The field names each kind of object may carry. Any other name is refused, naming it: a misspelt optional
    /// field would otherwise fall back to its default without a word. A new field goes in its kind's row here.
    /// </summary>
    public static readonly Dictionary<string, string[]> KnownFields = new()
    {
        ["file"] = ["scene", "area", "look", "bounds", "river", "weather", "props", "levels"],
        ["look"] =
        [
            "size", "height", "seed", "hills", "frequency", "detail", "ridges", "rim", "flatRadius",
            "lowColor", "highColor", "steepColor", "pattern", "ambient", "fog", "fogDensity",
            "skyTop", "skyHorizon", "sunColor", "sunPitch", "sunYaw", "sunIntensity",
        ],
        ["bounds"] = ["min", "max", "fence"],
        ["river"] = ["points", "width", "fords", "fordWidth"],
        ["prop"] = ["kind", "at", "yaw", "scale", "count", "seed", "distance"],
        ["level"] = ["name", "start", "yaw", "kills", "briefing", "skill", "enemies", "routes", "spawners", "emplacements", "scripted", "pickups", "props"],
        ["skill"] = ["hitPoints", "damage", "fireRate", "delayShootTime", "shotDuration", "burstShots", "randomShots", "attackRange", "shootRange", "listenRange"],
        ["enemy"] = ["at", "yaw", "tag", "route", "firstWaypoint", "patrolOnce", "walk", "hunt", "animator", "chance", "faction"],
        ["route"] = ["name", "points"],
        ["spawner"] = ["points", "waves", "perWave", "maxAlive", "interval", "delay", "hunt", "route", "firstWaypoint"],
        ["emplacement"] = ["kind", "at", "yaw", "reload", "range", "zoneAt", "zoneSize", "radius", "height"],
        ["scripted"] = ["kind", "points"],
        ["levelProp"] = ["kind", "at", "yaw"],
        ["pickup"] = ["kind", "at", "yaw"],
    };

    /// <summary>
    /// The most entries each list may hold: far above what a level needs, low enough that a runaway file is
    /// refused instead of building for minutes.
    /// </summary>
    public static readonly Dictionary<string, int> MaxCount = new()
    {
        ["props"] = 400,              // prop groups of a scene
        ["props.count"] = 1000,       // props one scattered group makes
        ["props.total"] = 6000,       // scattered props of a scene in all
        ["levelProps"] = 1000,
        ["enemies"] = 128,
        ["routes"] = 64,
        ["routes.points"] = 256,
        ["spawners"] = 32,
        ["spawners.points"] = 64,
        ["emplacements"] = 8,
        ["scripted"] = 32,
        ["pickups"] = 400,
        ["text"] = 4000,              // characters of a name or a briefing
    };

    /// <summary>The mission scenes a file may describe.</summary>
    public static readonly string[] SceneNames = ["Mission1", "Mission2", "Mission3", "Mission4"];

    /// <summary>
    /// The name handed to Parse, such as "Mission1.json". It is more than a label: the same name
    /// goes into each error message, and a trailing number in it decides which scene the file must
    /// describe and which game-wide level numbers it holds.
    /// </summary>
    public string file = "";
    /// <summary>
    /// One of SceneNames after parsing. When the file name carries a scene number, the two have
    /// been checked to agree.
    /// </summary>
    public string scene = "";
    public string area = "";
    /// <summary>
    /// Read before the bounds, props and levels, because its size sets how far from the centre
    /// their positions may lie.
    /// </summary>
    public AreaLook look = new();
    public AreaBounds bounds = new();
    /// <summary>
    /// The area's shared scenery, in file order. Props that belong to a single level are in that
    /// level's own props list.
    /// </summary>
    public List<PropGroup> props = new();
    /// <summary>
    /// In slot order, so levels[0] is slot 1. For Mission3.json that is level 11 of the game.
    /// </summary>
    public List<LevelData> levels = new();

    /// <summary>
    /// ReadLook demands all of these fields from the file, so the initial values below matter only
    /// to a look that is built in code. A new field needs a row entry in KnownFields as well as a
    /// read in ReadLook, or files that use it are refused.
    /// </summary>
    public sealed class AreaLook
    {
        /// <summary>Side of the square terrain, in metres, centred on the origin.</summary>
        public float size = 400f;
        /// <summary>
        /// The measure behind the shares below: with a height of 30, a rim of 0.6 stands for a rise
        /// of 18 and a detail of 0.1 for bumps of 3.
        /// </summary>
        public float height = 30f;
        /// <summary>
        /// Any whole number is accepted, negative ones included.
        /// </summary>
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
        /// <summary>
        /// Written in the file as "#rrggbb" and held here as channels from 0 to 1.
        /// </summary>
        public Color lowColor, highColor, steepColor;
        public SurfacePattern pattern = SurfacePattern.Noise;
        public Color ambient, fog, skyTop, skyHorizon, sunColor;
        public float fogDensity = 0.01f;
        public float sunPitch = 50f, sunYaw = -30f, sunIntensity = 1f;
    }

    /// <summary>
    /// The mission area on the ground (x, z): outside it the player is told to turn back; an invisible wall stands
    /// <see cref="fence"/> metres beyond each edge, so the warning band between them is all the player can reach.
    /// </summary>
    public sealed class AreaBounds
    {
        /// <summary>
        /// Opposite corners, with z held in the Y of the vector. ReadBounds makes sure max lies at
        /// least 20 m beyond min on both axes, so a parsed area is never empty or turned inside
        /// out.
        /// </summary>
        public Vector2 min = new(-150f, -150f), max = new(150f, 150f);
        public float fence = DefaultFence;

        /// <summary>
        /// The edges count as inside, so a point exactly on min or max passes the level checks.
        /// </summary>
        public bool Contains(float x, float z) => x >= min.X && x <= max.X && z >= min.Y && z <= max.Y;
    }

    /// <summary>
    /// Serves both as the field's initial value and as the fallback in ReadBounds, so the two
    /// cannot drift apart.
    /// </summary>
    public const float DefaultFence = 8f;

    /// <summary>Either a scatter of <see cref="count"/> props between two distances from the centre, or one prop at a point.</summary>
    public sealed class PropGroup
    {
        public string kind = "";
        /// <summary>
        /// Stays 1 for a placed prop. ReadProp reads it only for a scatter, where it also counts
        /// towards the scene's total.
        /// </summary>
        public int count = 1;
        public int seed = 1;
        /// <summary>
        /// For a placed prop both hold the same value, the single "scale" number of the file; a
        /// scatter gives them as a [min, max] pair.
        /// </summary>
        public float minScale = 1f, maxScale = 1f;
        /// <summary>
        /// Distances from the centre in metres, used by a scatter only; a placed prop leaves them
        /// at these initial values.
        /// </summary>
        public float minDistance, maxDistance = 150f;
        /// <summary>Fixed place (x, z) and yaw, when <see cref="placed"/>.</summary>
        public bool placed;
        public Vector2 at;
        public float yaw;
    }

    /// <summary>
    /// One level slot. ReadLevel fills it from the level's own object, except for the weather,
    /// which Parse copies in afterwards from the list at the top of the file.
    /// </summary>
    public sealed class LevelData
    {
        public string name = "";
        /// <summary>Start position on the ground (x, z) and facing (yaw, degrees).</summary>
        public Vector2 start;
        public float yaw;
        /// <summary>
        /// The kill quota, 1 to 500. ReadLevel refuses a quota above SureSoldiers, so a level that
        /// loads can be finished without lucky spawns.
        /// </summary>
        public int kills;
        public string briefing = "";
        /// <summary>What the sky does in this level: one of <see cref="WeatherKinds"/>.</summary>
        public string weather = "clear";
        /// <summary>How this level's soldiers fight, unless a soldier says otherwise.</summary>
        public SkillData skill = new();
        public List<EnemyData> enemies = new();
        /// <summary>
        /// Enemies and spawners refer to these by name, so names are unique and not empty within a
        /// level.
        /// </summary>
        public List<RouteData> routes = new();
        public List<SpawnerData> spawners = new();
        /// <summary>The tank (levels 5, 10, 15, 20) or the helicopter that fights this level.</summary>
        public List<EmplacementData> emplacements = new();
        /// <summary>Simple loop walkers: soldiers, sniper-only targets and tanks.</summary>
        public List<ScriptedData> scripted = new();
        /// <summary>Medic kits, the health crate and towers, each at its own place.</summary>
        public List<Pickup> pickups = new();

        /// <summary>Soldiers that are always there plus those that waves always bring: what the quota can count on.</summary>
        public int SureSoldiers
        {
            // Worked out afresh on each read, so it follows later changes to the lists. ReadLevel
            // may use it only once enemies and spawners are filled in.
            get
            {
                int n = 0;
                // A soldier with a chance below 1 may not appear, so it adds nothing, however high
                // the chance.
                foreach (var e in enemies) if (e.chance >= 1f) n++;
                // Four certain posts, one post at chance 0.5 and a spawner of 3 waves of 2 give 4
                // + 6 = 10: a quota of 10 passes and 11 is refused. An endless spawner adds
                // nothing, since no finite number of its soldiers can be counted on.
                foreach (var sp in spawners) if (sp.waves > 0) n += sp.waves * sp.perWave;
                return n;
            }
        }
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

    /// <summary>A level's soldier skill: every field optional, falling back to the defaults.</summary>
    public sealed class SkillData
    {
        /// <summary>
        /// These initial values are the real defaults: ReadSkill passes them on as its fallbacks,
        /// so a change here reaches each level that leaves the field out. Raising attackRange also
        /// widens the ring around the start that soldiers must keep out of.
        /// </summary>
        public float hitPoints = 100f, damage = 3f, fireRate = 0.12f, delayShootTime = 0.6f, shotDuration = 1.2f;
        public int burstShots = 2, randomShots = 2;
        public float attackRange = 45f, shootRange = 35f, listenRange = 40f;
    }

    /// <summary>A soldier on a post (x, z) or walking a named route of its level.</summary>
    public sealed class EnemyData
    {
        public Vector2 at;
        public float yaw;
        public string tag = "Guard";
        public string route = "";
        /// <summary>
        /// Counted from 1, not 0: the first point of the route is waypoint 1.
        /// </summary>
        public int firstWaypoint = 1;
        /// <summary>
        /// ReadEnemy repeats these defaults, and those of chance and faction, as its own fallbacks.
        /// Changing a default here alone has no effect on levels read from a file; change both.
        /// </summary>
        public bool patrolOnce, walk = true, hunt, animator;
        /// <summary>
        /// Spawn chance from 0 to 1. Only a soldier at 1 counts towards the kill quota.
        /// </summary>
        public float chance = 1f;
        public int faction = 2;
    }

    /// <summary>A patrol route: waypoints (x, z) in walking order.</summary>
    public sealed class RouteData
    {
        public string name = "";
        public List<Vector2> points = new();
    }

    /// <summary>A run-time source of soldiers: waves that start when the briefing closes.</summary>
    public sealed class SpawnerData
    {
        public List<Vector2> points = new();
        /// <summary>Waves in all; 0 = endless (counts nothing towards the quota).</summary>
        public int waves = 1, perWave = 2, maxAlive = 4;
        /// <summary>
        /// In ReadSpawner these defaults, like those of waves, perWave and maxAlive, are written a
        /// second time as fallbacks, so the two places must be changed together.
        /// </summary>
        public float interval = 12f, delay = 5f;
        public bool hunt;
        public string route = "";
        public int firstWaypoint = 1;
    }

    /// <summary>A fighting vehicle: "tank" stands at <see cref="at"/> and wakes in its zone; "helicopter" circles <see cref="at"/>.</summary>
    public sealed class EmplacementData
    {
        public string kind = "";
        public Vector2 at;
        /// <summary>
        /// The reload and range here are the tank's defaults. ReadEmplacement picks other fallbacks
        /// for a helicopter, 3 and 260, and reads radius and height for a helicopter only.
        /// </summary>
        public float yaw, radius = 30f, height = 22f, reload = 4f, range = 180f;
        /// <summary>
        /// Centre and full side lengths of the zone, read for a tank only; a helicopter leaves both
        /// at zero.
        /// </summary>
        public Vector2 zoneAt, zoneSize;
    }

    /// <summary>A scripted enemy walking the loop a, b, c, d.</summary>
    public sealed class ScriptedData
    {
        public string kind = "";
        /// <summary>
        /// Exactly four points after parsing.
        /// </summary>
        public List<Vector2> points = new();
    }

    public static readonly string[] EmplacementKinds = ["tank", "helicopter"];
    public static readonly string[] ScriptedKinds = ["soldier", "sniperTarget", "tank"];

    /// <summary>The levels whose tank wakes with two kills left.</summary>
    public static bool IsTankLevel(int levelNumber) => levelNumber is 5 or 10 or 15 or 20;

    /// <summary>Enemy tags a level may give its soldiers.</summary>
    public static readonly string[] EnemyTags = ["Guard", "Killed"];

    /// <summary>Level prop kinds the level builder knows how to make.</summary>
    public static readonly string[] LevelPropKinds = ["crate", "barrel", "mine", "hangingLoad"];

    /// <summary>How far inside the area's edge a level prop must stand, in metres.</summary>
    public const float LevelPropMargin = 10f;

    /// <summary>Prop kinds the scene builders know how to make.</summary>
    public static readonly string[] PropKinds =
    [
        "tree", "palm", "bush", "rock", "hut", "pine", "radarDish", "bunker", "mast", "fence",
        "oilTank", "pumpJack", "barrels", "shed", "pipe", "snowPine", "drift", "cabin", "iceRock", "crate", "canopyTree",
    ];

    /// <summary>Reads the level file shipped with the game for a mission scene ("Mission1" → Mission1.json).</summary>
    public static MissionLevelFile LoadEmbedded(string sceneName)
    {
        // The resource is looked up as "levels/Mission1.json" for "Mission1", so the name under
        // which the build embeds the file has to match this form exactly, case included.
        string fileName = sceneName + ".json";
        var asm = typeof(MissionLevelFile).Assembly;
        // A resource that does not exist comes back as null rather than as an exception. Turning
        // it into a LevelFileException gives callers one kind of failure to handle for both an
        // absent and a malformed level file.
        using var stream = asm.GetManifestResourceStream("levels/" + fileName)
            ?? throw new LevelFileException(fileName, 0, "(file)", "not shipped with the game");
        using var reader = new StreamReader(stream);
        return Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>Parses and checks a level file; any fault throws <see cref="LevelFileException"/>.</summary>
    public static MissionLevelFile Parse(string fileName, string json)
    {
        // Declared outside the try so that only the JSON syntax errors are translated there.
        // Faults in the content are raised further down as LevelFileException already and pass
        // through unchanged.
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are not strict JSON; allowing them lets level files be
            // annotated and edited by hand.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, 0, "(file)", "not valid JSON: " + e.Message);
        }
        // The elements read below are views into the document and are no longer usable once it is
        // disposed. The result therefore holds only strings, numbers, vectors and colours, never a
        // JsonElement; a new field must copy its value out in the same way.
        using (doc)
        {
            var r = new Reader(fileName);
            var root = doc.RootElement;
            // Looking up a property on anything but an object throws an InvalidOperationException,
            // so the kind is tested first, here and wherever a list entry is read. That keeps a
            // file such as "[]" within the LevelFileException rule.
            if (root.ValueKind != JsonValueKind.Object) throw new LevelFileException(fileName, 0, "(file)", "must be a JSON object");
            var f = new MissionLevelFile { file = fileName };
            // Unknown names are refused before any field is read, so a misspelt "levels" is
            // reported as an unknown field and not as a missing one.
            r.OnlyKnown(root, "file", "", 0);
            f.scene = r.String(root, "scene", 0);
            if (Array.IndexOf(SceneNames, f.scene) < 0)
                throw new LevelFileException(fileName, 0, "scene", $"unknown scene '{f.scene}' (known: {string.Join(", ", SceneNames)})");
            // Mission2.json that names "Mission1" is refused, because level numbers come from the
            // file name and would disagree with the scene. A file name without a scene number
            // skips this test.
            if (SceneNumber(fileName) is int own && f.scene != "Mission" + own)
                throw new LevelFileException(fileName, 0, "scene", $"names '{f.scene}', but the file is that of Mission{own}");
            f.area = r.String(root, "area", 0);
            f.look = ReadLook(r, r.Object(root, "look", 0));
            // Needs the terrain size from the look just read, to keep the wall on the ground.
            f.bounds = ReadBounds(r, r.Object(root, "bounds", 0), f.look.size);
            // Must run after the look, whose size limits the river's points, and before the
            // levels, which take their weather from the list it fills.
            ReadAreaExtras(r, root, f);

            var props = r.Array(root, "props", 0, MaxCount["props"]);
            // Two counters: pi is the index used in error paths, and scattered is the running sum
            // of props from scatter groups.
            int pi = 0, scattered = 0;
            foreach (var p in props.EnumerateArray())
            {
                var g = ReadProp(r, p, $"props[{pi}]", f.look.size);
                // The placed test comes first, so a single prop adds nothing to the sum. Six
                // groups of 1000 reach 6000 exactly and pass; one more scattered prop makes 6001
                // and is refused. The cap for a single group alone would still allow 400 groups of
                // 1000.
                if (!g.placed && (scattered += g.count) > MaxCount["props.total"])
                    throw new LevelFileException(fileName, 0, $"props[{pi}].count", $"brings the scattered props to more than {MaxCount["props.total"]}");
                f.props.Add(g);
                pi++;
            }

            var levels = r.Array(root, "levels", 0);
            // Both fewer and more are refused: the number of a level depends on its slot, so a
            // missing one would shift those behind it.
            if (levels.GetArrayLength() != LevelsPerScene)
                throw new LevelFileException(fileName, 0, "levels", $"must hold exactly {LevelsPerScene} levels, found {levels.GetArrayLength()}");
            // Slots count from 1, because 0 in a LevelFileException means a fault outside the
            // levels.
            int li = 1;
            foreach (var l in levels.EnumerateArray())
            {
                f.levels.Add(ReadLevel(r, l, li, f.look.size));
                // A second, tighter test: ReadLevel has only held positions to the terrain, while
                // this one holds them to the mission bounds.
                CheckInsideBounds(r, f.levels[^1], li, f.bounds);
                // Slot 1 takes weather[0]. Without a weather block the list still holds "clear"
                // for each slot, so the index is in range either way.
                f.levels[^1].weather = f.weather[li - 1];
                li++;
            }
            return f;
        }
    }

    static AreaLook ReadLook(Reader r, JsonElement o)
    {
        // Called with the look object itself, while the prefix "look." makes the message name the
        // field by its full path.
        r.OnlyKnown(o, "look", "look.", 0);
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
        // Read apart from the other fields because the text has to be turned into an enum value,
        // which is written straight into the look. The case must match: "noise" is not "Noise".
        string pattern = r.String(o, "look.pattern", 0);
        // By name only: the enum parser would also take "3" or "Noise, Camo".
        if (Array.IndexOf(Enum.GetNames<SurfacePattern>(), pattern) < 0 || !Enum.TryParse(pattern, false, out a.pattern))
            throw new LevelFileException(r.file, 0, "look.pattern", $"unknown pattern '{pattern}' (known: {string.Join(", ", Enum.GetNames<SurfacePattern>())})");
        return a;
    }

    static AreaBounds ReadBounds(Reader r, JsonElement o, float areaSize)
    {
        // The river, the look and the bounds are shared by the five levels, so their faults carry
        // level 0.
        r.OnlyKnown(o, "bounds", "bounds.", 0);
        var b = new AreaBounds
        {
            min = r.Pair(o, "bounds.min", 0),
            max = r.Pair(o, "bounds.max", 0),
            fence = r.OptionalNumber(o, "bounds.fence", 0, DefaultFence, 1f, 100f),
        };
        // Covers swapped corners too: if max lies before min, the difference is negative and falls
        // below 20.
        if (b.max.X - b.min.X < 20f || b.max.Y - b.min.Y < 20f)
            throw new LevelFileException(r.file, 0, "bounds.max", "must lie at least 20 m beyond bounds.min on both axes");
        // The wall must stand on the terrain: past its edge there is no ground to walk back on.
        float half = areaSize * 0.5f;
        // On a terrain of 400 m half is 200. A min of -150 with a fence of 8 puts the wall at -158
        // and passes; a min of -195 would put it at -203, off the ground, and is refused. The max
        // side below mirrors this.
        if (b.min.X - b.fence < -half || b.min.Y - b.fence < -half)
            throw new LevelFileException(r.file, 0, "bounds.min", $"with the fence of {b.fence} m must lie within {half} m of the centre");
        if (b.max.X + b.fence > half || b.max.Y + b.fence > half)
            throw new LevelFileException(r.file, 0, "bounds.max", $"with the fence of {b.fence} m must lie within {half} m of the centre");
        return b;
    }

    /// <summary>Everything a level places, and its start, lies inside the mission area.</summary>
    static void CheckInsideBounds(Reader r, LevelData d, int level, AreaBounds b)
    {
        // Local so that it can use the bounds, level and reader without passing them each time.
        // The first point outside throws, so one run reports one fault. The Y of the point is
        // compared as z.
        void Check(Vector2 p, string path)
        {
            if (!b.Contains(p.X, p.Y))
                throw new LevelFileException(r.file, level, path, $"lies outside the mission area [{b.min.X}, {b.min.Y}] to [{b.max.X}, {b.max.Y}]");
        }
        Check(d.start, "start");
        for (int i = 0; i < d.enemies.Count; i++) Check(d.enemies[i].at, $"enemies[{i}].at");
        // Waypoints are tested one by one; since the area is a rectangle, the straight line
        // between two points inside it stays inside as well.
        for (int i = 0; i < d.routes.Count; i++)
            for (int k = 0; k < d.routes[i].points.Count; k++) Check(d.routes[i].points[k], $"routes[{i}].points[{k}]");
        for (int i = 0; i < d.spawners.Count; i++)
            for (int k = 0; k < d.spawners[i].points.Count; k++) Check(d.spawners[i].points[k], $"spawners[{i}].points[{k}]");
        for (int i = 0; i < d.emplacements.Count; i++) Check(d.emplacements[i].at, $"emplacements[{i}].at");
        for (int i = 0; i < d.scripted.Count; i++)
            for (int k = 0; k < d.scripted[i].points.Count; k++) Check(d.scripted[i].points[k], $"scripted[{i}].points[{k}]");
        for (int i = 0; i < d.props.Count; i++) Check(d.props[i].at, $"props[{i}].at");
        for (int i = 0; i < d.pickups.Count; i++) Check(d.pickups[i].at, $"pickups[{i}].at");
    }

    static PropGroup ReadProp(Reader r, JsonElement o, string path, float areaSize)
    {
        // Tested before any property is looked up, since a list may hold a number or a text where
        // a prop belongs.
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, 0, path, "must be an object");
        r.OnlyKnown(o, "prop", path + ".", 0);
        var g = new PropGroup { kind = r.String(o, path + ".kind", 0) };
        if (Array.IndexOf(PropKinds, g.kind) < 0) throw new LevelFileException(r.file, 0, path + ".kind", $"unknown prop kind '{g.kind}'");
        float half = areaSize * 0.5f;
        // The mere presence of "at" decides which of the two shapes the entry has. With it,
        // "scale" is one optional number; without it, "scale" and "distance" are required pairs,
        // and count and seed are required too.
        if (o.TryGetProperty("at", out _))
        {
            g.placed = true;
            g.at = r.PointWithin(o, path + ".at", 0, half);
            g.yaw = r.OptionalNumber(o, path + ".yaw", 0, 0f, -360f, 360f);
            // Equal ends leave a placed prop with exactly one possible scale.
            g.minScale = g.maxScale = r.OptionalNumber(o, path + ".scale", 0, 1f, 0.05f, 50f);
        }
        else
        {
            g.count = r.Int(o, path + ".count", 0, 1, MaxCount["props.count"]);
            g.seed = r.Int(o, path + ".seed", 0, int.MinValue);
            var s = r.Pair(o, path + ".scale", 0);
            var d = r.Pair(o, path + ".distance", 0);
            // A zero or negative smallest scale is refused, and so is a pair in the wrong order;
            // equal numbers are fine and mean a fixed scale.
            if (s.X <= 0f || s.Y < s.X) throw new LevelFileException(r.file, 0, path + ".scale", "must be [min, max] with 0 < min <= max");
            if (d.X < 0f || d.Y < d.X) throw new LevelFileException(r.file, 0, path + ".distance", "must be [min, max] with 0 <= min <= max");
            // Distance is measured as a radius. Up to half the side, the full circle fits on the
            // square terrain; beyond that, part of the ring would lie past an edge.
            if (d.Y > half) throw new LevelFileException(r.file, 0, path + ".distance", $"must end within the terrain, {half} m from the centre, found {d.Y}");
            g.minScale = s.X; g.maxScale = s.Y;
            g.minDistance = d.X; g.maxDistance = d.Y;
        }
        return g;
    }

    static LevelData ReadLevel(Reader r, JsonElement o, int level, float areaSize)
    {
        // The order below matters: the skill comes before the test around the start, routes before
        // the enemies and spawners that name them, and both of those before the quota test.
        // Routes, enemies, emplacements and props must be present, though the lists may be empty;
        // skill, spawners, scripted and pickups may be left out.
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, "(level)", "must be an object");
        r.OnlyKnown(o, "level", "", level);
        var d = new LevelData
        {
            name = r.String(o, "name", level),
            // On the terrain; the mission area, checked later, holds it tighter still.
            start = r.PointWithin(o, "start", level, areaSize * 0.5f),
            yaw = r.Number(o, "yaw", level, -360f, 360f),
            kills = r.Int(o, "kills", level, 1, 500),
            briefing = r.String(o, "briefing", level),
        };
        // When absent, the defaults created with LevelData stay, and their attack range of 45 is
        // what the test around the start then uses.
        if (o.TryGetProperty("skill", out _)) d.skill = ReadSkill(r, r.Object(o, "skill", level), level);
        // The limit for what the level places, 10 m short of the terrain's edge: 190 for a terrain
        // of 400 m. The start itself is read against the full 200.
        float half = areaSize * 0.5f - LevelPropMargin;
        int ri = 0;
        foreach (var e in r.Array(o, "routes", level, MaxCount["routes"]).EnumerateArray())
        {
            string path = $"routes[{ri++}]";
            if (e.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
            r.OnlyKnown(e, "route", path + ".", level);
            var route = new RouteData { name = r.String(e, path + ".name", level) };
            // An empty name would look like no route at all, since "" is what a soldier without a
            // route carries.
            if (route.name.Length == 0) throw new LevelFileException(r.file, level, path + ".name", "must not be empty");
            // Compares with the routes read so far, which is enough to find any pair of equal
            // names. References find a route by name and take the first match, so a second one
            // could never be reached.
            foreach (var other in d.routes)
                if (other.name == route.name) throw new LevelFileException(r.file, level, path + ".name", $"route '{route.name}' is named twice");
            route.points = r.Points(e, path + ".points", level, half, MaxCount["routes.points"]);
            // A reference to a route defaults to waypoint 1, which an empty route would not have.
            if (route.points.Count == 0) throw new LevelFileException(r.file, level, path + ".points", "must hold at least one waypoint");
            d.routes.Add(route);
        }
        int ei = 0;
        foreach (var e in r.Array(o, "enemies", level, MaxCount["enemies"]).EnumerateArray())
            d.enemies.Add(ReadEnemy(r, e, level, $"enemies[{ei++}]", half, d.routes));
        int si = 0;
        if (o.TryGetProperty("spawners", out _))
            foreach (var e in r.Array(o, "spawners", level, MaxCount["spawners"]).EnumerateArray())
                d.spawners.Add(ReadSpawner(r, e, level, $"spawners[{si++}]", half, d.routes));
        // Placed here because it needs the skill, enemies, routes and spawners complete. It does
        // not look at emplacements or scripted walkers, which are read later.
        CheckClearOfStart(r, d, level);
        // Has to wait until both sources of soldiers are read; earlier, the sum would come out too
        // low and refuse good levels.
        if (d.SureSoldiers < d.kills)
            throw new LevelFileException(r.file, level, "enemies",
                $"the quota of {d.kills} kills cannot be reached: only {d.SureSoldiers} soldiers are sure to be there (spawn chance 1, or finite waves)");
        // The game-wide level number: slot 2 of Mission3.json is (3 - 1) * 5 + 2 = 12, and slot 5
        // is 15, a tank level. For a file name without a scene number the slot stands in, so only
        // slot 5 counts as a tank level there.
        int number = SceneNumber(r.file) is int sn ? (sn - 1) * LevelsPerScene + level : level;
        int ci = 0;
        // The half-read level is passed along because a tank's zone is checked against its start
        // and yaw, both already set.
        foreach (var e in r.Array(o, "emplacements", level, MaxCount["emplacements"]).EnumerateArray())
            d.emplacements.Add(ReadEmplacement(r, e, level, number, $"emplacements[{ci++}]", half, d));
        int qi = 0;
        if (o.TryGetProperty("scripted", out _))
            foreach (var e in r.Array(o, "scripted", level, MaxCount["scripted"]).EnumerateArray())
            {
                string path = $"scripted[{qi++}]";
                if (e.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
                r.OnlyKnown(e, "scripted", path + ".", level);
                var q = new ScriptedData { kind = r.OneOf(e, path + ".kind", level, ScriptedKinds) };
                // Uses the game-wide number, not the slot, just as the tank rules for emplacements
                // do.
                if (q.kind == "tank" && IsTankLevel(number))
                    throw new LevelFileException(r.file, level, path + ".kind", "a scripted tank may not share a level with the tank emplacement");
                // The limit of 4 refuses longer lists inside Points; the test below then catches
                // the shorter ones.
                q.points = r.Points(e, path + ".points", level, half, 4);
                if (q.points.Count != 4) throw new LevelFileException(r.file, level, path + ".points", "must hold the four points a, b, c, d");
                d.scripted.Add(q);
            }
        // Works together with ReadEmplacement, which refuses a tank anywhere else: a level that
        // loads has a tank emplacement exactly when its number is a tank level.
        if (IsTankLevel(number) && !d.emplacements.Exists(x => x.kind == "tank"))
            throw new LevelFileException(r.file, level, "emplacements", $"level {number} needs its tank");
        d.pickups = ReadPickups(r, o, level, half);
        var props = r.Array(o, "props", level, MaxCount["levelProps"]);
        int pi = 0;
        foreach (var p in props.EnumerateArray())
        {
            d.props.Add(ReadLevelProp(r, p, level, $"props[{pi}]", areaSize));
            pi++;
        }
        return d;
    }

    /// <summary>
    /// Nothing fixed in a level may see the start while the briefing is open: posts, routes and spawn points keep
    /// beyond the attack range, and hunters only come from spawners, whose waves start when the briefing closes.
    /// </summary>
    static void CheckClearOfStart(Reader r, LevelData d, int level)
    {
        // With the default attack range of 45 this is 50 m; a level that sets 60 needs 65. Making
        // a level's soldiers see farther can therefore refuse positions that were fine before.
        float clear = d.skill.attackRange + 5f;
        void Check(Vector2 p, string path)
        {
            // Straight-line distance on the ground; height and cover play no part. A point at
            // exactly the clear distance passes.
            float dist = Vector2.Distance(p, d.start);
            if (dist < clear)
                throw new LevelFileException(r.file, level, path, $"lies {dist:0.#} m from the start; soldiers keep at least {clear} m away (attack range + 5)");
        }
        for (int i = 0; i < d.enemies.Count; i++)
        {
            // So "hunt" is a known field of an enemy but may only be false there; on a spawner it
            // may be true.
            if (d.enemies[i].hunt) throw new LevelFileException(r.file, level, $"enemies[{i}].hunt", "hunters come from spawners, whose waves start when the briefing closes");
            Check(d.enemies[i].at, $"enemies[{i}].at");
        }
        // Tests the waypoints themselves, not the stretches between them.
        for (int i = 0; i < d.routes.Count; i++)
            for (int k = 0; k < d.routes[i].points.Count; k++) Check(d.routes[i].points[k], $"routes[{i}].points[{k}]");
        for (int i = 0; i < d.spawners.Count; i++)
            for (int k = 0; k < d.spawners[i].points.Count; k++) Check(d.spawners[i].points[k], $"spawners[{i}].points[{k}]");
    }

    static int? SceneNumber(string fileName)
    {
        // "Mission3.json" holds levels 11 to 15.
        string stem = Path.GetFileNameWithoutExtension(fileName);
        // The 7 is the length of "Mission". The result is null, not an error, when the name has
        // another form or no number follows; callers then skip the scene check or fall back to the
        // slot number.
        return stem.StartsWith("Mission", StringComparison.Ordinal) && int.TryParse(stem.AsSpan(7), out int n) ? n : null;
    }

    static EmplacementData ReadEmplacement(Reader r, JsonElement o, int level, int number, string path, float half, LevelData d)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
        r.OnlyKnown(o, "emplacement", path + ".", level);
        // The kind is read first because the fallbacks and the remaining fields depend on it.
        var e = new EmplacementData { kind = r.OneOf(o, path + ".kind", level, EmplacementKinds) };
        e.at = r.PointWithin(o, path + ".at", level, half);
        e.yaw = r.OptionalNumber(o, path + ".yaw", level, 0f, -360f, 360f);
        e.reload = r.OptionalNumber(o, path + ".reload", level, e.kind == "tank" ? 4f : 3f, 0.2f, 60f);
        // The fallback follows the kind: 180 for a tank, 260 for a helicopter. A value in the file
        // overrides either, within the same limits.
        e.range = r.OptionalNumber(o, path + ".range", level, e.kind == "tank" ? 180f : 260f, 1f, 20000f);
        if (e.kind == "tank")
        {
            if (!IsTankLevel(number)) throw new LevelFileException(r.file, level, path + ".kind", "the tank fights only in levels 5, 10, 15 and 20");
            e.zoneAt = r.PointWithin(o, path + ".zoneAt", level, half);
            e.zoneSize = r.Pair(o, path + ".zoneSize", level);
            if (e.zoneSize.X <= 0f || e.zoneSize.Y <= 0f) throw new LevelFileException(r.file, level, path + ".zoneSize", "must be positive");
            // For a terrain of 400 m half is 190, which allows sides of up to 760 m.
            if (e.zoneSize.X > 4f * half || e.zoneSize.Y > 4f * half)
                throw new LevelFileException(r.file, level, path + ".zoneSize", "is larger than the map");
            // The zone wakes the tank when the player walks in, never where the player starts or backs off to.
            float yr = d.yaw * Mathf.Deg2Rad;
            // The unit vector opposite to the start's facing. At yaw 0 the player faces +z and
            // this is (0, -1); at yaw 90 the player faces +x and this is (-1, 0), apart from
            // rounding.
            var back = new Vector2(-MathF.Sin(yr), -MathF.Cos(yr));
            // Tests 13 points, from the start itself at k = 0 to 12 m behind it, one metre apart.
            // Whole steps are exact in a float, so the last one is not lost to rounding.
            for (float k = 0f; k <= 12f; k += 1f)
            {
                // The point relative to the zone's centre, so that the next line need only compare
                // it with half the side lengths. The border counts as inside.
                var p = d.start + back * k - e.zoneAt;
                if (MathF.Abs(p.X) <= e.zoneSize.X * 0.5f && MathF.Abs(p.Y) <= e.zoneSize.Y * 0.5f)
                    throw new LevelFileException(r.file, level, path + ".zoneAt", "the tank's zone must hold neither the start nor the ground 12 m behind it");
            }
        }
        else
        {
            // Read for a helicopter only: the radius of its circle around "at" and its height.
            e.radius = r.OptionalNumber(o, path + ".radius", level, 30f, 5f, 200f);
            e.height = r.OptionalNumber(o, path + ".height", level, 22f, 5f, 200f);
        }
        return e;
    }

    static SkillData ReadSkill(Reader r, JsonElement o, int level)
    {
        r.OnlyKnown(o, "skill", "skill.", level);
        // A fresh object supplies the fallback for each field, so the defaults stand in SkillData
        // alone. Only the permitted ranges are set here.
        var k = new SkillData();
        k.hitPoints = r.OptionalNumber(o, "skill.hitPoints", level, k.hitPoints, 1f, 10000f);
        k.damage = r.OptionalNumber(o, "skill.damage", level, k.damage, 0f, 500f);
        k.fireRate = r.OptionalNumber(o, "skill.fireRate", level, k.fireRate, 0.02f, 5f);
        k.delayShootTime = r.OptionalNumber(o, "skill.delayShootTime", level, k.delayShootTime, 0f, 5f);
        k.shotDuration = r.OptionalNumber(o, "skill.shotDuration", level, k.shotDuration, 0f, 10f);
        // Zero is allowed for both shot counts; fractions are not.
        k.burstShots = r.OptionalInt(o, "skill.burstShots", level, k.burstShots, 0, 50);
        k.randomShots = r.OptionalInt(o, "skill.randomShots", level, k.randomShots, 0, 50);
        k.attackRange = r.OptionalNumber(o, "skill.attackRange", level, k.attackRange, 1f, 2048f);
        k.shootRange = r.OptionalNumber(o, "skill.shootRange", level, k.shootRange, 1f, 2048f);
        k.listenRange = r.OptionalNumber(o, "skill.listenRange", level, k.listenRange, 0f, 2048f);
        return k;
    }

    static EnemyData ReadEnemy(Reader r, JsonElement o, int level, string path, float half, List<RouteData> routes)
    {
        // Needs the level's complete route list, so ReadLevel calls this only after its routes
        // loop.
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
        r.OnlyKnown(o, "enemy", path + ".", level);
        var e = new EnemyData { at = r.PointWithin(o, path + ".at", level, half) };
        e.yaw = r.OptionalNumber(o, path + ".yaw", level, 0f, -360f, 360f);
        // The one field without a fallback argument: when absent, the initial "Guard" of EnemyData
        // stays.
        if (o.TryGetProperty("tag", out _)) e.tag = r.OneOf(o, path + ".tag", level, EnemyTags);
        (e.route, e.firstWaypoint) = ReadRouteRef(r, o, path, level, routes);
        e.patrolOnce = r.OptionalBool(o, path + ".patrolOnce", level, false);
        e.walk = r.OptionalBool(o, path + ".walk", level, true);
        e.hunt = r.OptionalBool(o, path + ".hunt", level, false);
        e.animator = r.OptionalBool(o, path + ".animator", level, false);
        // The default of 1 makes a plain post count towards the quota; any lower value takes it
        // out of that sum.
        e.chance = r.OptionalNumber(o, path + ".chance", level, 1f, 0f, 1f);
        e.faction = r.OptionalInt(o, path + ".faction", level, 2, 1, 3);
        return e;
    }

    /// <summary>An optional route by name and the 1-based waypoint to head for first; ("", 1) when none is named.</summary>
    static (string route, int first) ReadRouteRef(Reader r, JsonElement o, string path, int level, List<RouteData> routes)
    {
        // The pair for "no route" matches the initial values of EnemyData and SpawnerData.
        if (!o.TryGetProperty("route", out _)) return ("", 1);
        string name = r.String(o, path + ".route", level);
        // An unknown name is an error rather than a soldier left standing. The comparison is
        // exact, so "North" does not find "north".
        var route = routes.Find(x => x.name == name)
            ?? throw new LevelFileException(r.file, level, path + ".route", $"names no route of this level: '{name}'");
        // The upper limit is the route's own length: with 4 points, 1 to 4 are accepted and 5 is
        // refused, so the number can later be used as an index after subtracting 1.
        return (name, r.OptionalInt(o, path + ".firstWaypoint", level, 1, 1, route.points.Count));
    }

    static SpawnerData ReadSpawner(Reader r, JsonElement o, int level, string path, float half, List<RouteData> routes)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
        r.OnlyKnown(o, "spawner", path + ".", level);
        var s = new SpawnerData { points = r.Points(o, path + ".points", level, half, MaxCount["spawners.points"]) };
        // Points itself accepts an empty list, so callers that need an entry test for it.
        if (s.points.Count == 0) throw new LevelFileException(r.file, level, path + ".points", "must hold at least one spawn point");
        // Zero is a valid value and means endless. A spawner that gives neither waves nor perWave
        // brings 1 * 2 = 2 soldiers to the quota.
        s.waves = r.OptionalInt(o, path + ".waves", level, 1, 0, 100);
        s.perWave = r.OptionalInt(o, path + ".perWave", level, 2, 1, 50);
        s.maxAlive = r.OptionalInt(o, path + ".maxAlive", level, 4, 1, 100);
        s.interval = r.OptionalNumber(o, path + ".interval", level, 12f, 0.5f, 600f);
        s.delay = r.OptionalNumber(o, path + ".delay", level, 5f, 0f, 600f);
        s.hunt = r.OptionalBool(o, path + ".hunt", level, false);
        (s.route, s.firstWaypoint) = ReadRouteRef(r, o, path, level, routes);
        return s;
    }

    static LevelProp ReadLevelProp(Reader r, JsonElement o, int level, string path, float areaSize)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
        r.OnlyKnown(o, "levelProp", path + ".", level);
        var p = new LevelProp { kind = r.String(o, path + ".kind", level) };
        if (Array.IndexOf(LevelPropKinds, p.kind) < 0)
            throw new LevelFileException(r.file, level, path + ".kind", $"unknown level prop kind '{p.kind}' (known: {string.Join(", ", LevelPropKinds)})");
        // The same limit ReadLevel uses for soldiers and routes, worked out again from the terrain
        // size: 190 m for 400.
        p.at = r.PointWithin(o, path + ".at", level, areaSize * 0.5f - LevelPropMargin);
        p.yaw = r.OptionalNumber(o, path + ".yaw", level, 0f, -360f, 360f);
        return p;
    }

    /// <summary>Field readers that fail with the file, level and field named.</summary>
    readonly struct Reader
    {
        public readonly string file;
        /// <summary>
        /// The reader carries only the file name, for the messages. The object to read from, the
        /// path and the level come with each call, so one reader serves the whole file.
        /// </summary>
        public Reader(string file) => this.file = file;

        /// <summary>
        /// A path does two jobs: in full it names the field in messages, and its last part is the
        /// property to look up. "props[3].scale" gives "scale", and "name" without a dot is used
        /// whole.
        /// </summary>
        static string Leaf(string path) { int i = path.LastIndexOf('.'); return i < 0 ? path : path[(i + 1)..]; }

        JsonElement Get(JsonElement o, string path, int level)
        {
            // Only an absent field is "missing". One that holds null is found, and the caller's
            // test of its kind then refuses it. If a name appears twice in an object, the last one
            // is taken.
            if (!o.TryGetProperty(Leaf(path), out var v)) throw new LevelFileException(file, level, path, "is missing");
            return v;
        }

        public JsonElement Object(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Object) throw new LevelFileException(file, level, path, "must be an object");
            return v;
        }

        /// <summary>Refuses any field the <paramref name="kind"/>'s row of <see cref="KnownFields"/> does not name.</summary>
        public void OnlyKnown(JsonElement o, string kind, string prefix, int level)
        {
            // A kind without a row in KnownFields throws a KeyNotFoundException here: that is a
            // mistake in the code, not in the file, so it is not turned into a LevelFileException.
            // Names are compared exactly, so "Yaw" is refused where "yaw" is known. System.Array
            // is written out because the reader's own Array method hides the class name.
            var known = KnownFields[kind];
            foreach (var field in o.EnumerateObject())
                if (System.Array.IndexOf(known, field.Name) < 0)
                    throw new LevelFileException(file, level, prefix + field.Name, $"is not a field of {Describe(kind)} (known: {string.Join(", ", known)})");
        }

        static string Describe(string kind) => kind switch
        {
            "file" => "the file",
            "levelProp" => "a level prop",
            _ => (kind[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an " : "a ") + kind,
        };

        public JsonElement Array(JsonElement o, string path, int level, int max = int.MaxValue)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Array) throw new LevelFileException(file, level, path, "must be a list");
            // The length is tested before the caller walks the list, so an oversized one costs no
            // building. Without a max there is no limit; the lists of levels and weather use that,
            // as their callers demand an exact count.
            if (v.GetArrayLength() > max) throw new LevelFileException(file, level, path, $"holds {v.GetArrayLength()} entries; at most {max} are allowed");
            return v;
        }

        public List<JsonElement> List(JsonElement o, string path, int level, int max)
        {
            var list = new List<JsonElement>();
            foreach (var e in Array(o, path, level, max).EnumerateArray()) list.Add(e.Clone());
            return list;
        }

        public string String(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.String) throw new LevelFileException(file, level, path, "must be a text");
            // An empty text passes; a caller that needs content, such as the route name, tests for
            // it.
            string s = v.GetString() ?? "";
            int max = MaxCount["text"];
            if (s.Length > max) throw new LevelFileException(file, level, path, $"is {s.Length} characters long; at most {max} are allowed");
            return s;
        }

        /// <summary>A text that must be one of <paramref name="allowed"/>.</summary>
        public string OneOf(JsonElement o, string path, int level, string[] allowed)
        {
            string s = String(o, path, level);
            // Compares exactly, case included, and lists the accepted words in the message, so a
            // new kind shows up there once it is in its array.
            if (System.Array.IndexOf(allowed, s) < 0)
                throw new LevelFileException(file, level, path, $"must be one of {string.Join(", ", allowed)}, found '{s}'");
            return s;
        }

        /// <summary>A JSON number as a finite float; a value too large for one (1e39) is refused, not made infinite.</summary>
        static bool Finite(JsonElement v, out float f)
        {
            // An out value must be set before any return, including the refusals. The kind is
            // tested before TryGetDouble, which throws for anything that is not a number.
            f = 0f;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
            f = (float)d;
            return true;
        }

        public float Number(JsonElement o, string path, int level, float min, float max)
        {
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Number) throw new LevelFileException(file, level, path, "must be a number");
            // Comes before the range test so that the comparisons only see real numbers: NaN would
            // be neither below min nor above max and would slip through.
            if (!Finite(v, out float f)) throw new LevelFileException(file, level, path, "must be a finite number");
            if (f < min || f > max) throw new LevelFileException(file, level, path, $"must be between {min} and {max}, found {f}");
            return f;
        }

        /// <summary>
        /// The fallback is for an absent field only and is not checked against the range. A field
        /// that is present but wrong still throws, so a bad value never turns quietly into the
        /// default.
        /// </summary>
        public float OptionalNumber(JsonElement o, string path, int level, float fallback, float min, float max) =>
            o.TryGetProperty(Leaf(path), out _) ? Number(o, path, level, min, max) : fallback;

        public int Int(JsonElement o, string path, int level, int min, int max = int.MaxValue)
        {
            var v = Get(o, path, level);
            // Refuses fractions such as 2.5 and numbers beyond the int range such as 3000000000,
            // so nothing is rounded or wrapped round.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) throw new LevelFileException(file, level, path, "must be a whole number");
            if (i < min || i > max) throw new LevelFileException(file, level, path, $"must be between {min} and {max}, found {i}");
            return i;
        }

        public int OptionalInt(JsonElement o, string path, int level, int fallback, int min, int max) =>
            o.TryGetProperty(Leaf(path), out _) ? Int(o, path, level, min, max) : fallback;

        public bool OptionalBool(JsonElement o, string path, int level, bool fallback)
        {
            if (!o.TryGetProperty(Leaf(path), out var v)) return fallback;
            // The texts "true" and "false" and the numbers 0 and 1 are refused; only the JSON
            // literals count.
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new LevelFileException(file, level, path, "must be true or false");
            return v.GetBoolean();
        }

        /// <summary>A pair (x, z) within <paramref name="half"/> of the centre on both axes.</summary>
        public Vector2 PointWithin(JsonElement o, string path, int level, float half)
        {
            var p = Pair(o, path, level);
            // Each axis is tested alone, so the limit is a square and not a circle: with half at
            // 190 the corner [190, 190] passes, though it lies about 269 m from the centre.
            if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half)
                throw new LevelFileException(file, level, path, $"must lie within {half} m of the centre on both axes, found [{p.X}, {p.Y}]");
            return p;
        }

        /// <summary>A list of (x, z) pairs, each within <paramref name="half"/> of the centre.</summary>
        public List<Vector2> Points(JsonElement o, string path, int level, float half, int max)
        {
            var list = new List<Vector2>();
            var v = Get(o, path, level);
            if (v.ValueKind != JsonValueKind.Array) throw new LevelFileException(file, level, path, "must be a list of [x, z] pairs");
            if (v.GetArrayLength() > max) throw new LevelFileException(file, level, path, $"holds {v.GetArrayLength()} points; at most {max} are allowed");
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                // Pairs are checked here rather than through Pair so that the message names the
                // entry, as in "routes[0].points[2]".
                string at = $"{path}[{i++}]";
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2
                    || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number)
                    throw new LevelFileException(file, level, at, "must be a pair of numbers [x, z]");
                if (!Finite(e[0], out float x) || !Finite(e[1], out float z))
                    throw new LevelFileException(file, level, at, "must be finite");
                var p = new Vector2(x, z);
                if (MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half)
                    throw new LevelFileException(file, level, at, $"must lie within {half} m of the centre on both axes");
                list.Add(p);
            }
            // May be empty, which suits a river without fords; routes and spawners refuse that
            // themselves.
            return list;
        }

        public Vector2 Pair(JsonElement o, string path, int level)
        {
            var v = Get(o, path, level);
            // The length is tested before the entries are indexed, so a short list gives this
            // message and not an index error. A third number is refused too, not ignored.
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
                || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
                throw new LevelFileException(file, level, path, "must be a pair of numbers [a, b]");
            if (!Finite(v[0], out float a) || !Finite(v[1], out float b)) throw new LevelFileException(file, level, path, "must be finite");
            // What the two numbers mean is up to the caller: a place (x, z), side lengths, or a
            // [min, max] range. The order of a range is therefore checked there.
            return new Vector2(a, b);
        }

        public Color Colour(JsonElement o, string path, int level)
        {
            string s = String(o, path, level);
            if (s.Length != 7 || s[0] != '#' || !uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out uint rgb))
                throw new LevelFileException(file, level, path, $"must be a colour \"#rrggbb\", found \"{s}\"");
            // Takes the number apart byte by byte, red highest: "#ff8000" gives 255, 128 and 0, so
            // red 1, green about 0.5 and blue 0. The short form "#f80" has been refused by the
            // length test.
            return new Color(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f);
        }
    }
}

// MissionLevelFile.Area — the optional area blocks of a level file: the river and each level's weather.
using System.Numerics;
using System.Text.Json;

namespace Quorvale.Game.Levels;

public sealed partial class MissionLevelFile
{
    /// <summary>The river through the area, when it has one.</summary>
    public RiverData? river;

    /// <summary>The weather of each level, in level order.</summary>
    public string[] weather = ["clear", "clear", "clear", "clear", "clear"];

    /// <summary>Weathers a level may name: fog and drawn particles the area puts on for it.</summary>
    public static readonly string[] WeatherKinds = ["clear", "haze", "sandstorm", "snow", "whiteout"];

    /// <summary>A river along a polyline (x, z): deep water across <see cref="width"/>, shallow fords <see cref="fordWidth"/> long at points on it.</summary>
    public sealed class RiverData
    {
        public List<Vector2> points = new();
        public float width = 16f;
        public List<Vector2> fords = new();
        public float fordWidth = 8f;
    }

    static void ReadAreaExtras(Reader r, JsonElement root, MissionLevelFile f)
    {
        if (root.TryGetProperty("river", out _)) f.river = ReadRiver(r, r.Object(root, "river", 0), f.look.size);
        if (root.TryGetProperty("weather", out _))
        {
            var list = r.Array(root, "weather", 0);
            if (list.GetArrayLength() != LevelsPerScene)
                throw new LevelFileException(r.file, 0, "weather", $"must name the weather of each of the {LevelsPerScene} levels, found {list.GetArrayLength()}");
            int i = 0;
            foreach (var e in list.EnumerateArray())
            {
                string path = $"weather[{i}]";
                string w = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : "";
                if (Array.IndexOf(WeatherKinds, w) < 0)
                    throw new LevelFileException(r.file, 0, path, $"must be one of {string.Join(", ", WeatherKinds)}, found {e.GetRawText()}");
                f.weather[i++] = w;
            }
        }
    }

    static RiverData ReadRiver(Reader r, JsonElement o, float areaSize)
    {
        r.OnlyKnown(o, "river", "river.", 0);
        var d = new RiverData
        {
            points = r.Points(o, "river.points", 0, areaSize, 256),
            width = r.Number(o, "river.width", 0, 2f, 100f),
            fords = r.Points(o, "river.fords", 0, areaSize, 32),
            fordWidth = r.Number(o, "river.fordWidth", 0, 2f, 100f),
        };
        if (d.points.Count < 2) throw new LevelFileException(r.file, 0, "river.points", "must hold at least two points");
        for (int i = 1; i < d.points.Count; i++)
            if (Vector2.Distance(d.points[i - 1], d.points[i]) < 1f)
                throw new LevelFileException(r.file, 0, $"river.points[{i}]", "must lie at least 1 m from the point before it");
        // A ford is a place on the river: it must lie on the centre line.
        for (int i = 0; i < d.fords.Count; i++)
            if (DistanceToPolyline(d.points, d.fords[i]) > 1f)
                throw new LevelFileException(r.file, 0, $"river.fords[{i}]", "must lie on the river's centre line");
        return d;
    }

    static float DistanceToPolyline(List<Vector2> points, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 1; i < points.Count; i++)
        {
            Vector2 a = points[i - 1], ab = points[i] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}

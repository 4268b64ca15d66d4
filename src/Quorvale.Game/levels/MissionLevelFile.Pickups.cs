// MissionLevelFile.Pickups — what a level puts out for the player: medic kits on the ground, a health crate to use,
// and watchtowers to shoot from, each at its own place (x, z) of the level.
using System.Numerics;
using System.Text.Json;

namespace Quorvale.Game.Levels;

public sealed partial class MissionLevelFile
{
    /// <summary>Pick-up kinds the level builder knows how to make.</summary>
    public static readonly string[] PickupKinds = ["medic", "healthCrate", "tower"];

    /// <summary>One of the player's things in a level, standing on the ground at (x, z).</summary>
    public sealed class Pickup
    {
        public string kind = "";
        public Vector2 at;
        public float yaw;
    }

    static List<Pickup> ReadPickups(Reader r, JsonElement o, int level, float half)
    {
        var list = new List<Pickup>();
        if (!o.TryGetProperty("pickups", out _)) return list;
        int i = 0;
        foreach (var e in r.Array(o, "pickups", level, MaxCount["pickups"]).EnumerateArray())
        {
            string path = $"pickups[{i++}]";
            if (e.ValueKind != JsonValueKind.Object) throw new LevelFileException(r.file, level, path, "must be an object");
            r.OnlyKnown(e, "pickup", path + ".", level);
            var p = new Pickup { kind = r.OneOf(e, path + ".kind", level, PickupKinds) };
            p.at = r.PointWithin(e, path + ".at", level, half);
            p.yaw = r.OptionalNumber(e, path + ".yaw", level, 0f, -360f, 360f);
            list.Add(p);
        }
        return list;
    }
}

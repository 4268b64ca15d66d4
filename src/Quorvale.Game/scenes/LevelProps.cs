// LevelProps — a level's crates, fuel drums, mines and hanging loads, built from prefabs on the ground the level file names.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Levels;
using Quorvale.Game.Package;
using static Quorvale.Game.Art.VehicleModels;

namespace Quorvale.Game.Scenes;

public static class LevelProps
{
    public const float CrateSize = 1f;
    public const float BarrelHeight = 0.9f, BarrelDiameter = 0.6f;
    /// <summary>Bottom of a hanging load above the ground.</summary>
    public const float LoadHeight = 1.9f;

    static readonly Material Wood = new(new Color(0.62f, 0.46f, 0.26f), SurfacePattern.Stripes, 5f);
    static readonly Material WoodTrim = new(new Color(0.40f, 0.28f, 0.15f), SurfacePattern.Stripes, 3f);
    static readonly Material Stencil = new(new Color(0.18f, 0.15f, 0.10f));
    static readonly Material DrumRed = new(new Color(0.72f, 0.12f, 0.08f), SurfacePattern.Noise, 1.5f);
    static readonly Material DrumRib = new(new Color(0.50f, 0.08f, 0.06f));
    static readonly Material Hazard = new(new Color(0.95f, 0.75f, 0.08f)) { emission = 0.15f };
    static readonly Material HazardStripe = new(new Color(0.08f, 0.08f, 0.08f));
    static readonly Material DrumLid = new(new Color(0.35f, 0.33f, 0.32f));
    static readonly Material MineBody = new(new Color(0.26f, 0.29f, 0.20f), SurfacePattern.Noise, 4f);
    static readonly Material MineCap = new(new Color(0.45f, 0.46f, 0.44f));
    static readonly Material MinePin = new(new Color(0.9f, 0.15f, 0.1f)) { unlit = true };
    static readonly Material Post = new(new Color(0.38f, 0.27f, 0.16f), SurfacePattern.Bark, 3f);
    static readonly Material Rope = new(new Color(0.62f, 0.55f, 0.38f));
    static readonly Material Canvas = new(new Color(0.47f, 0.45f, 0.33f), SurfacePattern.Noise, 3f);
    static readonly Material Netting = new(new Color(0.28f, 0.25f, 0.18f));

    public static readonly Prefab Crate = new("Crate", BuildCrate);
    public static readonly Prefab Barrel = new("Barrel", BuildBarrel);
    public static readonly Prefab Mine = new("Mine", BuildMine);
    public static readonly Prefab HangingLoad = new("Hanging Load", BuildHangingLoad);

    public static Prefab PrefabOf(string kind) => kind switch
    {
        "crate" => Crate,
        "barrel" => Barrel,
        "mine" => Mine,
        "hangingLoad" => HangingLoad,
        _ => throw new ArgumentException($"no prefab for level prop kind '{kind}'", nameof(kind)),
    };

    /// <summary>Builds a level's props under a "Props" holder of its root, each standing on the terrain where the file puts it.</summary>
    public static Transform Build(MissionLevelFile.LevelData level, Transform levelRoot, Terrain terrain)
    {
        var holder = new GameObject("Props").transform;
        holder.SetParent(levelRoot, false);
        foreach (var p in level.props)
        {
            var at = new Vector3(p.at.X, 0, p.at.Y);
            // The frame's posts reach down into a slope, so the load hangs its height above the ground under it.
            at.Y = (p.kind == "hangingLoad" ? terrain.SampleHeight(at) - 0.05f : GroundUnder(terrain, at, 0.5f)) + PivotHeight(p.kind);
            EngineObject.Instantiate(PrefabOf(p.kind), at, Quat.Euler(0, p.yaw, 0), holder, null);
        }
        return holder;
    }

    /// <summary>How high above the ground a prop's own origin sits: a drum's is at its middle, so its blast starts there.</summary>
    public static float PivotHeight(string kind) => kind == "barrel" ? BarrelHeight * 0.5f : 0f;

    /// <summary>The lowest ground under a footprint, so no corner hangs in the air on a slope.</summary>
    public static float GroundUnder(Terrain terrain, Vector3 at, float halfWidth)
    {
        float y = terrain.SampleHeight(at);
        for (int i = 0; i < 4; i++)
        {
            var c = at + new Vector3((i & 1) == 0 ? -halfWidth : halfWidth, 0, (i & 2) == 0 ? -halfWidth : halfWidth);
            y = MathF.Min(y, terrain.SampleHeight(c));
        }
        return y - 0.02f;
    }

    /// <summary>How deep the uphill side of a prop may go into a slope; ground steeper than this under a footprint is no place for it.</summary>
    public const float MaxSink = 1f;

    /// <summary>
    /// Half the width and depth (x, z, unscaled) of the ground a scenery prop stands on: it sits on the lowest ground under
    /// these corners, so none of them hangs in the air.
    /// </summary>
    public static Vector2 FootprintOf(string kind)
    {
        var (x, z, _) = PropModels.Footprint(kind);
        return new(x, z);
    }

    /// <summary>
    /// The lowest and highest ground under a footprint of half extents (x, z) turned by <paramref name="yaw"/>: a prop
    /// stands at the lowest, and the difference is how deep its uphill side sinks.
    /// </summary>
    public static (float low, float high) GroundSpan(Terrain terrain, Vector3 at, Vector2 half, float yaw)
    {
        float c = MathF.Cos(yaw * Mathf.Deg2Rad), s = MathF.Sin(yaw * Mathf.Deg2Rad);
        float low = terrain.SampleHeight(at), high = low;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -half.X : half.X, z = (i & 2) == 0 ? -half.Y : half.Y;
            var corner = at + new Vector3(x * c + z * s, 0, -x * s + z * c);
            float h = terrain.SampleHeight(corner);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        return (low, high);
    }

    // ---------- prefabs ----------

    static GameObject BuildCrate()
    {
        var root = new GameObject("Crate") { layer = Layers.Breakable, tag = Tags.Wood };
        var t = root.transform;
        float s = CrateSize, h = s * 0.5f;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(s, s, s);
        box.center = new Vector3(0, h, 0);
        var crate = root.AddComponent<BreakableObject>();
        crate.hitPoints = 40f;
        crate.pieces = 8;
        crate.pieceColor = Wood.color;
        crate.breakSound = SoundBank.Shared.ImpactWood;

        Part(t, "Boards", Mesh.Cube, Wood, new Vector3(0, h, 0), new Vector3(s * 0.96f, s * 0.96f, s * 0.96f));
        // Battens along the twelve edges and a brace across each side, so it reads as a nailed plank box.
        const float b = 0.09f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -h + b * 0.4f : h - b * 0.4f, z = (i & 2) == 0 ? -h + b * 0.4f : h - b * 0.4f;
            Part(t, "Corner", Mesh.Cube, WoodTrim, new Vector3(x, h, z), new Vector3(b, s, b));
        }
        for (int k = 0; k < 2; k++)
        {
            float y = k == 0 ? b * 0.5f : s - b * 0.5f;
            Part(t, "Rim", Mesh.Cube, WoodTrim, new Vector3(0, y, -h + b * 0.4f), new Vector3(s, b, b));
            Part(t, "Rim", Mesh.Cube, WoodTrim, new Vector3(0, y, h - b * 0.4f), new Vector3(s, b, b));
            Part(t, "Rim", Mesh.Cube, WoodTrim, new Vector3(-h + b * 0.4f, y, 0), new Vector3(b, b, s));
            Part(t, "Rim", Mesh.Cube, WoodTrim, new Vector3(h - b * 0.4f, y, 0), new Vector3(b, b, s));
        }
        Part(t, "Brace", Mesh.Cube, WoodTrim, new Vector3(0, h, -h - 0.005f), new Vector3(b, s * 1.28f, 0.04f), new Vector3(0, 0, 45));
        Part(t, "Brace", Mesh.Cube, WoodTrim, new Vector3(0, h, h + 0.005f), new Vector3(b, s * 1.28f, 0.04f), new Vector3(0, 0, -45));
        Part(t, "Brace", Mesh.Cube, WoodTrim, new Vector3(-h - 0.005f, h, 0), new Vector3(0.04f, s * 1.28f, b), new Vector3(45, 0, 0));
        Part(t, "Brace", Mesh.Cube, WoodTrim, new Vector3(h + 0.005f, h, 0), new Vector3(0.04f, s * 1.28f, b), new Vector3(-45, 0, 0));
        Part(t, "Stencil", Mesh.Cube, Stencil, new Vector3(0, s + 0.003f, 0), new Vector3(0.34f, 0.01f, 0.12f));
        return root;
    }

    static GameObject BuildBarrel()
    {
        var root = new GameObject("Barrel") { layer = Layers.Explosive, tag = Tags.Metal };
        float r = BarrelDiameter, hh = BarrelHeight * 0.5f;
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(r, BarrelHeight, r);
        // The model stands on the ground below the drum's middle.
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0, -hh, 0);
        var t = model.transform;
        var drum = root.AddComponent<ExplosiveObject>();
        drum.hitPoints = 20f;
        drum.explosionSound = SoundBank.Shared.Explosion;

        // Mesh.Cylinder is 2 m tall and 1 m across: a y-scale of half the height gives the height.
        Part(t, "Drum", Mesh.Cylinder, DrumRed, new Vector3(0, hh, 0), new Vector3(r, hh, r));
        Part(t, "Rib", Mesh.Cylinder, DrumRib, new Vector3(0, BarrelHeight * 0.3f, 0), new Vector3(r * 1.03f, 0.015f, r * 1.03f));
        Part(t, "Rib", Mesh.Cylinder, DrumRib, new Vector3(0, BarrelHeight * 0.82f, 0), new Vector3(r * 1.03f, 0.015f, r * 1.03f));
        Part(t, "Hazard Band", Mesh.Cylinder, Hazard, new Vector3(0, BarrelHeight * 0.56f, 0), new Vector3(r * 1.02f, 0.07f, r * 1.02f));
        for (int i = 0; i < 6; i++)
            Part(t, "Hazard Stripe", Mesh.Cube, HazardStripe, new Vector3(0, BarrelHeight * 0.56f, 0) + DirOf(i * 60f) * (r * 0.505f),
                new Vector3(0.07f, 0.13f, 0.02f), new Vector3(0, i * 60f, 30));
        Part(t, "Lid", Mesh.Cylinder, DrumLid, new Vector3(0, BarrelHeight + 0.005f, 0), new Vector3(r * 0.92f, 0.008f, r * 0.92f));
        Part(t, "Bung", Mesh.Cylinder, DrumLid, new Vector3(r * 0.28f, BarrelHeight + 0.02f, 0), new Vector3(0.07f, 0.015f, 0.07f));
        return root;
    }

    static GameObject BuildMine()
    {
        var root = new GameObject("Mine") { layer = Layers.Explosive, tag = Tags.Metal };
        var t = root.transform;
        // A solid disc to shoot and a wider trigger above it to step into.
        var disc = root.AddComponent<BoxCollider>();
        disc.size = new Vector3(0.5f, 0.12f, 0.5f);
        disc.center = new Vector3(0, 0.04f, 0);
        disc.walkable = true;
        var step = root.AddComponent<SphereCollider>();
        step.isTrigger = true;
        step.radius = 0.55f;
        step.center = new Vector3(0, 0.35f, 0);
        var mine = root.AddComponent<MineExplosion>();
        mine.explosionSound = SoundBank.Shared.Explosion;

        Part(t, "Disc", Mesh.Cylinder, MineBody, new Vector3(0, 0.035f, 0), new Vector3(0.5f, 0.035f, 0.5f));
        Part(t, "Cap", Mesh.Cylinder, MineCap, new Vector3(0, 0.075f, 0), new Vector3(0.18f, 0.012f, 0.18f));
        Part(t, "Pin", Mesh.Cylinder, MinePin, new Vector3(0, 0.095f, 0), new Vector3(0.04f, 0.012f, 0.04f));
        return root;
    }

    static GameObject BuildHangingLoad()
    {
        var root = new GameObject("Hanging Load") { layer = Layers.Scenery };
        var t = root.transform;
        const float half = 1.3f, top = 3.7f, sunk = 1.5f;
        Part(t, "Post", Mesh.Cylinder, Post, new Vector3(-half, (top - sunk) * 0.5f, 0), new Vector3(0.16f, (top + sunk) * 0.5f, 0.16f));
        Part(t, "Post", Mesh.Cylinder, Post, new Vector3(half, (top - sunk) * 0.5f, 0), new Vector3(0.16f, (top + sunk) * 0.5f, 0.16f));
        Part(t, "Beam", Mesh.Cube, Post, new Vector3(0, top, 0), new Vector3(half * 2f + 0.3f, 0.16f, 0.16f));
        float loadTop = LoadHeight + 0.8f;
        Part(t, "Rope", Mesh.Cylinder, Rope, new Vector3(0, (top + loadTop) * 0.5f, 0), new Vector3(0.03f, (top - loadTop) * 0.5f, 0.03f));

        // The load is its own body: kinematic while it hangs, dropped by a shot.
        var load = new GameObject("Load") { layer = Layers.Falling, tag = Tags.Wood };
        load.transform.SetParent(t, false);
        load.transform.localPosition = new Vector3(0, LoadHeight, 0);
        var box = load.AddComponent<BoxCollider>();
        box.size = new Vector3(1.1f, 0.8f, 1.1f);
        box.center = new Vector3(0, 0.4f, 0);
        var body = load.AddComponent<Rigidbody>();
        body.mass = 120f;
        body.isKinematic = true;
        body.useGravity = false;
        var fall = load.AddComponent<FallingObject>();
        fall.hitPoints = 10f;
        fall.landDamage = 60f;
        fall.fallSound = SoundBank.Shared.ImpactWood;
        var lt = load.transform;
        Part(lt, "Sacks", Mesh.Sphere, Canvas, new Vector3(0, 0.38f, 0), new Vector3(1.1f, 0.78f, 1.1f));
        Part(lt, "Net", Mesh.Cube, Netting, new Vector3(0, 0.4f, 0), new Vector3(1.12f, 0.04f, 0.04f));
        Part(lt, "Net", Mesh.Cube, Netting, new Vector3(0, 0.4f, 0), new Vector3(0.04f, 0.04f, 1.12f));
        Part(lt, "Net", Mesh.Cube, Netting, new Vector3(0, 0.4f, 0), new Vector3(0.04f, 0.8f, 1.0f), new Vector3(0, 45, 0));
        Part(lt, "Net", Mesh.Cube, Netting, new Vector3(0, 0.4f, 0), new Vector3(0.04f, 0.8f, 1.0f), new Vector3(0, -45, 0));
        return root;
    }

    static Vector3 DirOf(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0, MathF.Cos(yaw * Mathf.Deg2Rad));
}

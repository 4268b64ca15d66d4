// Terrain — a height-field ground placed at its object's position (the field's corner).
using System.Numerics;

namespace Quorvale.Platform;

public sealed class Terrain : Behaviour
{
    public TerrainData? terrainData;
    public Material material = new(new Color(0.35f, 0.5f, 0.25f), SurfacePattern.Noise, 0.25f);
    /// <summary>Colour by height and slope: low, high and steep ground.</summary>
    public Color lowColor = new(0.33f, 0.45f, 0.22f);
    public Color highColor = new(0.45f, 0.42f, 0.30f);
    public Color steepColor = new(0.40f, 0.36f, 0.30f);

    internal override void EngineEnable() => gameObject.world.host.Render.Add(this);
    internal override void EngineDisable() => gameObject.world.host.Render.Remove(this);

    /// <summary>The first active terrain, as the game's "the terrain" means.</summary>
    public static Terrain? activeTerrain
    {
        get
        {
            var terrains = RenderRegistry.Current.Terrains;
            for (int i = 0; i < terrains.Count; i++)
                if (terrains[i].isActiveAndEnabled) return terrains[i];
            return null;
        }
    }

    /// <summary>Ground height in world units under a world point; the terrain's own height when off the field.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData is null) return transform.position.Y;
        Vector3 o = transform.position;
        return o.Y + terrainData.SampleHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    public Vector3 SampleNormal(Vector3 worldPosition)
    {
        if (terrainData is null) return Vector3.UnitY;
        Vector3 o = transform.position;
        return terrainData.SampleNormal(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    public bool Contains(Vector3 worldPosition)
    {
        if (terrainData is null) return false;
        Vector3 o = transform.position;
        float x = worldPosition.X - o.X, z = worldPosition.Z - o.Z;
        return x >= 0 && z >= 0 && x <= terrainData.size.X && z <= terrainData.size.Z;
    }
}

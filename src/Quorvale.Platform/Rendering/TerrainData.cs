// TerrainData — a height field over a square of ground: sampled in code, drawn in chunks, collided as triangles.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class TerrainData
{
    /// <summary>Samples per side (cells + 1).</summary>
    public readonly int resolution;
    /// <summary>World size: X width, Y the height of a sample of 1, Z length.</summary>
    public readonly Vector3 size;
    readonly float[] heights;
    public int version;

    public TerrainData(int resolution, Vector3 size)
    {
        if (resolution < 2) throw new ArgumentOutOfRangeException(nameof(resolution));
        this.resolution = resolution;
        this.size = size;
        heights = new float[resolution * resolution];
    }

    public float cellSizeX => size.X / (resolution - 1);
    public float cellSizeZ => size.Z / (resolution - 1);

    /// <summary>Normalised height (0..1) of sample (x, z).</summary>
    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];
    public void SetHeight(int x, int z, float h) { heights[z * resolution + x] = h; }

    /// <summary>World height of sample (x, z) relative to the terrain's origin.</summary>
    public float GetWorldHeight(int x, int z) => GetHeight(x, z) * size.Y;

    /// <summary>Local vertex position of sample (x, z).</summary>
    public Vector3 Vertex(int x, int z) => new(x * cellSizeX, GetWorldHeight(x, z), z * cellSizeZ);

    /// <summary>
    /// Height at a local point, on the same two triangles per cell that are drawn and collided
    /// (split along the diagonal from (x, z) to (x + 1, z + 1)).
    /// </summary>
    public float SampleHeight(float localX, float localZ)
    {
        float fx = Math.Clamp(localX / cellSizeX, 0f, resolution - 1.0001f);
        float fz = Math.Clamp(localZ / cellSizeZ, 0f, resolution - 1.0001f);
        int x = (int)fx, z = (int)fz;
        float u = fx - x, v = fz - z;
        float h00 = GetWorldHeight(x, z), h10 = GetWorldHeight(x + 1, z), h01 = GetWorldHeight(x, z + 1), h11 = GetWorldHeight(x + 1, z + 1);
        return u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    public Vector3 SampleNormal(float localX, float localZ)
    {
        float e = MathF.Min(cellSizeX, cellSizeZ) * 0.5f;
        float hl = SampleHeight(localX - e, localZ), hr = SampleHeight(localX + e, localZ);
        float hd = SampleHeight(localX, localZ - e), hu = SampleHeight(localX, localZ + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }

    /// <summary>Fills the field from a function of normalised coordinates (0..1) returning normalised height.</summary>
    public void Fill(Func<float, float, float> height)
    {
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = height(x / (float)(resolution - 1), z / (float)(resolution - 1));
        version++;
    }

    /// <summary>Triangle indices into a (resolution × resolution) vertex grid, front faces up.</summary>
    public void AppendTriangles(List<int> into, int x0, int z0, int x1, int z1, int rowStride, int baseIndex)
    {
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int a = baseIndex + (z - z0) * rowStride + (x - x0);
                int b = a + 1, c = a + rowStride, d = c + 1;
                // (x,z) (x+1,z) (x+1,z+1) and (x,z) (x+1,z+1) (x,z+1): cross points up.
                into.Add(a); into.Add(d); into.Add(b);
                into.Add(a); into.Add(c); into.Add(d);
            }
    }
}

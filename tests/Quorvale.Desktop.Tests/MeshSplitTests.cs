// MeshSplitTests — meshes too big for 16-bit indices are cut into parts that keep every triangle.
namespace Quorvale.Desktop.Tests;

public sealed class MeshSplitTests
{
    [Theory]
    [InlineData(3)]   // one triangle per part
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(1000)] // everything fits in one part
    public void Parts_stay_under_the_limit_and_rebuild_the_original_triangles(int maxVertices)
    {
        // A 6×6 grid of quads, plus a degenerate triangle that names one vertex twice.
        const int n = 7;
        var tris = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                tris.AddRange([a, d, b, a, c, d]);
            }
        tris.AddRange([5, 5, 12]);

        var parts = GpuMeshCache.Split(n * n, tris.ToArray(), maxVertices);

        var rebuilt = new List<int>();
        foreach (var (vertices, indices) in parts)
        {
            Assert.InRange(vertices.Count, 1, maxVertices);
            Assert.Equal(vertices.Count, vertices.Distinct().Count());
            Assert.All(indices, i => Assert.InRange(i, 0, vertices.Count - 1));
            rebuilt.AddRange(indices.Select(i => vertices[i]));
        }
        Assert.Equal(tris, rebuilt);
        if (maxVertices >= n * n) Assert.Single(parts);
    }
}

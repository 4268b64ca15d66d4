using Quorvale.Platform;
using Xunit;

namespace Quorvale.Platform.Tests.Rendering;

public class MeshLodTests
{
    public static TheoryData<string> Rounds => new() { "Sphere", "Cylinder", "Capsule", "Cone" };

    static Mesh Primitive(string name) => name switch
    {
        "Sphere" => Mesh.Sphere,
        "Cylinder" => Mesh.Cylinder,
        "Capsule" => Mesh.Capsule,
        _ => Mesh.Cone,
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Round_primitives_step_down_to_fewer_triangles_as_they_shrink_and_keep_their_size(string name)
    {
        var m = Primitive(name);
        int levels = 1;
        for (var next = m.coarser; next is not null; m = next, next = m.coarser, levels++)
        {
            Assert.True(next.triangles.Length < m.triangles.Length, $"{name} level {levels} is not cheaper");
            // Each stand-in takes over at a smaller size than the one before it.
            Assert.True(m.coarserBelowPixels > 0f);
            // The last mesh has nothing coarser to switch to, so its own threshold is not
            // compared.
            if (next.coarser is not null) Assert.True(next.coarserBelowPixels < m.coarserBelowPixels);
            // Same size, so swapping never makes an object jump.
            Assert.Equal(m.boundsMax.Y, next.boundsMax.Y, 3);
            Assert.Equal(m.boundsMin.Y, next.boundsMin.Y, 3);
        }
        Assert.True(levels >= 3, $"{name} has {levels} levels");
    }
}

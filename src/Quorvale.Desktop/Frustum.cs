// Frustum — the six planes of a camera's view, for skipping what cannot be seen.
using System.Numerics;

namespace Quorvale.Desktop;

internal struct Frustum
{
    Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes of a world-to-clip matrix in raylib layout (clip = M · v, translation in M14/M24/M34).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum
        {
            p0 = Norm(r4 + r1), p1 = Norm(r4 - r1),
            p2 = Norm(r4 + r2), p3 = Norm(r4 - r2),
            p4 = Norm(r4 + r3), p5 = Norm(r4 - r3),
        };
    }

    static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    static float Dist(in Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    public readonly bool SphereVisible(Vector3 c, float r) =>
        Dist(p0, c) >= -r && Dist(p1, c) >= -r && Dist(p2, c) >= -r &&
        Dist(p3, c) >= -r && Dist(p4, c) >= -r && Dist(p5, c) >= -r;

    public readonly bool BoxVisible(Vector3 min, Vector3 max) =>
        BoxIn(p0, min, max) && BoxIn(p1, min, max) && BoxIn(p2, min, max) &&
        BoxIn(p3, min, max) && BoxIn(p4, min, max) && BoxIn(p5, min, max);

    // The corner furthest along the plane's normal decides.
    static bool BoxIn(in Vector4 p, Vector3 min, Vector3 max)
    {
        var c = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return Dist(p, c) >= 0;
    }
}

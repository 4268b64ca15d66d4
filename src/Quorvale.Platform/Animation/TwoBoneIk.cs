// TwoBoneIk — places a limb of two bones (thigh and shin, upper arm and forearm) so its end reaches a point.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Bones hang along −Y in their bind pose with identity local rotations, the second bone at
/// (0, −upperLength, 0) under the first. Everything is in the parent space of the first bone.
/// </summary>
public static class TwoBoneIk
{
    /// <param name="bendDirection">Where the middle joint points (knees forward, elbows back and out).</param>
    /// <returns>Where the limb's end ends up (the target, or as near as the limb reaches).</returns>
    public static Vector3 Solve(Vector3 root, Vector3 target, Vector3 bendDirection, float upperLength, float lowerLength,
        out Quaternion upper, out Quaternion lowerLocal)
    {
        Vector3 d = target - root;
        float dist = d.Length();
        Vector3 dir = dist > 1e-6f ? d / dist : -Vector3.UnitY;
        float min = MathF.Abs(upperLength - lowerLength) + 1e-4f, max = upperLength + lowerLength - 1e-4f;
        dist = Math.Clamp(dist, min, max);

        Vector3 perp = bendDirection - Vector3.Dot(bendDirection, dir) * dir;
        if (perp.LengthSquared() < 1e-10f) perp = MathF.Abs(dir.Z) < 0.9f ? Vector3.UnitZ - dir.Z * dir : Vector3.UnitX - dir.X * dir;
        perp = Vector3.Normalize(perp);

        float cosA = Math.Clamp((upperLength * upperLength + dist * dist - lowerLength * lowerLength) / (2f * upperLength * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1f - cosA * cosA);
        Vector3 mid = root + upperLength * (cosA * dir + sinA * perp);
        Vector3 end = root + dir * dist;

        Vector3 hinge = Vector3.Normalize(Vector3.Cross(perp, dir));
        upper = FromAxes(hinge, -Vector3.Normalize(mid - root));
        Quaternion lower = FromAxes(hinge, -Vector3.Normalize(end - mid));
        lowerLocal = Quaternion.Normalize(Quaternion.Inverse(upper) * lower);
        return end;
    }

    /// <summary>The rotation whose local X and Y axes map to <paramref name="x"/> and <paramref name="y"/> (made orthogonal).</summary>
    public static Quaternion FromAxes(Vector3 x, Vector3 y)
    {
        y = Vector3.Normalize(y);
        x = Vector3.Normalize(x - Vector3.Dot(x, y) * y);
        Vector3 z = Vector3.Cross(x, y);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}

// Until the physics layer is merged: queries find nothing. Removed at the merge.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Package;

static class Physics
{
    public struct Hit { public Vector3 point, normal; public float distance; }
    public static bool Raycast(Vector3 o, Vector3 d, out Hit h, float m, int mask) { h = default; return false; }
    public static bool SphereCast(Vector3 o, float r, Vector3 d, out Hit h, float m, int mask) { h = default; return false; }
}

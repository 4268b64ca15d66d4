// Bounds — an axis-aligned box in world space (a collider's extent, a level's limits).
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Keeps a box as its center and half-size, from which corners, tests and growth are worked out; a
/// negative extent on any axis makes Contains false for every point.
/// </summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public readonly bool Contains(Vector3 p) =>
        MathF.Abs(p.X - center.X) <= extents.X && MathF.Abs(p.Y - center.Y) <= extents.Y && MathF.Abs(p.Z - center.Z) <= extents.Z;

    /// <summary>
    /// Boxes that only touch count as intersecting, as the comparison includes equality.
    /// </summary>
    public readonly bool Intersects(Bounds o) =>
        MathF.Abs(o.center.X - center.X) <= extents.X + o.extents.X &&
        MathF.Abs(o.center.Y - center.Y) <= extents.Y + o.extents.Y &&
        MathF.Abs(o.center.Z - center.Z) <= extents.Z + o.extents.Z;

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>
    /// Grows from what the box already covers, so a default box would keep the origin in; start
    /// from a first point with zero size.
    /// </summary>
    public void Encapsulate(Vector3 p)
    {
        Vector3 mn = Vector3.Min(min, p), mx = Vector3.Max(max, p);
        center = (mn + mx) * 0.5f;
        extents = (mx - mn) * 0.5f;
    }

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// The amount is added to the full size, so Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

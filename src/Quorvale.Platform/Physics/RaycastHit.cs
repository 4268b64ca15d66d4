// RaycastHit — what a ray, sweep or line test struck.
using System.Numerics;

namespace Quorvale.Platform;

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    /// <summary>The struck surface's outward normal (a query never reports a collider it starts inside).</summary>
    public Vector3 normal;
    public float distance;

    /// <summary>The body the struck collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The struck body's transform, or the collider's when it has no body.</summary>
    public readonly Transform transform => rigidbody?.transform ?? collider.transform;

    public readonly GameObject gameObject => collider.gameObject;
}

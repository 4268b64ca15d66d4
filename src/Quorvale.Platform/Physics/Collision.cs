// Collision — what a contact reports to OnCollisionEnter.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class Collision
{
    public Collider collider = null!;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 relativeVelocity;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

// Rigidbody — makes its object move under physics (dynamic) or under the game's control (kinematic).
using System.Numerics;

namespace Quorvale.Platform;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool freezeRotation;
    public float drag;
    public float angularDrag = 0.05f;
    public Vector3 velocity;
    public Vector3 angularVelocity;
}

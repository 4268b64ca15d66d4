// PhysicsBody — one engine body: a Rigidbody with the colliders that move with it, or one static collider.
using Jitter2.Dynamics;

namespace Quorvale.Platform;

internal sealed class PhysicsBody
{
    public readonly PhysicsSystem system;
    public readonly RigidBody body;
    /// <summary>Null for a static collider's body.</summary>
    public readonly Rigidbody? rb;
    /// <summary>The transform the body's pose follows (the Rigidbody's, or the static collider's).</summary>
    public readonly Transform transform;
    public readonly List<Collider> colliders = new(1);
    public List<PhysicsJoint>? joints;
    public int seenVersion;
    public int depth;
    /// <summary>Non-zero for the parts of one ragdoll, which never collide with each other.</summary>
    public int group;
    public int staticIndex = -1;
    /// <summary>Its place in the system's list of moving bodies.</summary>
    public int movingSlot = -1;
    public bool kinematicMoving;
    /// <summary>A child collider's transform moved since the last step: its shapes may need to follow.</summary>
    public bool childMoved;
    /// <summary>A static body the game has moved since the level was packed.</summary>
    public bool restless;
    /// <summary>Its place in the system's list of parked bodies, or -1.</summary>
    public int parkedSlot = -1;

    public PhysicsBody(PhysicsSystem system, RigidBody body, Rigidbody? rb, Transform transform)
    {
        this.system = system;
        this.body = body;
        this.rb = rb;
        this.transform = transform;
        body.Tag = this;
    }

    public bool IsStatic => rb is null;
    public bool IsDynamic => body.MotionType == MotionType.Dynamic;
}

// PhysicsJoint — ties its object's Rigidbody to another body (or to the world) at an anchor.
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JWorld = Jitter2.World;

namespace Quorvale.Platform;

public abstract class PhysicsJoint : Behaviour
{
    /// <summary>The body this one hangs from; none ties it to the world.</summary>
    public Rigidbody? connectedBody;

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The joint's main axis in this object's local space (twist axis, or hinge axis).</summary>
    public Vector3 axis = Vector3.UnitX;

    internal readonly List<Constraint> constraints = new(3);
    internal Jitter2.Dynamics.Constraints.HingeJoint? hinge;
    internal PhysicsBody? ownBody;
    internal PhysicsBody? otherBody;

    internal Vector3 WorldAnchor => transform.TransformPoint(anchor);
    internal Vector3 WorldAxis => Vec3.Normalized(transform.TransformDirection(axis.LengthSquared() > 1e-12f ? axis : Vector3.UnitX));

    internal abstract void Create(JWorld world, RigidBody body1, RigidBody body2);

    internal override void EngineEnable() => gameObject.world.host.GetSystem<PhysicsSystem>().AddJoint(this);

    internal override void EngineDisable() => gameObject.world.host.FindSystem<PhysicsSystem>()?.RemoveJoint(this);
}

/// <summary>A ball-and-socket joint: swings inside a cone about <see cref="PhysicsJoint.axis"/> and twists within limits.</summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    public bool useLimits = true;
    /// <summary>Half-angle of the swing cone, degrees.</summary>
    public float swingLimit = 45f;
    public float twistMin = -30f;
    public float twistMax = 30f;

    public BallSocketJoint() => axis = Vector3.UnitY;

    internal override void Create(JWorld world, RigidBody body1, RigidBody body2)
    {
        var bs = world.CreateConstraint<BallSocket>(body1, body2);
        bs.Initialize(WorldAnchor);
        constraints.Add(bs);
        if (!useLimits) return;
        Vector3 ax = WorldAxis;
        var cone = world.CreateConstraint<ConeLimit>(body1, body2);
        cone.Initialize(ax, AngularLimit.FromDegree(0f, Math.Clamp(swingLimit, 0f, 179f)));
        constraints.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(body1, body2);
        twist.Initialize(ax, ax, AngularLimit.FromDegree(MathF.Min(twistMin, twistMax), MathF.Max(twistMin, twistMax)));
        constraints.Add(twist);
    }
}

/// <summary>A hinge about <see cref="PhysicsJoint.axis"/> (elbows, knees, doors), optionally limited.</summary>
public sealed class HingeJoint : PhysicsJoint
{
    public bool useLimits = true;
    public float minAngle = -90f;
    public float maxAngle = 90f;

    internal override void Create(JWorld world, RigidBody body1, RigidBody body2)
    {
        var limit = useLimits ? AngularLimit.FromDegree(MathF.Min(minAngle, maxAngle), MathF.Max(minAngle, maxAngle)) : AngularLimit.Full;
        hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, body1, body2, WorldAnchor, WorldAxis, limit, JointDrive.None);
        foreach (var c in hinge.Constraints) constraints.Add(c);
    }
}

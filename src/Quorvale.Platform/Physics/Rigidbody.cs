// Rigidbody — makes its object move under physics (dynamic) or under the game's control (kinematic).
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

public sealed class Rigidbody : Component
{
    float bodyMass = 1f;
    bool gravity = true;
    bool kinematic;
    bool frozen;
    float linDrag;
    float angDrag = 0.05f;
    Vector3 storedVelocity;
    Vector3 storedAngular;

    internal PhysicsBody? pbody;
    /// <summary>The body kept, out of the simulation, while this component is switched off, for its next switch-on.</summary>
    internal PhysicsBody? parked;
    // Force-mode pushes gathered until the next physics step, then applied as one step's impulse.
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;

    public float mass
    {
        get => bodyMass;
        set { bodyMass = MathF.Max(1e-4f, value); pbody?.system.ApplyMass(pbody); }
    }

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (pbody is not null) pbody.body.AffectedByGravity = value; }
    }

    /// <summary>Moved by its transform (and pushing what it meets) instead of by forces.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            pbody?.system.ApplyMotionType(pbody);
        }
    }

    public bool freezeRotation
    {
        get => frozen;
        set { frozen = value; if (pbody is not null) pbody.system.ApplyMotionType(pbody); }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => linDrag;
        set { linDrag = MathF.Max(0f, value); pbody?.system.ApplyDamping(pbody); }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => angDrag;
        set { angDrag = MathF.Max(0f, value); pbody?.system.ApplyDamping(pbody); }
    }

    public Vector3 velocity
    {
        get => pbody is not null ? (Vector3)pbody.body.Velocity : storedVelocity;
        set
        {
            storedVelocity = value;
            if (pbody is null || pbody.body.MotionType != MotionType.Dynamic) return;
            pbody.body.Velocity = value;
            pbody.body.SetActivationState(true);
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => pbody is not null ? (Vector3)pbody.body.AngularVelocity : storedAngular;
        set
        {
            storedAngular = value;
            if (pbody is null || pbody.body.MotionType != MotionType.Dynamic) return;
            pbody.body.AngularVelocity = frozen ? JVector.Zero : (JVector)value;
            pbody.body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position (the transform's until the body exists).</summary>
    public Vector3 position
    {
        get => pbody is not null ? (Vector3)pbody.body.Position : transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => pbody is not null ? (Quaternion)pbody.body.Orientation : transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to a pose; a kinematic body sweeps there during the next step and pushes what it meets.</summary>
    public void MovePosition(Vector3 target) => transform.position = target;
    public void MoveRotation(Quaternion target) => transform.rotation = target;

    public bool IsSleeping() => pbody is not null && !pbody.body.IsActive;
    public void WakeUp() => pbody?.body.SetActivationState(true);
    public void Sleep() => pbody?.body.SetActivationState(false);

    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (pbody is null) return storedVelocity;
        var b = pbody.body;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, worldPoint - (Vector3)b.Position);
    }

    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngularVelocity => storedAngular;

    internal bool Moves => pbody is not null && !kinematic;

    // ---------- forces ----------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Moves) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * bodyMass; break;
            case ForceMode.Impulse: Impulse(force); break;
            case ForceMode.VelocityChange: Impulse(force * bodyMass); break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>A push at a world point: it moves the body and, off its centre, spins it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Moves) return;
        Vector3 r = position - (Vector3)pbody!.body.Position;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(r, force), mode);
    }

    /// <summary>A world-space torque.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Moves || frozen) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: AngularImpulse(torque); break;
            case ForceMode.Acceleration: pendingTorque += InertiaTimes(torque); break;
            case ForceMode.VelocityChange: AngularImpulse(InertiaTimes(torque)); break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the push falls off linearly to nothing at
    /// <paramref name="explosionRadius"/> (0 = full strength everywhere), acts at the body's point nearest
    /// the blast, and <paramref name="upwardsModifier"/> lowers the apparent centre so the body is lifted.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (!Moves) return;
        Vector3 near = pbody!.system.NearestPoint(pbody, explosionPosition);
        float d = Vector3.Distance(near, explosionPosition);
        if (explosionRadius > 0f && d >= explosionRadius) return;
        float scale = explosionRadius > 0f ? 1f - d / explosionRadius : 1f;
        Vector3 from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        Vector3 centre = pbody.body.Position;
        Vector3 dir = near - from;
        if (dir.LengthSquared() < 1e-10f) dir = centre - from;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        AddForceAtPosition(Vector3.Normalize(dir) * (explosionForce * scale), near, mode);
    }

    void Impulse(Vector3 j)
    {
        JVector jv = j;
        pbody!.body.ApplyImpulse(jv, true);
    }

    void AngularImpulse(Vector3 l)
    {
        var b = pbody!.body;
        JVector lv = l;
        b.AngularVelocity += JVector.Transform(lv, b.Data.InverseInertiaWorld);
        b.SetActivationState(true);
    }

    Vector3 InertiaTimes(Vector3 angularAccel)
    {
        // I·α from the inverse inertia: solve by inverting the world inverse inertia.
        var b = pbody!.body;
        var inv = b.Data.InverseInertiaWorld;
        var m = new JMatrix(inv.M11, inv.M12, inv.M13, inv.M12, inv.M22, inv.M23, inv.M13, inv.M23, inv.M33);
        if (!JMatrix.Inverse(m, out var inertia)) return Vector3.Zero;
        JVector a = angularAccel;
        return JVector.Transform(a, inertia);
    }

    /// <summary>Applies the force-mode pushes gathered since the last step as this step's impulse.</summary>
    internal void FlushForces(float dt)
    {
        if (pendingForce != Vector3.Zero)
        {
            Impulse(pendingForce * dt);
            pendingForce = Vector3.Zero;
        }
        if (pendingTorque != Vector3.Zero)
        {
            if (!frozen) AngularImpulse(pendingTorque * dt);
            pendingTorque = Vector3.Zero;
        }
    }

    internal override void EngineEnable() => gameObject.world.host.GetSystem<PhysicsSystem>().AddBody(this);

    internal override void EngineDisable() => gameObject.world.host.FindSystem<PhysicsSystem>()?.RemoveBody(this);

    internal override void EngineDestroy()
    {
        if (parked is not null) parked.system.ReleaseParked(this);
    }
}

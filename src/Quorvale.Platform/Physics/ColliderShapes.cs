// ColliderShapes — Jitter shapes that remember the collider they stand for, so queries and contacts find it.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

internal interface IColliderShape
{
    Collider Collider { get; }
}

internal sealed class ColliderBoxShape(Collider collider, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}

internal sealed class ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>The collider a batch of shapes stands for, named once for all of them: shapes built before their collider
/// exists learn it when the collider takes them up, before any contact can reach them.</summary>
internal sealed class ShapeOwner
{
    public Collider? collider;
}

internal sealed class OwnedTriangleShape(ShapeOwner owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider => owner.collider!;
}

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>Where a collider's shape geometry sits in the collider's own frame (its centre, and a capsule's axis).</summary>
internal readonly struct ShapePlacement(RigidBodyShape geometry, Vector3 local, Quaternion localRot, bool turns)
{
    public readonly RigidBodyShape geometry = geometry;
    public readonly Vector3 local = local;
    public readonly Quaternion localRot = localRot;
    /// <summary>False for a sphere, which is placed without a rotation.</summary>
    public readonly bool turns = turns;
}

/// <summary>
/// A shape's entry in the query trees. Queries walk trees of their own that leave out terrain triangles
/// (terrains are tested on their height fields), so the shape itself stays in the world's tree.
/// The entry carries its own world pose, taken from the collider's transform when that moves, so a query sees
/// a collider where the game or an animation put it in this frame, with no physics step in between, and never
/// moves a simulated body to do so. Triangles have no pose of their own: their static body follows the transform.
/// </summary>
internal sealed class QueryProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable, IColliderShape
{
    /// <summary>The body's shape (contacts, triggers).</summary>
    public readonly RigidBodyShape shape;
    /// <summary>What queries test, placed at <see cref="position"/>; null for a triangle, tested through its body.</summary>
    readonly RigidBodyShape? geometry;
    readonly JVector local;
    readonly JQuaternion localRot;
    public JVector position;
    public JQuaternion orientation = JQuaternion.Identity;
    JBoundingBox box;

    public Collider Collider { get; }
    public int NodePtr { get; set; } = -1;
    /// <summary>Its place in the static tree, or -1 while it is in the dynamic query tree.</summary>
    public int staticSlot = -1;
    /// <summary>Belongs to a body that moves (the moving bodies' tree).</summary>
    public bool moving;
    /// <summary>Its place in the moving bodies' list and tree (-1 once it has left them).</summary>
    public int movingIndex = -1, movingSlot = -1;
    /// <summary>Waiting for its box to be refitted in the moving bodies' tree.</summary>
    public bool refitQueued;
    int IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public QueryProxy(Collider collider, RigidBodyShape shape, in ShapePlacement? placement)
    {
        Collider = collider;
        this.shape = shape;
        if (placement is { } pl)
        {
            geometry = pl.geometry;
            local = pl.local;
            localRot = pl.turns ? pl.localRot : Quaternion.Identity;
        }
    }

    public JVector Velocity => shape.Velocity;
    public JBoundingBox WorldBoundingBox => box;

    /// <summary>Takes the pose of the collider's transform (world position and rotation).</summary>
    public void Place(Vector3 at, Quaternion rot)
    {
        if (geometry is null)
        {
            // A triangle's static body stands where the transform is.
            position = at;
            orientation = rot;
            shape.CalculateBoundingBox(orientation, position, out box);
            return;
        }
        orientation = (JQuaternion)rot * localRot;
        position = at + Vector3.Transform(local, rot);
        geometry.CalculateBoundingBox(orientation, position, out box);
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (geometry is null) return shape.RayCast(origin, direction, out normal, out lambda);
        // Into the geometry's frame and back: exactly what a shape on a body at this pose does.
        JVector o = JVector.ConjugatedTransform(origin - position, orientation);
        JVector d = JVector.ConjugatedTransform(direction, orientation);
        bool hit = geometry.LocalRayCast(o, d, out normal, out lambda);
        normal = JVector.Transform(normal, orientation);
        return hit;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        if (geometry is null) return shape.Sweep(support, orientation, position, sweep, out pointA, out pointB, out normal, out lambda);
        return NarrowPhase.Sweep(support, geometry, orientation, this.orientation, position, this.position, sweep, JVector.Zero,
            out pointA, out pointB, out normal, out lambda);
    }

    /// <summary>Whether a convex shape at a pose overlaps this entry.</summary>
    public bool Overlaps<T>(in T support, in JQuaternion ori, in JVector pos) where T : ISupportMappable
    {
        if (geometry is null)
        {
            var b = shape.RigidBody;
            JQuaternion bo = b.Orientation;
            JVector bp = b.Position;
            return NarrowPhase.Overlap(support, shape, ori, bo, pos, bp);
        }
        return NarrowPhase.Overlap(support, geometry, ori, orientation, pos, position);
    }
}

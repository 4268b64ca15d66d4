// ColliderShapes — Jitter shapes that remember the collider they stand for, so queries and contacts find it.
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

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}

/// <summary>
/// A shape's entry in the query tree. Queries walk a tree of their own that leaves out terrain triangles
/// (terrains are tested on their height fields), so the shape itself stays in the world's tree.
/// </summary>
internal sealed class QueryProxy(Collider collider, RigidBodyShape shape) : IDynamicTreeProxy, IRayCastable, ISweepTestable, IColliderShape
{
    public readonly RigidBodyShape shape = shape;
    public Collider Collider { get; } = collider;
    public int NodePtr { get; set; } = -1;
    /// <summary>Its place in the static tree, or -1 while it is in the dynamic query tree.</summary>
    public int staticSlot = -1;
    /// <summary>Belongs to a body that moves (the moving bodies' tree).</summary>
    public bool moving;
    int IPartitionedSetIndex.SetIndex { get; set; } = -1;
    public JVector Velocity => shape.Velocity;
    public JBoundingBox WorldBoundingBox => shape.WorldBoundingBox;

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        shape.RayCast(origin, direction, out normal, out lambda);

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable =>
        shape.Sweep(support, orientation, position, sweep, out pointA, out pointB, out normal, out lambda);
}

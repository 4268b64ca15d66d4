// Collider — a shape of an object for contacts, triggers and queries.
using System.Numerics;

namespace Quorvale.Platform;

public abstract class Collider : Behaviour
{
    /// <summary>Reports OnTriggerEnter/Exit and pushes nothing.</summary>
    public bool isTrigger;

    /// <summary>Ground that navigation may walk on (terrain always is).</summary>
    public bool walkable = true;

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    /// <summary>Overall height, caps included.</summary>
    public float height = 2f;
    /// <summary>0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;
}

/// <summary>The collider of a <see cref="Terrain"/>'s height field.</summary>
public sealed class TerrainCollider : Collider
{
    public TerrainData? terrainData;
}

/// <summary>A static collider of a mesh's triangles.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
}

// PhysicsSystem.Prepared — a level's terrain goes into a new world on a worker while the rest of its scene is built.
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Quorvale.Platform;

public sealed partial class PhysicsSystem
{
    /// <summary>A world made on a worker with one terrain's static body and triangles in it.</summary>
    sealed class PreparedWorld(JWorld world, RigidBody body, TerrainCollider terrain, Vector3 position, Quaternion rotation)
    {
        public readonly JWorld world = world;
        public readonly RigidBody body = body;
        public readonly TerrainCollider terrain = terrain;
        public readonly Vector3 position = position;
        public readonly Quaternion rotation = rotation;
    }

    Task<PreparedWorld>? preparing;
    /// <summary>The terrain body of the world taken up, until its collider comes alive.</summary>
    PreparedWorld? readyTerrain;

    /// <summary>
    /// Inserting a terrain's tens of thousands of triangles into the world's tree costs tens of milliseconds on
    /// the main thread. While a scene is being built nothing has touched its new world yet, so a fresh world
    /// holding the terrain is made on a worker and replaces the empty one at the world's first use.
    /// </summary>
    internal void PrepareTerrain(TerrainCollider terrain, Task<List<RigidBodyShape>> shapes)
    {
        if (preparing is not null || readyTerrain is not null || shutDown) return;
        // Only a world nothing lives in yet can be swapped unseen.
        if (statics.Count > 0 || moving.Count > 0 || liveJoints.Count > 0 || pendingJoints.Count > 0 || orphans.Count > 0
            || parkedColliders.Count > 0 || parkedBodies.Count > 0) return;
        var t = terrain.transform;
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        preparing = Task.Run(() =>
        {
            var fresh = CreateWorld();
            var body = NewStaticBody(fresh, position, rotation);
            var list = shapes.Result;
            if (list.Count > 0) body.AddShapes(list, MassInertiaUpdateMode.Preserve);
            return new PreparedWorld(fresh, body, terrain, position, rotation);
        });
    }

    void TakePreparedWorld()
    {
        var job = preparing!;
        preparing = null;
        PreparedWorld made;
        try { made = job.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            // The terrain is then built on the main thread when its collider comes alive.
            Log.Write($"physics: the terrain could not be prepared ahead: {e.Message}");
            return;
        }
        jworld.Dispose();
        jworld = made.world;
        jworld.Gravity = appliedGravity;
        readyTerrain = made;
    }

    /// <summary>The terrain's body made ahead, when this collider is the one it was made for and is unchanged since.</summary>
    PhysicsBody? PreparedBodyOf(TerrainCollider c)
    {
        _ = world;
        var made = readyTerrain;
        if (made is null || !ReferenceEquals(made.terrain, c)) return null;
        readyTerrain = null;
        var t = c.transform;
        if (!c.PreparedShapesFit || t.position != made.position || t.rotation != made.rotation)
        {
            world.Remove(made.body);
            return null;
        }
        return AdoptStatic(made.body, t);
    }

    /// <summary>A prepared terrain whose collider did not come alive with its scene leaves the world.</summary>
    void DropUnclaimedTerrain()
    {
        _ = world;
        if (readyTerrain is null) return;
        world.Remove(readyTerrain.body);
        readyTerrain = null;
    }

    void DropPreparedWorld()
    {
        var job = preparing;
        preparing = null;
        readyTerrain = null;
        if (job is null) return;
        try { job.GetAwaiter().GetResult().world.Dispose(); }
        catch (Exception) { } // it failed on its own; there is nothing to free
    }
}

// PhysicsSystem (parking) — a collider or body switched off keeps what it built, out of contacts, queries and the
// simulation, so switching it on again (pooled soldiers, debris) allocates nothing. World.Remove is for good, so a
// parked body stays in the world, bare and static.
using System.Numerics;
using Jitter2.Dynamics;

namespace Quorvale.Platform;

public sealed partial class PhysicsSystem
{
    readonly List<Collider> parkedColliders = new(64);
    readonly List<PhysicsBody> parkedBodies = new(32);

    /// <summary>Colliders and bodies parked now.</summary>
    internal int ParkedCount => parkedColliders.Count + parkedBodies.Count;

    /// <summary>Takes a switched-off collider out of the world, keeping its shapes, entries and static body for its return.</summary>
    void ParkCollider(Collider c)
    {
        var pb = c.body!;
        pb.colliders.Remove(c);
        DropQueryProxies(c, keep: true);
        Unwatch(c);
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++) pb.body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        if (pb.IsStatic) RemoveStatic(pb);
        else ApplyMass(pb);
        c.body = null;
        RemoveTrigger(c);
        DropPairs(c);
        Park(c, pb);
    }

    void Park(Collider c, PhysicsBody on)
    {
        c.parkedOn = on;
        c.parkedStale = false;
        if (c.parkedSlot >= 0) return;
        c.parkedSlot = parkedColliders.Count;
        parkedColliders.Add(c);
    }

    /// <summary>
    /// Puts a parked collider back on <paramref name="owner"/> when nothing that shaped it has changed (its settings,
    /// its scale, the body it is on, a child's place on a body it can move to in place); otherwise lets go of what
    /// it kept and returns false, so it is built anew.
    /// </summary>
    bool Unpark(Collider c, PhysicsBody owner)
    {
        var kept = c.parkedOn;
        if (kept is null) return false;
        var ct = c.transform;
        bool fits = !c.parkedStale && ReferenceEquals(kept, owner) && Vector3.DistanceSquared(ct.lossyScale, c.builtScale) <= 1e-10f;
        if (fits && !ReferenceEquals(ct, owner.transform))
        {
            Quaternion inv = Quaternion.Inverse(owner.transform.rotation);
            Vector3 rp = Vector3.Transform(ct.position - owner.transform.position, inv);
            Quaternion rr = Quaternion.Normalize(inv * ct.rotation);
            if (Vector3.DistanceSquared(rp, c.relPos) > 1e-8f || !SameRotation(rr, c.relRot))
            {
                fits = c.MoveShapes(rp, rr);
                if (fits)
                {
                    c.relPos = rp;
                    c.relRot = rr;
                }
            }
        }
        if (!fits)
        {
            ReleaseParked(c);
            return false;
        }
        UnlistParked(c);
        if (owner.IsStatic)
        {
            // Back where its transform is now, as a body made afresh would be.
            owner.body.Position = ct.position;
            owner.body.Orientation = ct.rotation;
            owner.seenVersion = ct.poseVersion;
            owner.restless = false;
            owner.staticIndex = statics.Count;
            statics.Add(owner);
        }
        c.seenVersion = ct.poseVersion;
        c.body = owner;
        owner.colliders.Add(c);
        var shapes = c.shapes;
        for (int i = 0; i < shapes.Count; i++) owner.body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
        Vector3 p = ct.position;
        Quaternion q = ct.rotation;
        var qs = c.queryProxies;
        for (int i = 0; i < qs.Count; i++) InsertQueryProxy(qs[i], owner, p, q);
        Watch(c);
        if (owner.rb is not null) ApplyMass(owner);
        return true;
    }

    void UnlistParked(Collider c)
    {
        int slot = c.parkedSlot;
        c.parkedSlot = -1;
        c.parkedOn = null;
        c.parkedStale = false;
        int last = parkedColliders.Count - 1;
        if ((uint)slot > (uint)last || !ReferenceEquals(parkedColliders[slot], c)) return;
        if (slot < last)
        {
            parkedColliders[slot] = parkedColliders[last];
            parkedColliders[slot].parkedSlot = slot;
        }
        parkedColliders.RemoveAt(last);
    }

    void UnlistParked(PhysicsBody pb)
    {
        int slot = pb.parkedSlot;
        pb.parkedSlot = -1;
        int last = parkedBodies.Count - 1;
        if ((uint)slot > (uint)last || !ReferenceEquals(parkedBodies[slot], pb)) return;
        if (slot < last)
        {
            parkedBodies[slot] = parkedBodies[last];
            parkedBodies[slot].parkedSlot = slot;
        }
        parkedBodies.RemoveAt(last);
    }

    /// <summary>Lets go for good of what a parked collider kept (it was destroyed, or comes back changed).</summary>
    internal void ReleaseParked(Collider c)
    {
        var kept = c.parkedOn;
        if (kept is null) return;
        UnlistParked(c);
        // Its own static body; a moving body's shapes are already off it.
        if (kept.IsStatic && !shutDown) world.Remove(kept.body);
        c.shapes.Clear();
        c.placements.Clear();
        c.queryProxies.Clear();
    }

    /// <summary>Lets go for good of a parked Rigidbody's body.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var pb = rb.parked;
        if (pb is null) return;
        rb.parked = null;
        UnlistParked(pb);
        if (!shutDown) world.Remove(pb.body);
    }

    /// <summary>The world is going: what was parked in it is dropped without touching it.</summary>
    void ForgetParked()
    {
        foreach (var c in parkedColliders)
        {
            c.parkedOn = null;
            c.parkedStale = false;
            c.parkedSlot = -1;
            c.shapes.Clear();
            c.placements.Clear();
            c.queryProxies.Clear();
        }
        parkedColliders.Clear();
        foreach (var pb in parkedBodies)
        {
            pb.rb!.parked = null;
            pb.parkedSlot = -1;
        }
        parkedBodies.Clear();
    }
}

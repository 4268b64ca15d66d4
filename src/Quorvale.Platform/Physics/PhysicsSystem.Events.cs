// PhysicsSystem (events) — trigger overlaps found by a scan after each step, and first contacts,
// delivered to the game's components once the step is over.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvale.Platform;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Each collider's triggerSlot is its index here, or negative when it is not listed. Entries
    /// may be null between a removal and the next scan.
    /// </summary>
    readonly List<Collider> triggers = new(64);
    int triggerHoles;
    /// <summary>
    /// The overlaps found by the last scan, in order, with nextPairs as the list being built. The
    /// two sets hold the same pairs as keys for quick lookup, so a list and its set must change
    /// together.
    /// </summary>
    List<TriggerPair> pairs = new(64);
    List<TriggerPair> nextPairs = new(64);
    HashSet<long> pairSet = new();
    HashSet<long> nextSet = new();
    /// <summary>
    /// Scratch for tree queries, emptied after use so that it doesn't keep shapes alive.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new(64);
    readonly List<PhysicsEvent> events = new(64);
    /// <summary>
    /// Kept apart from events because Dispatch empties that list when it ends: an exit caused by a
    /// callback during delivery waits here for the next Dispatch.
    /// </summary>
    readonly List<PhysicsEvent> pendingExits = new(16);
    readonly HashSet<ArbiterKey> contactSeen = new();
    /// <summary>
    /// These two reports are refilled for every contact, so a handler that needs the values later
    /// must copy them.
    /// </summary>
    readonly Collision collisionA = new();
    readonly Collision collisionB = new();

    readonly struct TriggerPair(Collider trigger, Collider other)
    {
        public readonly Collider trigger = trigger;
        public readonly Collider other = other;
    }

    enum EventKind : byte { TriggerEnter, TriggerExit, Collision }

    /// <summary>
    /// For trigger events a is the trigger and b the other collider; the point, normal and
    /// velocities are filled in only for collisions.
    /// </summary>
    struct PhysicsEvent
    {
        public EventKind kind;
        public Collider a;
        public Collider b;
        public Vector3 point;
        public Vector3 normal;   // pushes b away from a
        public Vector3 velocityA;
        public Vector3 velocityB;
    }

    /// <summary>
    /// The trigger's id takes the upper 32 bits and the other's the lower, so order matters: (3, 7)
    /// gives 12884901895, and (7, 3) a different key. The uint cast stops a negative id from
    /// spreading its sign over the upper half.
    /// </summary>
    static long PairKey(Collider trigger, Collider other) => ((long)trigger.physicsId << 32) | (uint)other.physicsId;

    /// <summary>
    /// Forgets all overlaps and queued events without sending any exits.
    /// </summary>
    void ClearEvents()
    {
        pairs.Clear();
        nextPairs.Clear();
        pairSet.Clear();
        nextSet.Clear();
        events.Clear();
        pendingExits.Clear();
        contactSeen.Clear();
        // Resetting the slot lets AddTrigger list the collider again later; with a stale slot it
        // would return at once.
        foreach (var t in triggers) if (t is not null) t.triggerSlot = -1;
        triggers.Clear();
        triggerHoles = 0;
        // The reused reports must not hold the last contact's collider, and with it the whole old world.
        collisionA.collider = null!;
        collisionB.collider = null!;
    }

    void AddTrigger(Collider c)
    {
        if (c.triggerSlot >= 0) return;
        c.triggerSlot = triggers.Count;
        triggers.Add(c);
    }

    /// <summary>Leaves a hole, closed at the next scan, so the scan keeps its order and removal costs O(1).</summary>
    void RemoveTrigger(Collider c)
    {
        int slot = c.triggerSlot;
        if (slot < 0) return;
        c.triggerSlot = -1;
        // The slot is believed only if the list still holds this collider there, so another
        // trigger's entry can't be blanked.
        if (slot < triggers.Count && ReferenceEquals(triggers[slot], c))
        {
            triggers[slot] = null!;
            triggerHoles++;
        }
    }

    /// <summary>A collider leaving the world ends its overlaps; the exits go out after the next step.</summary>
    void DropPairs(Collider c)
    {
        // Walks backwards because RemoveAt shifts the later entries down. Taking the pair out of
        // both the list and the set keeps the next scan from sending a second exit for it.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (!ReferenceEquals(p.trigger, c) && !ReferenceEquals(p.other, c)) continue;
            pairSet.Remove(PairKey(p.trigger, p.other));
            pairs.RemoveAt(i);
            pendingExits.Add(new PhysicsEvent { kind = EventKind.TriggerExit, a = p.trigger, b = p.other });
        }
    }

    /// <summary>
    /// Builds the full set of current overlaps afresh, then compares it with the last scan's: pairs
    /// that are gone become exits, new ones become enters, and the two generations swap places.
    /// </summary>
    void ScanTriggers()
    {
        nextPairs.Clear();
        nextSet.Clear();
        if (triggerHoles > 0)
        {
            // Live entries slide down over the holes and learn their new index: [A, null, C]
            // becomes [A, C], with C's slot going from 2 to 1.
            int kept = 0;
            for (int i = 0; i < triggers.Count; i++)
                if (triggers[i] is { } live) { live.triggerSlot = kept; triggers[kept++] = live; }
            triggers.RemoveRange(kept, triggers.Count - kept);
            triggerHoles = 0;
        }
        var tree = world.DynamicTree;
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var trig = triggers[ti];
            var tb = trig.body;
            // Triangle triggers are not scanned: a volume is a primitive.
            if (tb is null || trig.shapes.Count == 0 || trig.StaticOnly) continue;
            int tLayer = trig.gameObject.layer;
            for (int si = 0; si < trig.shapes.Count; si++)
            {
                var ts = trig.shapes[si];
                var tBody = ts.RigidBody;
                JQuaternion tOri = tBody.Orientation;
                JVector tPos = tBody.Position;
                candidates.Clear();
                JBoundingBox box = ts.WorldBoundingBox;
                // The tree yields shapes by bounding box only; the cheap rejections come next, and
                // the exact overlap test is left for last.
                tree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not IColliderShape cs) continue;
                    var other = cs.Collider;
                    var ob = other.body;
                    // A trigger doesn't sense itself or other colliders of its own body.
                    if (ob is null || ReferenceEquals(other, trig) || ReferenceEquals(ob, tb)) continue;
                    // As with contacts, two bodiless colliders never meet.
                    if (tb.IsStatic && ob.IsStatic) continue;
                    // Two triggers can find each other, so the one with the lower id keeps the
                    // pair: with ids 4 and 9, the scan of 9 skips 4 while the scan of 4 lists 9.
                    if (other.isTrigger && other.physicsId < trig.physicsId) continue;
                    if (!Physics.LayersCollide(tLayer, other.gameObject.layer)) continue;
                    long key = PairKey(trig, other);
                    // Colliders may have several shapes; once one pair of shapes has met, the rest
                    // need no exact test and add no second entry.
                    if (nextSet.Contains(key)) continue;
                    var os = (RigidBodyShape)candidates[k];
                    var oBody = os.RigidBody;
                    JQuaternion oOri = oBody.Orientation;
                    JVector oPos = oBody.Position;
                    if (!NarrowPhase.Overlap(ts, os, tOri, oOri, tPos, oPos)) continue;
                    nextSet.Add(key);
                    nextPairs.Add(new TriggerPair(trig, other));
                }
            }
        }
        candidates.Clear();

        // Exits first, in the order the overlaps began; then the new overlaps in scan order.
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (!nextSet.Contains(PairKey(p.trigger, p.other)))
                events.Add(new PhysicsEvent { kind = EventKind.TriggerExit, a = p.trigger, b = p.other });
        }
        // Compares with pairSet, still the last scan's at this point, which is why the swap has to
        // come after both loops.
        for (int i = 0; i < nextPairs.Count; i++)
        {
            var p = nextPairs[i];
            if (!pairSet.Contains(PairKey(p.trigger, p.other)))
                events.Add(new PhysicsEvent { kind = EventKind.TriggerEnter, a = p.trigger, b = p.other });
        }
        (pairs, nextPairs) = (nextPairs, pairs);
        (pairSet, nextSet) = (nextSet, pairSet);
    }

    /// <summary>
    /// Only queues the contact, so no game code runs from inside the physics step; Dispatch
    /// delivers it later.
    /// </summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        // Both bodies raise the same arbiter; report it once.
        if (!contactSeen.Add(cd.Key)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Bodies not tagged with a PhysicsBody have no collider to report and are ignored.
        if (b1.Tag is not PhysicsBody p1 || b2.Tag is not PhysicsBody p2) return;
        var c1 = ColliderOf(p1, cd.Key);
        var c2 = ColliderOf(p2, cd.Key);
        if (c1 is null || c2 is null) return;
        uint mask = cd.UsageMask;
        // The mask tells which of the four contact slots are filled. The first filled one stands
        // for the whole touch, with the last slot as the fallback.
        ContactData.Contact contact = (mask & ContactData.MaskContact0) != 0 ? cd.Contact0
            : (mask & ContactData.MaskContact1) != 0 ? cd.Contact1
            : (mask & ContactData.MaskContact2) != 0 ? cd.Contact2
            : cd.Contact3;
        // The contact's position is relative to the first body, so that body's position is added
        // to place it in the world. Velocities are stored now because the rest of the step may
        // change them before delivery.
        events.Add(new PhysicsEvent
        {
            kind = EventKind.Collision,
            a = c1,
            b = c2,
            point = (Vector3)b1.Position + (Vector3)contact.RelativePosition1,
            normal = contact.Normal,
            velocityA = b1.Velocity,
            velocityB = b2.Velocity,
        });
    }

    static Collider? ColliderOf(PhysicsBody pb, ArbiterKey key)
    {
        var cs = pb.colliders;
        // A lone collider is returned without comparing ids. With several, the one owning either
        // of the key's two shapes is searched for, and null means none matched.
        if (cs.Count == 1) return cs[0];
        for (int i = 0; i < cs.Count; i++)
        {
            var shapes = cs[i].shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                ulong id = shapes[k].ShapeId;
                if (id == key.Key1 || id == key.Key2) return cs[i];
            }
        }
        return null;
    }

    void Dispatch()
    {
        if (pendingExits.Count > 0)
        {
            // Exits from removed colliders go in front, so they're heard before the events of the
            // latest step.
            events.InsertRange(0, pendingExits);
            pendingExits.Clear();
        }
        if (events.Count == 0) return;
        try
        {
            // The count is read again on each turn, so an event queued by a callback is delivered
            // in this same pass.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                switch (e.kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        var mask = e.kind == EventKind.TriggerEnter ? CallbackMask.TriggerEnter : CallbackMask.TriggerExit;
                        DeliverTrigger(e.a, e.b, mask);
                        DeliverTrigger(e.b, e.a, mask);
                        break;
                    case EventKind.Collision:
                        // Each side gets the normal that pushes it away from the other, and the
                        // other's velocity minus its own. If a moves at (3,0,0) and b rests, a is
                        // told (-3,0,0) and b (3,0,0).
                        Fill(collisionA, e.b, e.point, -e.normal, e.velocityB - e.velocityA);
                        DeliverCollision(e.a, collisionA);
                        Fill(collisionB, e.a, e.point, e.normal, e.velocityA - e.velocityB);
                        DeliverCollision(e.b, collisionB);
                        break;
                }
            }
        }
        finally
        {
            // If a handler's exception gets through, the events not yet delivered are dropped
            // rather than repeated next time.
            events.Clear();
        }
    }

    static void Fill(Collision c, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        c.collider = other;
        c.point = point;
        c.normal = normal;
        c.relativeVelocity = relative;
    }

    /// <summary>The collider's own object hears it, and so does its body's object when the collider sits on a child.</summary>
    void DeliverTrigger(Collider self, Collider other, CallbackMask mask)
    {
        // A destroyed collider hears nothing, but the other side of the pair is still told in its
        // own call.
        if (self.destroyed) return;
        var go = self.gameObject;
        DeliverTriggerTo(go, other, mask);
        // A collider that has left the world may have no body any more, so its Rigidbody is looked
        // up through its parents and still hears the exit. The destroyed test is repeated because
        // the callback just made may have destroyed the collider.
        var owner = self.body?.rb ?? (self.destroyed ? null : self.GetComponentInParent<Rigidbody>());
        if (owner is not null && !owner.destroyed && !ReferenceEquals(owner.gameObject, go)) DeliverTriggerTo(owner.gameObject, other, mask);
    }

    void DeliverTriggerTo(GameObject go, Collider other, CallbackMask mask)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        // Components added by a callback are beyond n and wait for the next event; the second
        // bound guards against a list that has shrunk.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not GameBehaviour gb || gb.destroyed || !gb.awoken || (gb.callbacks & mask) == 0) continue;
            // With catching on, a failing component is logged and the others still get the event;
            // with it off, the exception ends the whole Dispatch.
            if (host.CatchExceptions)
            {
                try { Call(gb, other, mask); }
                catch (Exception ex) { Log.Write($"{gb.GetType().Name} on '{go.name}' failed: {ex}"); }
            }
            else Call(gb, other, mask);
        }
    }

    /// <summary>
    /// Anything but TriggerEnter counts as an exit, so callers must pass one of those two masks.
    /// </summary>
    static void Call(GameBehaviour gb, Collider other, CallbackMask mask)
    {
        if (mask == CallbackMask.TriggerEnter) gb.OnTriggerEnter(other);
        else gb.OnTriggerExit(other);
    }

    void DeliverCollision(Collider self, Collision c)
    {
        if (self.destroyed) return;
        var go = self.gameObject;
        DeliverCollisionTo(go, c);
        // Only the body's own Rigidbody is considered here, with no search through the parents as
        // for triggers.
        var owner = self.body?.rb;
        if (owner is not null && !owner.destroyed && !ReferenceEquals(owner.gameObject, go)) DeliverCollisionTo(owner.gameObject, c);
    }

    /// <summary>
    /// Every component receives the same report object, so a change made by one handler is seen by
    /// the next.
    /// </summary>
    void DeliverCollisionTo(GameObject go, Collision c)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not GameBehaviour gb || gb.destroyed || !gb.awoken || (gb.callbacks & CallbackMask.CollisionEnter) == 0) continue;
            if (host.CatchExceptions)
            {
                try { gb.OnCollisionEnter(c); }
                catch (Exception ex) { Log.Write($"{gb.GetType().Name} on '{go.name}' failed: {ex}"); }
            }
            else gb.OnCollisionEnter(c);
        }
    }
}

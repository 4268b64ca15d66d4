// PhysicsSystem — owns the physics world of the loaded scene: keeps bodies and transforms in step,
// steps the simulation once per fixed step and then reports triggers and contacts to the game.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Quorvale.Platform;

public sealed partial class PhysicsSystem : EngineSystem
{
    /// <summary>Two substeps keep joint gaps near a centimetre at the game's 50 Hz step.</summary>
    const int Substeps = 2;

    /// <summary>A kinematic body moved further than this in one step is placed, not swept.</summary>
    const float TeleportDistance = 2f;

    JWorld jworld = null!;

    /// <summary>The simulation's world; a world being made on a worker for the scene under construction is taken up
    /// first, so nothing on the main thread ever sees the one it replaces.</summary>
    JWorld world
    {
        get
        {
            if (preparing is not null) TakePreparedWorld();
            return jworld;
        }
        set => jworld = value;
    }
    /// <summary>What queries walk: every collider's shapes but terrain triangles, which are tested on their height fields.</summary>
    DynamicTree queryTree = null!;
    /// <summary>The level's static colliders as they stood when it loaded; later ones live in <see cref="queryTree"/>.</summary>
    readonly StaticQueryTree staticTree = new(true);
    /// <summary>The shapes of bodies that move: repacked when one comes or goes, refitted after each step.</summary>
    readonly StaticQueryTree movingTree = new(false);
    readonly List<QueryProxy> movingProxies = new(256);
    bool movingDirty;
    int movingAge;
    readonly List<QueryProxy> staticScratch = new(1024);
    int looseStatics;
    /// <summary>Bodies with a Rigidbody, parents before children; a removed one leaves a hole, closed before the next step.</summary>
    readonly List<PhysicsBody> moving = new(256);
    int movingHoles;
    readonly List<PhysicsBody> statics = new(1024);
    readonly List<Collider> orphans = new(16);
    readonly List<PhysicsJoint> pendingJoints = new(16);
    readonly List<PhysicsJoint> liveJoints = new(64);
    readonly List<Collider> scratchColliders = new(16);
    readonly List<PhysicsBody> written = new(256);
    /// <summary>Watched transforms moved since the last sync, in the order they moved.</summary>
    readonly List<Transform> movedPoses = new(256);
    /// <summary>Moving bodies' entries whose boxes changed since the last refit.</summary>
    readonly List<QueryProxy> refitQueue = new(256);
    readonly BroadFilter broadFilter;
    readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> treeFilter = TreeFilter;
    readonly Action<Arbiter> beginHandler;
    int nextColliderId;
    bool movingSorted = true;
    Vector3 appliedGravity;

    public PhysicsSystem() : this(waitForWarmUp: true) { }

    PhysicsSystem(bool waitForWarmUp)
    {
        // The first scene's physics starts once the warm-up is done, so it never warms up alongside or twice.
        if (waitForWarmUp) warming?.Wait();
        broadFilter = new BroadFilter();
        beginHandler = OnBeginCollide;
        InitQueries();
        NewWorld();
    }

    /// <summary>Physics runs before the other services' fixed-step work.</summary>
    public override int Order => -100;

    internal JWorld JitterWorld => world;
    /// <summary>How often the packed static tree was built (a level load, then now and then).</summary>
    internal int StaticTreeBuilds { get; private set; }

    public int BodyCount => moving.Count - movingHoles + statics.Count;

    void NewWorld()
    {
        world = CreateWorld();
        // Nothing pairs up in the query tree: it only answers queries.
        queryTree = new DynamicTree(static (_, _) => false);
        staticTree.Clear();
        looseStatics = 0;
        movingTree.Clear();
        movingProxies.Clear();
        movingDirty = false;
        appliedGravity = Physics.gravity;
        world.Gravity = appliedGravity;
    }

    JWorld CreateWorld()
    {
        var w = new JWorld { SubstepCount = Substeps };
        w.BroadPhaseFilter = broadFilter;
        w.DynamicTree.Filter = treeFilter;
        return w;
    }

    // Only pairs with a dynamic body can respond to a contact: static and kinematic bodies pass through each
    // other. Keeping the rest out of the tree's pair set saves the load-time storm and, every step, the pairs
    // of each moving kinematic capsule with the ground's triangles. Triggers use the overlap scan instead.
    static bool TreeFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        JWorld.DefaultDynamicTreeFilter(a, b) &&
        !(a is RigidBodyShape sa && b is RigidBodyShape sb &&
          sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic);

    sealed class BroadFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var ca = sa.Collider;
            var cb = sb.Collider;
            // Triggers are found by the overlap scan and never push.
            if (ca.isTrigger || cb.isTrigger) return false;
            var ba = ca.body;
            var bb = cb.body;
            if (ba is null || bb is null) return false;
            if (!ba.IsDynamic && !bb.IsDynamic) return false;
            if (ba.group != 0 && ba.group == bb.group) return false;
            return Physics.LayersCollide(ca.gameObject.layer, cb.gameObject.layer);
        }
    }

    // ---------- colliders ----------

    internal void AddCollider(Collider c) => AddCollider(c, mayWait: true);

    /// <param name="mayWait">A collider parked on a body that is itself parked waits for that body to come back
    /// (later in the same switch-on) instead of being built as a static.</param>
    void AddCollider(Collider c, bool mayWait)
    {
        if (c.body is not null || c.destroyed || shutDown) return;
        if (c.physicsId == 0) c.physicsId = ++nextColliderId;
        Rigidbody? rb = c.StaticOnly ? null : c.GetComponentInParent<Rigidbody>();
        if (c.parkedOn is { } kept)
        {
            if (mayWait && rb is not null && rb.pbody is null && ReferenceEquals(rb.parked, kept))
            {
                if (!orphans.Contains(c)) orphans.Add(c);
                return;
            }
            PhysicsBody? owner = rb is null ? (kept.IsStatic ? kept : null) : rb.pbody;
            if (owner is not null && Unpark(c, owner))
            {
                if (c.isTrigger) AddTrigger(c);
                return;
            }
            ReleaseParked(c);
        }
        PhysicsBody pb = rb?.pbody ?? (c is TerrainCollider terrain ? PreparedBodyOf(terrain) : null) ?? CreateStatic(c);
        AttachShapes(c, pb);
        if (pb.rb is not null) ApplyMass(pb);
        if (c.isTrigger) AddTrigger(c);
        if (c is TerrainCollider tc) terrains.Add(tc);
    }

    internal void RemoveCollider(Collider c)
    {
        orphans.Remove(c);
        if (c.body is null) return;
        if (c.Parks) ParkCollider(c);
        else DetachCollider(c);
    }

    PhysicsBody CreateStatic(Collider c) => AdoptStatic(NewStaticBody(world, c.transform.position, c.transform.rotation), c.transform);

    static RigidBody NewStaticBody(JWorld w, Vector3 position, Quaternion rotation)
    {
        var body = w.CreateRigidBody();
        // Static first, before shapes go in, and never counted as freshly active.
        body.MotionType = MotionType.Static;
        body.DeactivationTime = TimeSpan.Zero;
        body.Position = position;
        body.Orientation = rotation;
        return body;
    }

    PhysicsBody AdoptStatic(RigidBody body, Transform t)
    {
        var pb = new PhysicsBody(this, body, null, t) { seenVersion = t.poseVersion, staticIndex = statics.Count };
        statics.Add(pb);
        return pb;
    }

    void AttachShapes(Collider c, PhysicsBody pb)
    {
        var ct = c.transform;
        if (ReferenceEquals(ct, pb.transform))
        {
            c.relPos = Vector3.Zero;
            c.relRot = Quaternion.Identity;
        }
        else
        {
            Quaternion inv = Quaternion.Inverse(pb.transform.rotation);
            c.relPos = Vector3.Transform(ct.position - pb.transform.position, inv);
            c.relRot = Quaternion.Normalize(inv * ct.rotation);
        }
        c.builtScale = ct.lossyScale;
        c.seenVersion = ct.poseVersion;
        c.shapes.Clear();
        c.placements.Clear();
        c.BuildShapes(c.shapes, c.relPos, c.relRot, c.builtScale);
        c.body = pb;
        pb.colliders.Add(c);
        // A terrain's body made ahead holds its shapes already.
        if (c.shapes.Count > 0 && !ReferenceEquals(c.shapes[0].RigidBody, pb.body)) pb.body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        AddQueryProxies(c, pb);
        Watch(c);
    }

    void Watch(Collider c)
    {
        if (c.watched) return;
        c.watched = true;
        var t = c.transform;
        t.poseWatcher = this;
        t.poseWatchers++;
        // Leaves it clean, so its next move is reported.
        _ = t.position;
    }

    void Unwatch(Collider c)
    {
        if (!c.watched) return;
        c.watched = false;
        var t = c.transform;
        if (--t.poseWatchers <= 0)
        {
            t.poseWatchers = 0;
            t.poseWatcher = null;
        }
    }

    /// <summary>A watched transform's world pose may have changed; the next query or step brings physics up to date.</summary>
    internal void PoseChanged(Transform t)
    {
        if (t.poseQueued) return;
        t.poseQueued = true;
        movedPoses.Add(t);
    }

    /// <summary>
    /// Brings what queries see up to the transforms as they are now: each moved collider's entries take its new pose
    /// (a static body moves with them), and the moving bodies' tree is refitted where they changed. Costs nothing
    /// when nothing moved, and only the moved colliders otherwise.
    /// </summary>
    internal void SyncPoses()
    {
        if (movedPoses.Count == 0) return;
        for (int i = 0; i < movedPoses.Count; i++)
        {
            var t = movedPoses[i];
            t.poseQueued = false;
            if (!ReferenceEquals(t.poseWatcher, this) || t.destroyed) continue;
            var comps = t.gameObject.components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider { watched: true, body: not null } c) SyncCollider(c);
        }
        movedPoses.Clear();
        FinishRefit();
    }

    void SyncCollider(Collider c)
    {
        var pb = c.body!;
        var ct = c.transform;
        Vector3 p = ct.position;
        Quaternion q = ct.rotation;
        if (pb.IsStatic)
        {
            // A static body stands where its collider's transform is; nothing simulates it, so it can move now.
            pb.seenVersion = ct.poseVersion;
            if (Vector3.DistanceSquared(p, pb.body.Position) > 1e-12f || !SameRotation(q, pb.body.Orientation))
            {
                pb.body.Position = p;
                pb.body.Orientation = q;
                pb.restless = true;
                PlaceProxies(c, p, q);
                UpdateQueryProxies(pb);
            }
        }
        else
        {
            PlaceProxies(c, p, q);
            // The body's own shapes follow a child collider at the next step.
            if (!ReferenceEquals(ct, pb.transform)) pb.childMoved = true;
        }
        if (Vector3.DistanceSquared(ct.lossyScale, c.builtScale) > 1e-10f) RebuildCollider(c);
    }

    void PlaceProxies(Collider c, Vector3 p, Quaternion q)
    {
        var qs = c.queryProxies;
        for (int i = 0; i < qs.Count; i++)
        {
            var qp = qs[i];
            qp.Place(p, q);
            if (qp.moving && !qp.refitQueued)
            {
                qp.refitQueued = true;
                refitQueue.Add(qp);
            }
        }
    }

    /// <summary>Refits the moving bodies' tree over the entries that moved: box by box when few did, else whole.</summary>
    void FinishRefit()
    {
        if (refitQueue.Count == 0) return;
        // A pending repack reads every box afresh anyway.
        if (!movingDirty)
        {
            if (refitQueue.Count * 4 >= movingTree.Count) movingTree.Refit();
            else
                for (int i = 0; i < refitQueue.Count; i++)
                    if (refitQueue[i].movingSlot >= 0) movingTree.Refit(refitQueue[i].movingSlot);
        }
        for (int i = 0; i < refitQueue.Count; i++) refitQueue[i].refitQueued = false;
        refitQueue.Clear();
    }

    void AddQueryProxies(Collider c, PhysicsBody pb)
    {
        if (c is TerrainCollider) return;
        var ct = c.transform;
        Vector3 p = ct.position;
        Quaternion q = ct.rotation;
        bool placed = c.placements.Count == c.shapes.Count;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var qp = new QueryProxy(c, c.shapes[i], placed ? c.placements[i] : null);
            c.queryProxies.Add(qp);
            InsertQueryProxy(qp, pb, p, q);
        }
    }

    void InsertQueryProxy(QueryProxy qp, PhysicsBody pb, Vector3 p, Quaternion q)
    {
        qp.Place(p, q);
        qp.moving = !pb.IsStatic;
        if (qp.moving)
        {
            qp.movingIndex = movingProxies.Count;
            movingProxies.Add(qp);
            movingDirty = true;
            return;
        }
        // Static entries move only when the game moves them.
        queryTree.AddProxy(qp, false);
        looseStatics++;
    }

    /// <param name="keep">The entries leave the trees but stay with the collider (parked).</param>
    void DropQueryProxies(Collider c, bool keep = false)
    {
        for (int i = 0; i < c.queryProxies.Count; i++)
        {
            var qp = c.queryProxies[i];
            if (qp.moving)
            {
                // Order does not matter here: the tree is repacked from the list.
                int at = qp.movingIndex, last = movingProxies.Count - 1;
                if (at >= 0 && at <= last && ReferenceEquals(movingProxies[at], qp))
                {
                    movingProxies[at] = movingProxies[last];
                    movingProxies[at].movingIndex = at;
                    movingProxies.RemoveAt(last);
                }
                qp.movingIndex = qp.movingSlot = -1;
                movingDirty = true;
            }
            else if (qp.staticSlot >= 0) staticTree.Remove(qp);
            else queryTree.RemoveProxy(qp);
        }
        if (!keep) c.queryProxies.Clear();
    }

    /// <summary>A static body the game moved: its entries leave the static tree for the dynamic one.</summary>
    void UpdateQueryProxies(PhysicsBody pb)
    {
        var cs = pb.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var qs = cs[i].queryProxies;
            for (int k = 0; k < qs.Count; k++)
            {
                var qp = qs[k];
                if (qp.staticSlot < 0) { queryTree.Update(qp); continue; }
                staticTree.Remove(qp);
                queryTree.AddProxy(qp, false);
                looseStatics++;
            }
        }
    }

    void EnsureMoving(bool force = false)
    {
        if (!movingDirty && !force) return;
        refitQueue.Clear();
        for (int i = 0; i < movingProxies.Count; i++) movingProxies[i].refitQueued = false;
        movingTree.Build(movingProxies);
        movingDirty = false;
        movingAge = 0;
    }

    /// <summary>
    /// Packs the static colliders' entries into the static tree. Those the game has moved since the level
    /// loaded (the bones of a soldier without a body, a door) stay in the dynamic tree, as they will move again
    /// and would otherwise send the packed tree to be rebuilt over and over; a new level packs them all.
    /// </summary>
    void BuildStaticTree(bool fresh = false)
    {
        StaticTreeBuilds++;
        staticScratch.Clear();
        for (int i = 0; i < statics.Count; i++)
        {
            var pb = statics[i];
            if (fresh) pb.restless = false;
            else if (pb.restless) continue;
            var cs = pb.colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var qs = cs[k].queryProxies;
                for (int j = 0; j < qs.Count; j++)
                {
                    var qp = qs[j];
                    if (qp.staticSlot < 0) queryTree.RemoveProxy(qp);
                    staticScratch.Add(qp);
                }
            }
        }
        staticTree.Build(staticScratch);
        staticScratch.Clear();
        looseStatics = 0;
    }

    void DetachCollider(Collider c)
    {
        var pb = c.body!;
        pb.colliders.Remove(c);
        DropQueryProxies(c);
        Unwatch(c);
        if (pb.IsStatic)
        {
            world.Remove(pb.body);
            RemoveStatic(pb);
        }
        else
        {
            if (c.shapes.Count > 0) pb.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
            ApplyMass(pb);
        }
        c.body = null;
        c.shapes.Clear();
        if (c is TerrainCollider tc) terrains.Remove(tc);
        RemoveTrigger(c);
        DropPairs(c);
    }

    void RemoveStatic(PhysicsBody pb)
    {
        int i = pb.staticIndex;
        if (i < 0) return;
        int last = statics.Count - 1;
        statics[i] = statics[last];
        statics[i].staticIndex = i;
        statics.RemoveAt(last);
        pb.staticIndex = -1;
    }

    /// <summary>Rebuilds a collider's shapes in place after its size, offset or trigger flag changed.</summary>
    internal void RebuildCollider(Collider c)
    {
        var pb = c.body;
        if (pb is null) return;
        if (c.shapes.Count > 0) pb.body.RemoveShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        DropQueryProxies(c);
        pb.colliders.Remove(c);
        if (pb.IsStatic)
        {
            // Rebuilt where its transform is now.
            pb.body.Position = c.transform.position;
            pb.body.Orientation = c.transform.rotation;
            pb.seenVersion = c.transform.poseVersion;
        }
        AttachShapes(c, pb);
        if (pb.rb is not null) ApplyMass(pb);
        bool listed = c.triggerSlot >= 0;
        if (c.isTrigger && !listed) AddTrigger(c);
        else if (!c.isTrigger && listed)
        {
            RemoveTrigger(c);
            DropPairs(c);
        }
    }

    // ---------- bodies ----------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.pbody is not null || rb.destroyed || shutDown) return;
        var t = rb.transform;
        PhysicsBody pb;
        if (rb.parked is { } kept)
        {
            // Its body as it was switched off: out of the simulation, bare, with its handlers still hooked up.
            UnlistParked(kept);
            rb.parked = null;
            pb = kept;
        }
        else
        {
            pb = new PhysicsBody(this, world.CreateRigidBody(), rb, t);
            pb.body.BeginCollide += beginHandler;
        }
        var body = pb.body;
        body.Position = t.position;
        body.Orientation = t.rotation;
        pb.seenVersion = t.poseVersion;
        pb.kinematicMoving = pb.childMoved = false;
        pb.group = rb.GetComponentInParent<Ragdoll>()?.group ?? 0;
        int depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        pb.depth = depth;
        rb.pbody = pb;
        body.AffectedByGravity = rb.useGravity;
        ApplyDamping(pb);

        // Claim the live colliders below that move with this body.
        scratchColliders.Clear();
        rb.gameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (!c.live || c.StaticOnly || !ReferenceEquals(c.GetComponentInParent<Rigidbody>(), rb)) continue;
            if (c.body is not null) DetachCollider(c);
            orphans.Remove(c);
            if (!Unpark(c, pb)) AttachShapes(c, pb);
            if (c.isTrigger) AddTrigger(c);
        }
        scratchColliders.Clear();
        ApplyMotionType(pb);
        if (pb.IsDynamic)
        {
            body.Velocity = rb.StoredVelocity;
            if (!rb.freezeRotation) body.AngularVelocity = rb.StoredAngularVelocity;
        }
        pb.movingSlot = moving.Count;
        moving.Add(pb);
        if (moving.Count > 1 && (moving[^2] is null || moving[^2].depth > depth)) movingSorted = false;
        ResolveJoints();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var pb = rb.pbody;
        if (pb is null) return;
        if (pb.joints is { } joints)
        {
            // Each drop takes the joint off this list.
            for (int i = joints.Count - 1; i >= 0; i = Math.Min(i - 1, joints.Count - 1)) DropJoint(joints[i], true);
            joints.Clear();
        }
        var body = pb.body;
        foreach (var c in pb.colliders)
        {
            c.body = null;
            DropQueryProxies(c, keep: true);
            Unwatch(c);
            for (int i = 0; i < c.shapes.Count; i++) body.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            // Kept with the body, which comes back with it; a collider that comes back elsewhere builds anew.
            Park(c, pb);
            RemoveTrigger(c);
            DropPairs(c);
            // Colliders left behind become static (or join a parent body) at the next step.
            if (c.live && !c.destroyed) orphans.Add(c);
        }
        pb.colliders.Clear();
        // Parked: bare and static, it takes no part in the simulation until the component is switched on again.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.MotionType = MotionType.Static;
        pb.parkedSlot = parkedBodies.Count;
        parkedBodies.Add(pb);
        rb.parked = pb;
        int slot = pb.movingSlot;
        if ((uint)slot < (uint)moving.Count && ReferenceEquals(moving[slot], pb))
        {
            moving[slot] = null!;
            movingHoles++;
        }
        pb.movingSlot = -1;
        rb.pbody = null;
    }

    internal void ApplyMass(PhysicsBody pb)
    {
        if (pb.rb is null || pb.body.MotionType != MotionType.Dynamic) return;
        pb.body.SetMassInertia(pb.rb.mass);
    }

    internal void ApplyMotionType(PhysicsBody pb)
    {
        var rb = pb.rb!;
        var b = pb.body;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AllowedMotion = !rb.isKinematic && rb.freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rb.isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            pb.kinematicMoving = false;
        }
        else ApplyMass(pb);
        b.SetActivationState(true);
        // The tree paired this body's shapes under its old motion type; pair them again under the new one.
        if (b.MotionType == MotionType.Dynamic)
            foreach (var shape in b.Shapes) world.DynamicTree.Update(shape);
    }

    internal void ApplyDamping(PhysicsBody pb)
    {
        var rb = pb.rb!;
        float dt = host?.Time.fixedDeltaTime ?? 0.02f;
        pb.body.Damping = (Math.Clamp(rb.drag * dt, 0.002f, 1f), Math.Clamp(rb.angularDrag * dt, 0.005f, 1f));
    }

    /// <summary>The point of a body's colliders nearest to <paramref name="p"/>.</summary>
    internal Vector3 NearestPoint(PhysicsBody pb, Vector3 p)
    {
        Vector3 best = pb.body.Position;
        float bestD = float.MaxValue;
        foreach (var c in pb.colliders)
        {
            if (c.isTrigger) continue;
            Vector3 q = c.ClosestPoint(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    // ---------- the step ----------

    /// <summary>Wall time of the last physics step (sync, simulation and trigger scan; not the game's callbacks), ms.</summary>
    public double lastStepMs { get; private set; }

    protected internal override void FixedStep(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // What the game moved since the last query, then the bodies, the step, and what the step moved.
        SyncPoses();
        BeforeStep(dt);
        contactSeen.Clear();
        world.Step(dt, false);
        AfterStep();
        SyncPoses();
        // A refitted tree loosens as bodies wander; repack it now and then.
        if (++movingAge >= 50) movingDirty = true;
        EnsureMoving();
        // Statics added or moved since loading sit in the slower dynamic tree; repack once there are many.
        if (looseStatics + staticTree.Removed > Math.Max(64, staticTree.Count / 4)) BuildStaticTree();
        ScanTriggers();
        lastStepMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Dispatch();
    }

    void BeforeStep(float dt)
    {
        if (orphans.Count > 0)
        {
            for (int i = 0; i < orphans.Count; i++)
            {
                var c = orphans[i];
                if (c.live && !c.destroyed && c.body is null) AddCollider(c, mayWait: false);
            }
            orphans.Clear();
        }
        if (pendingJoints.Count > 0) ResolveJoints();
        if (Physics.gravity != appliedGravity)
        {
            appliedGravity = Physics.gravity;
            world.Gravity = appliedGravity;
            foreach (var pb in moving) pb?.body.SetActivationState(true);
        }
        if (movingHoles > 0)
        {
            int kept = 0;
            for (int i = 0; i < moving.Count; i++)
                if (moving[i] is { } live) moving[kept++] = live;
            moving.RemoveRange(kept, moving.Count - kept);
            movingHoles = 0;
            movingSorted = false;
        }
        if (!movingSorted)
        {
            // Stable, so bodies of one depth keep the order they came in.
            for (int i = 0; i < moving.Count; i++) moving[i].movingSlot = i;
            moving.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.movingSlot.CompareTo(b.movingSlot));
            for (int i = 0; i < moving.Count; i++) moving[i].movingSlot = i;
            movingSorted = true;
        }

        float inv = 1f / dt;
        for (int i = 0; i < moving.Count; i++)
        {
            var pb = moving[i];
            var b = pb.body;
            var t = pb.transform;
            bool kinematic = b.MotionType == MotionType.Kinematic;
            if (t.poseVersion != pb.seenVersion)
            {
                Vector3 p = t.position;
                Quaternion q = t.rotation;
                pb.seenVersion = t.poseVersion;
                if (kinematic) MoveKinematic(pb, p, q, inv);
                else
                {
                    // Placed by the game: the body goes there and keeps its velocity.
                    b.Position = p;
                    b.Orientation = q;
                }
                CheckChildColliders(pb);
            }
            else
            {
                if (kinematic && pb.kinematicMoving)
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                    pb.kinematicMoving = false;
                }
                // A bone moved under a body that stayed put.
                if (pb.childMoved) CheckChildColliders(pb);
            }
            pb.childMoved = false;
            if (!kinematic) pb.rb!.FlushForces(dt);
        }

        // Static bodies moved with their transforms when the game moved them (SyncPoses).
    }

    static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;

    static void MoveKinematic(PhysicsBody pb, Vector3 p, Quaternion q, float inv)
    {
        var b = pb.body;
        Vector3 d = p - (Vector3)b.Position;
        Quaternion cur = b.Orientation;
        Quaternion dq = Quaternion.Normalize(q * Quaternion.Conjugate(cur));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (d.LengthSquared() > TeleportDistance * TeleportDistance || angle > MathF.PI * 0.5f)
        {
            b.Position = p;
            b.Orientation = q;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            pb.kinematicMoving = false;
            return;
        }
        // Swept there over the step, so it pushes what it meets and triggers see it pass.
        b.Velocity = d * inv;
        Vector3 w = Vector3.Zero;
        if (angle > 1e-6f)
        {
            float s = MathF.Sqrt(MathF.Max(1e-12f, 1f - dq.W * dq.W));
            w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle * inv);
        }
        b.AngularVelocity = w;
        pb.kinematicMoving = true;
    }

    /// <summary>Colliders on child objects follow their own transforms relative to the body; rebuild any that moved.</summary>
    void CheckChildColliders(PhysicsBody pb)
    {
        var colliders = pb.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var ct = c.transform;
            if (ct.poseVersion == c.seenVersion) continue;
            c.seenVersion = ct.poseVersion;
            Vector3 scale = ct.lossyScale;
            bool scaled = Vector3.DistanceSquared(scale, c.builtScale) > 1e-10f;
            bool rebuild = scaled;
            Vector3 rp = c.relPos;
            Quaternion rr = c.relRot;
            if (!ReferenceEquals(ct, pb.transform))
            {
                Quaternion inv = Quaternion.Inverse(pb.transform.rotation);
                rp = Vector3.Transform(ct.position - pb.transform.position, inv);
                rr = Quaternion.Normalize(inv * ct.rotation);
                rebuild |= Vector3.DistanceSquared(rp, c.relPos) > 1e-8f || !SameRotation(rr, c.relRot);
            }
            if (!rebuild) continue;
            if (!scaled && c.MoveShapes(rp, rr))
            {
                // An animated bone: its shapes move in place, as rebuilding them every step would cost a heap of garbage.
                c.relPos = rp;
                c.relRot = rr;
                for (int k = 0; k < c.shapes.Count; k++)
                {
                    c.shapes[k].UpdateWorldBoundingBox(0f);
                    world.DynamicTree.Update(c.shapes[k]);
                }
                if (pb.IsDynamic) ApplyMass(pb);
                continue;
            }
            RebuildCollider(c);
            i = Math.Min(i, colliders.Count - 1);
        }
    }

    void AfterStep()
    {
        written.Clear();
        for (int i = 0; i < moving.Count; i++)
        {
            var pb = moving[i];
            if (pb is null) continue;
            var b = pb.body;
            if (b.MotionType != MotionType.Dynamic || !b.IsActive) continue;
            pb.transform.SetPositionAndRotation(b.Position, b.Orientation);
            written.Add(pb);
        }
        // Reading back settles each transform, so the game's next move shows up as a new version.
        for (int i = 0; i < written.Count; i++)
        {
            var pb = written[i];
            _ = pb.transform.position;
            pb.seenVersion = pb.transform.poseVersion;
            var cs = pb.colliders;
            for (int k = 0; k < cs.Count; k++)
            {
                var ct = cs[k].transform;
                _ = ct.position;
                cs[k].seenVersion = ct.poseVersion;
            }
        }
    }

    // ---------- scenes ----------

    protected internal override void SceneUnloading()
    {
        DropPreparedWorld();
        // The whole world goes at once; the old scene's objects then leave without touching it.
        carried = DetachAll();
        world.Dispose();
        NewWorld();
    }

    /// <summary>Unhooks every component from the world and returns them, so the kept ones can come back.</summary>
    List<Component> DetachAll()
    {
        var survivors = new List<Component>();
        foreach (var pb in moving)
        {
            if (pb is null) continue;
            pb.rb!.pbody = null;
            survivors.Add(pb.rb);
            foreach (var c in pb.colliders) { Forget(c); survivors.Add(c); }
        }
        foreach (var pb in statics)
            foreach (var c in pb.colliders) { Forget(c); survivors.Add(c); }
        foreach (var j in liveJoints)
        {
            j.constraints.Clear();
            j.hinge = null;
            j.ownBody = j.otherBody = null;
            survivors.Add(j);
        }
        foreach (var c in orphans) survivors.Add(c);
        foreach (var j in pendingJoints) survivors.Add(j);
        ForgetParked();
        moving.Clear();
        movingHoles = 0;
        statics.Clear();
        terrains.Clear();
        foreach (var t in movedPoses) t.poseQueued = false;
        movedPoses.Clear();
        refitQueue.Clear();
        orphans.Clear();
        liveJoints.Clear();
        pendingJoints.Clear();
        written.Clear();
        ClearEvents();
        return survivors;
    }

    void Forget(Collider c)
    {
        c.body = null;
        c.shapes.Clear();
        c.queryProxies.Clear();
        Unwatch(c);
    }

    List<Component>? carried;

    protected internal override void SceneLoaded(Scene scene)
    {
        // Objects kept across the load come back into the new world.
        if (carried is not null)
        {
            foreach (var c in carried) if (c is Rigidbody rb && rb.live && !rb.destroyed) AddBody(rb);
            foreach (var c in carried) if (c is Collider col && col.live && !col.destroyed) AddCollider(col);
            foreach (var c in carried)
                if (c is PhysicsJoint j && j.live && !j.destroyed && !pendingJoints.Contains(j)) pendingJoints.Add(j);
            carried = null;
            ResolveJoints();
        }
        DropUnclaimedTerrain();
        // The world's tree is not reshuffled here: queries walk trees of their own, and the contact search
        // steps no faster on a reshuffled one, while reshuffling a terrain's triangles costs 70-130 ms a load.
        SyncPoses();
        BuildStaticTree(fresh: true);
        WarmUp();
    }

    protected internal override void Shutdown()
    {
        DropAhead(Interlocked.Exchange(ref ahead, null));
        DropPreparedWorld();
        DetachAll();
        world.Dispose();
        shutDown = true;
    }

    bool shutDown;
}

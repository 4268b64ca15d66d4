// PhysicsSystem (debug) — collider outlines for the desktop's debug view, and the load-time warm-up.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Quorvale.Platform;

public sealed partial class PhysicsSystem
{
    static readonly Color StaticColor = new(0.6f, 0.6f, 0.6f);
    static readonly Color AwakeColor = new(0.2f, 1f, 0.3f);
    static readonly Color SleepingColor = new(0.1f, 0.45f, 0.15f);
    static readonly Color KinematicColor = new(1f, 0.85f, 0.1f);
    static readonly Color TriggerColor = new(1f, 0.3f, 0.9f);

    /// <summary>Outlines every collider through <see cref="DebugDraw.DrawLine"/>.</summary>
    public void DrawDebug()
    {
        for (int i = 0; i < statics.Count; i++) DrawBody(statics[i]);
        // The moving list can hold empty slots, so each entry is tested for null; the static list
        // is walked as it stands.
        for (int i = 0; i < moving.Count; i++) if (moving[i] is { } pb) DrawBody(pb);
    }

    /// <summary>
    /// One colour is settled per body, then each collider is outlined by its own type, with
    /// triggers overriding the body's colour.
    /// </summary>
    void DrawBody(PhysicsBody pb)
    {
        // The order of the tests decides: a body without a Rigidbody is grey whatever its motion
        // type, and a kinematic one is yellow whether awake or asleep.
        Color bodyColor = pb.IsStatic ? StaticColor
            : pb.body.MotionType == MotionType.Kinematic ? KinematicColor
            : pb.body.IsActive ? AwakeColor : SleepingColor;
        for (int i = 0; i < pb.colliders.Count; i++)
        {
            var c = pb.colliders[i];
            Color col = c.isTrigger ? TriggerColor : bodyColor;
            switch (c)
            {
                case BoxCollider box: DrawBox(box, col); break;
                case SphereCollider s:
                {
                    // The radius comes from the bounds' X extent, so the three circles, one per
                    // coordinate plane, need no separate handling of the transform.
                    var b = s.bounds;
                    DrawCircle(b.center, Vector3.UnitX, Vector3.UnitY, b.extents.X, col);
                    DrawCircle(b.center, Vector3.UnitY, Vector3.UnitZ, b.extents.X, col);
                    DrawCircle(b.center, Vector3.UnitX, Vector3.UnitZ, b.extents.X, col);
                    break;
                }
                case CapsuleCollider cap: DrawCapsule(cap, col); break;
                // Colliders of other types are drawn from their triangle shapes; one that holds no
                // triangles draws nothing.
                default: DrawTriangles(c, col); break;
            }
        }
    }

    /// <summary>
    /// The corners are built in local space and sent through the transform, so the box's offset,
    /// rotation and scale all show in the outline.
    /// </summary>
    static void DrawBox(BoxCollider box, Color col)
    {
        var t = box.transform;
        Vector3 h = box.size * 0.5f, c = box.center;
        // The bits of a corner's index choose its signs: bit 0 for X, bit 1 for Y, bit 2 for Z.
        // Corner 5 (binary 101) is +X, -Y, +Z.
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = t.TransformPoint(c + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z));
        // Two corners share an edge when their indices differ in one bit. Drawing only from the
        // corner where that bit is clear gives each of the 12 edges once: corner 3 draws just 3 to
        // 7, and corner 7 draws none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DebugDraw.DrawLine(p[i], p[i | bit], col);
    }

    static void DrawCapsule(CapsuleCollider cap, Color col)
    {
        cap.Segment(out var a, out var b, out float r);
        Vector3 axis = Vec3.Normalized(b - a);
        // A unit axis has squared length 1, so a value under 0.5 means the two ends coincide and
        // gave no direction. Any axis will do then, as the shape is a sphere.
        if (axis.LengthSquared() < 0.5f) axis = Vector3.UnitY;
        // The cross product vanishes for parallel vectors, so an axis close to Y is crossed with X
        // instead. For axis (0,1,0) this gives u = (0,0,-1), and v below becomes (-1,0,0).
        Vector3 u = Vec3.Normalized(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(axis, u);
        // Two rings lie across the axis at the segment's ends, and two more in the plane of u and
        // the axis stand for the caps. These are full circles, so their inner halves show inside
        // the body. Four straight lines then join the ends.
        DrawCircle(a, u, v, r, col);
        DrawCircle(b, u, v, r, col);
        DrawCircle(a, u, axis, r, col);
        DrawCircle(b, u, axis, r, col);
        DebugDraw.DrawLine(a + u * r, b + u * r, col);
        DebugDraw.DrawLine(a - u * r, b - u * r, col);
        DebugDraw.DrawLine(a + v * r, b + v * r, col);
        DebugDraw.DrawLine(a - v * r, b - v * r, col);
    }

    /// <summary>
    /// Expects u and v to be perpendicular unit vectors; otherwise the outline is a skewed or
    /// stretched ellipse.
    /// </summary>
    static void DrawCircle(Vector3 centre, Vector3 u, Vector3 v, float r, Color col)
    {
        const int Segments = 16;
        Vector3 prev = centre + u * r;
        for (int i = 1; i <= Segments; i++)
        {
            // Each step turns 22.5 degrees. The loop runs up to and including 16, a full turn, so
            // the last line closes the ring at its starting point.
            float a = i * (MathF.PI * 2f / Segments);
            Vector3 next = centre + (u * MathF.Cos(a) + v * MathF.Sin(a)) * r;
            DebugDraw.DrawLine(prev, next, col);
            prev = next;
        }
    }

    static void DrawTriangles(Collider c, Color col)
    {
        // Large grounds are drawn sparsely so the outline stays readable and cheap.
        int n = c.shapes.Count;
        // Integer division: 3000 shapes give 0, raised to a stride of 1, so all are drawn; 10000
        // give 2, so every second one is. Without the floor of 1 the loop below would never
        // advance.
        int stride = Math.Max(1, n / 4000);
        for (int i = 0; i < n; i += stride)
        {
            // Shapes that are not triangles are passed over, though they still count towards the
            // stride.
            if (c.shapes[i] is not TriangleShape tri) continue;
            tri.GetWorldVertices(out var a, out var b, out var d);
            DebugDraw.DrawLine(a, b, col);
            DebugDraw.DrawLine(b, d, col);
            DebugDraw.DrawLine(d, a, col);
        }
    }

    // ---------- warm-up ----------

    /// <summary>The lists of this system's structs, compiled by a call (any thread; see World.WarmCode).</summary>
    internal static void WarmListCode()
    {
        // The runtime compiles a generic list separately for each struct it holds, whereas lists
        // of classes share their code, so each struct is named here.
        World.WarmList(typeof(ShapePlacement));
        World.WarmList(typeof(TriggerPair));
    }

    /// <summary>
    /// Shared by all systems in the process. WarmUp sets it on entry, and BeginWarmUp clears it
    /// again on failure so that a later call can retry.
    /// </summary>
    static bool warmedUp;
    static Task? warming;

    /// <summary>
    /// Runs the once-a-run warm-up on a worker thread in a world of its own, overlapping whatever the caller does
    /// next (the window opening); the first physics system made waits for it, so the two never run side by side.
    /// </summary>
    public static void BeginWarmUp() => warming ??= Task.Run(static () =>
    {
        // The system made here must not wait for the warm-up, because it is created inside the
        // very task it would be waiting for. Catching the exception lets that task finish normally
        // for whoever waits on it.
        try { new PhysicsSystem(waitForWarmUp: false).WarmUp(); }
        catch (Exception) { warmedUp = false; } // the first scene's load warms up instead
    });

    /// <summary>
    /// The first contact of each kind of shape pair and the first query of each kind cost tens of
    /// milliseconds of compilation; a hidden scene with all of them pays that during loading, once.
    /// </summary>
    void WarmUp()
    {
        if (warmedUp) return;
        warmedUp = true;
        // The query methods called below work on the world field, so the hidden world is swapped
        // in and the real one kept for the finally block.
        var real = world;
        var w = new JWorld { SubstepCount = Substeps };
        // The hidden world gets the system's own filters, so their code is run and compiled along
        // with the collisions.
        w.BroadPhaseFilter = broadFilter;
        w.DynamicTree.Filter = treeFilter;
        try
        {
            world = w;
            var ground = w.CreateRigidBody();
            ground.MotionType = MotionType.Static;
            ground.AddShape(new BoxShape(40f, 1f, 40f), MassInertiaUpdateMode.Preserve);
            // Half the box's height of 1 below zero, which puts its top face at y = 0.
            ground.Position = new JVector(0f, -0.5f, 0f);

            var verts = new JVector[] { new(-5, 0, -5), new(5, 0, -5), new(-5, 0, 5), new(5, 0, 5) };
            // Two triangles form a 10 by 10 square, wound so that (second - first) x (third -
            // first) points away from +Y and both faces look the same way.
            var mesh = new TriangleMesh(verts, new[] { 0, 2, 1, 1, 2, 3 }, true);
            var terrain = w.CreateRigidBody();
            terrain.MotionType = MotionType.Static;
            var tris = new List<RigidBodyShape>();
            for (int i = 0; i < mesh.Indices.Length; i++) tris.Add(new TriangleShape(mesh, i));
            terrain.AddShapes(tris, MassInertiaUpdateMode.Preserve);
            // The square then covers x from 5 to 15, slightly above the box's top, so bodies
            // dropped there meet triangles before the box.
            terrain.Position = new JVector(10f, 0.2f, 0f);

            // The last kind wraps a capsule in an offset and a quarter turn about Z, so the
            // transformed shape's path is covered too.
            static RigidBodyShape Kind(int k) => k switch
            {
                0 => new BoxShape(0.5f),
                1 => new SphereShape(0.3f),
                2 => new CapsuleShape(0.2f, 0.6f),
                _ => new TransformedShape(new CapsuleShape(0.1f, 0.4f), new JVector(0f, 0.2f, 0f), JMatrix.CreateRotationZ(MathF.PI / 2f)),
            };
            const int Kinds = 4;
            var bodies = new List<RigidBody>();
            for (int i = 0; i < Kinds * 2; i++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(Kind(i % Kinds), MassInertiaUpdateMode.Update);
                b.SetMassInertia(2f);
                // The first four bodies stand at x = -3, -1.5, 0 and 1.5 over the box, the other
                // four at 7, 8.5, 10 and 11.5 over the triangles, so each kind meets both grounds.
                b.Position = new JVector(i < Kinds ? -3f + i * 1.5f : 7f + (i - Kinds) * 1.5f, 1f, 0f);
                b.BeginCollide += beginHandler;
                bodies.Add(b);
            }
            var mover = w.CreateRigidBody();
            mover.AddShape(new CapsuleShape(0.4f, 1f), MassInertiaUpdateMode.Preserve);
            mover.MotionType = MotionType.Kinematic;
            mover.Position = new JVector(-3f, 1f, 2f);
            // At 2 units a second the mover goes from z = 2 to about -1.6 in the 90 steps below,
            // crossing the row of bodies at z = 0.
            mover.Velocity = new JVector(0f, 0f, -2f);

            // Joints of every kind the ragdolls use.
            var bs = w.CreateConstraint<BallSocket>(bodies[0], bodies[1]);
            // Midway between the first two bodies, at x = -3 and -1.5; the hinge below sits midway
            // between the second and third in the same way.
            bs.Initialize(new JVector(-2.25f, 1f, 0f));
            var cone = w.CreateConstraint<ConeLimit>(bodies[0], bodies[1]);
            cone.Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 40f));
            var twist = w.CreateConstraint<TwistAngle>(bodies[0], bodies[1]);
            twist.Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(-20f, 20f));
            _ = new Jitter2.Dynamics.Constraints.HingeJoint(w, bodies[1], bodies[2], new JVector(-0.75f, 1f, 0f), JVector.UnitZ,
                AngularLimit.FromDegree(0f, 120f), JointDrive.None);

            // 90 steps of 0.02 make 1.8 simulated seconds, enough for the bodies to fall and
            // touch; the impulse comes after 0.6 seconds.
            for (int i = 0; i < 90; i++)
            {
                if (i == 30) bodies[3].ApplyImpulse(new JVector(0.5f, 2f, 0f), new JVector(-1.5f, 1.2f, 0f), true);
                w.Step(0.02f, false);
            }

            // Queries of every kind, through both the game's filters and none.
            for (int i = 0; i < 3; i++)
            {
                Raycast(new Vector3(0f, 5f, 0.01f), -Vector3.UnitY, out _, 50f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                RaycastAllInto(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, 50f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                SphereCast(new Vector3(0f, 5f, 0f), 0.3f, -Vector3.UnitY, out _, 50f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                SphereCastAllInto(new Vector3(-5f, 0.5f, 0f), 0.3f, Vector3.UnitX, 50f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                CapsuleCast(new Vector3(0f, 5f, 0f), new Vector3(0f, 6f, 0f), 0.3f, -Vector3.UnitY, out _, 50f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                OverlapSphereInto(new Vector3(0f, 0.5f, 0f), 2f, Physics.AllLayers, QueryTriggerInteraction.Collide);
                // The queries that gather several hits leave them in the system's scratch lists,
                // which must not keep shapes of a world about to be disposed.
                hitScratch.Clear();
                overlapScratch.Clear();
                // At x = 10 the cast goes down over the triangle ground, this time with no
                // filters.
                w.DynamicTree.RayCast(new JVector(10f, 5f, 0.3f), -JVector.UnitY, 50f, null, null, out _, out _, out _);
                JVector from = new(10f, 5f, 0.3f), down = -JVector.UnitY;
                w.DynamicTree.SweepCastSphere(0.3f, from, down, 50f, null, null, out _, out _, out _, out _, out _);
                candidates.Clear();
                w.DynamicTree.Query(candidates, new JBoundingBox(new JVector(-1f), new JVector(1f)));
                foreach (var p in candidates)
                    if (p is RigidBodyShape s)
                    {
                        JQuaternion o = s.RigidBody.Orientation;
                        JVector pos = s.RigidBody.Position;
                        JQuaternion id = JQuaternion.Identity;
                        JVector zero = JVector.Zero;
                        var sphere = SupportPrimitives.CreateSphere(1f);
                        NarrowPhase.Overlap(sphere, s, id, o, zero, pos);
                    }
                candidates.Clear();
            }
        }
        finally
        {
            // Runs after a throw as well, so the system is never left holding the disposed world.
            world = real;
            events.Clear();
            // This set belongs to the system, not to the hidden world; a key left in it would make
            // OnBeginCollide ignore a real contact with an equal key.
            contactSeen.Clear();
            w.Dispose();
        }
        WarmUnusedCode();
    }

    /// <summary>
    /// Code the hidden scene cannot reach, compiled here all the same: sweeps against the prepared statics (this world
    /// has none) and the trigger and event lists (no triggers here). Each first ran in a level's first physics step.
    /// </summary>
    void WarmUnusedCode()
    {
        // Each struct argument makes its own version of the visitor, so both are compiled, without
        // being run. The nameof yields only the method's name, which fits either version.
        foreach (var visitor in new[] { typeof(SweepVisitor<SupportPrimitives.Sphere>), typeof(SweepVisitor<SupportPrimitives.Capsule>) })
            if (visitor.GetMethod(nameof(SweepVisitor<SupportPrimitives.Sphere>.Visit)) is { } visit)
                System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(visit.MethodHandle);
        // The default pair holds null colliders, so it has to be gone before a scan or a swap can
        // reach it.
        nextPairs.Add(default);
        _ = nextPairs[0];
        nextPairs.Clear();
        // A level's static query tree is first packed when it loads (its vector code is compiled at run time, about
        // 7 ms): packed here over a few dozen boxes, refitted and walked.
        var boxes = new List<QueryProxy>(48);
        for (int i = 0; i < 48; i++)
        {
            var p = new QueryProxy(null!, new BoxShape(0.5f + i % 5 * 0.1f), null);
            // The remainders scatter the boxes over a field of 23 by 19 at three heights: box 20
            // lands at about (11, 1, 8).
            p.Place(new Vector3(i * 1.7f % 23f, i % 3 * 0.5f, i * 2.3f % 19f), Quaternion.Identity);
            boxes.Add(p);
        }
        var packed = new StaticQueryTree(true);
        packed.Build(boxes);
        packed.Refit();
        var found = new List<IDynamicTreeProxy>();
        // The region covers only a corner of the field, so the walk has both boxes to find and
        // boxes to reject.
        packed.Query(found, new JBoundingBox(new JVector(0f, 0f, 0f), new JVector(6f, 2f, 6f)));
        events.Add(default);
        _ = events[events.Count - 1];
        // This empties the whole list, so the method must not run while real events wait for
        // Dispatch.
        events.Clear();
    }
}

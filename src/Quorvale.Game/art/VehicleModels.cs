// VehicleModels — the drone, helicopter and tank of the mission intros, and the intro's arrow marker, built from primitives.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Assembles each model as a small tree of primitives: a Pivot root carries the position and yaw,
/// and Part hangs scaled meshes under it, with the craft facing +Z. An assembly that moves on its
/// own, such as a rotor or the turret, gets its own Pivot, so one behaviour on that node carries
/// all the parts below it. The builders only construct and return the root; after that Spin, Hover
/// and Sweep do the moving in their Update methods. Hover and Sweep take the pose they find in
/// Start as their centre, so a node has to be placed before they start.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// These materials are shared by every model built here, so changing one changes each vehicle
    /// that uses it.
    /// </summary>
    static readonly Material DroneBody = new(new Color(0.16f, 0.17f, 0.19f));
    static readonly Material DroneArm = new(new Color(0.28f, 0.29f, 0.31f));
    static readonly Material Rotor = new(new Color(0.08f, 0.08f, 0.09f));
    static readonly Material Lens = new(new Color(0.05f, 0.1f, 0.2f)) { emission = 0.3f };
    static readonly Material LedRed = new(new Color(1f, 0.15f, 0.1f)) { unlit = true };
    static readonly Material LedGreen = new(new Color(0.2f, 1f, 0.3f)) { unlit = true };
    static readonly Material HeliSkin = new(new Color(0.30f, 0.34f, 0.24f), SurfacePattern.Noise, 2f);
    /// <summary>
    /// Not only for the helicopter: the tank's mantlet, muzzle and sight use it too.
    /// </summary>
    static readonly Material HeliDark = new(new Color(0.17f, 0.19f, 0.15f));
    static readonly Material Glass = new(new Color(0.25f, 0.38f, 0.48f)) { emission = 0.15f };
    static readonly Material Metal = new(new Color(0.35f, 0.36f, 0.37f));
    static readonly Material TankSkin = new(new Color(0.38f, 0.40f, 0.26f), SurfacePattern.Camo, 0.8f);
    static readonly Material Track = new(new Color(0.12f, 0.12f, 0.11f), SurfacePattern.Stripes, 4f);
    static readonly Material Wheel = new(new Color(0.22f, 0.23f, 0.19f));
    static readonly Material ArrowMat = new(new Color(1f, 0.78f, 0.1f)) { unlit = true };

    /// <summary>A primitive child of <paramref name="parent"/> placed in its local space.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = new GameObject(name);
        // Passing false stops the parent change from preserving the world pose; the local
        // position, rotation and scale are then set outright below.
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localRotation = Quat.Euler(euler.X, euler.Y, euler.Z);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return go;
    }

    /// <summary>An empty node at <paramref name="position"/> of <paramref name="parent"/>, turned <paramref name="yaw"/> degrees.</summary>
    public static GameObject Pivot(Transform? parent, string name, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        // Only yaw is set and the scale is left alone, so parts hung under a pivot keep the sizes
        // given to them. Hanging them under a scaled Part instead would stretch them by that
        // part's scale.
        go.transform.localRotation = Quat.Euler(0, yaw, 0);
        return go;
    }

    /// <summary>
    /// Call this only once the object is in place, because Hover records the local position in
    /// Start and swings about it. Speed is in radians per second, so 3 gives a full bob in about
    /// 2.1 s.
    /// </summary>
    static void Bob(GameObject go, float amplitude, float speed)
    {
        var hover = go.AddComponent<Hover>();
        hover.amplitude = amplitude;
        hover.speed = speed;
    }

    /// <summary>A quadcopter about 1.4 m across: body, four arms with motors and spinning rotors, a camera ball and lights.</summary>
    public static GameObject Drone(Transform parent, string name, Vector3 position, float yaw)
    {
        var root = Pivot(parent, name, position, yaw);
        // The speed depends on X so that drones side by side drift out of step. The remainder
        // keeps the sign of X, so the speed stays between 1.1 and 2.1: X = 10 gives 1.6 + 0.3 =
        // 1.9, and X = -10 gives 1.3.
        Bob(root, 0.25f, 1.6f + (position.X * 0.13f) % 0.5f);
        var t = root.transform;
        Part(t, "Body", Mesh.Cube, DroneBody, new Vector3(0, 0, 0), new Vector3(0.42f, 0.16f, 0.56f));
        Part(t, "Top", Mesh.Sphere, DroneArm, new Vector3(0, 0.08f, 0), new Vector3(0.34f, 0.12f, 0.44f));
        Part(t, "Camera", Mesh.Sphere, Lens, new Vector3(0, -0.14f, 0.16f), new Vector3(0.15f, 0.15f, 0.15f));
        for (int i = 0; i < 4; i++)
        {
            // The arms point at 45, 135, 225 and 315 degrees from +Z towards +X. For i = 0 the tip
            // is at about (0.44, 0.02, 0.44), front and +X.
            float a = 45f + 90f * i;
            float rad = a * Mathf.Deg2Rad;
            var tip = new Vector3(MathF.Sin(rad) * 0.62f, 0.02f, MathF.Cos(rad) * 0.62f);
            // Centred halfway to the tip and turned by the same angle, so the box's long Z side
            // runs along the arm. At 0.88 long it overlaps the body at one end and passes the
            // motor at the other.
            Part(t, "Arm", Mesh.Cube, DroneArm, tip * 0.5f, new Vector3(0.06f, 0.05f, 0.88f), new Vector3(0, a, 0));
            Part(t, "Motor", Mesh.Cylinder, DroneBody, tip + new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.05f, 0.1f));
            var hub = Pivot(t, "Rotor", tip + new Vector3(0, 0.11f, 0));
            // Neighbouring rotors turn opposite ways and diagonal ones the same way, at four turns
            // a second.
            hub.AddComponent<Spin>().degreesPerSecond = i % 2 == 0 ? 1440f : -1440f;
            Part(hub.transform, "Blade", Mesh.Cube, Rotor, Vector3.Zero, new Vector3(0.56f, 0.01f, 0.06f));
            Part(hub.transform, "Blade", Mesh.Cube, Rotor, Vector3.Zero, new Vector3(0.06f, 0.01f, 0.56f));
            // Arms 0 and 1 are the two on the +X side and get green; arms 2 and 3, on the -X side,
            // get red.
            Part(t, "Light", Mesh.Sphere, i < 2 ? LedGreen : LedRed, tip + new Vector3(0, -0.04f, 0), new Vector3(0.05f, 0.05f, 0.05f));
        }
        return root;
    }

    /// <summary>A military helicopter about 12 m long: fuselage, cockpit, tail boom and fin, skids, stub wings with rocket pods, spinning rotors.</summary>
    public static GameObject Helicopter(Transform parent, string name, Vector3 position, float yaw)
    {
        var root = Pivot(parent, name, position, yaw);
        Bob(root, 0.6f, 0.8f);
        var t = root.transform;
        // The 90 degree pitch lays the upright capsule along Z, so its Y scale sets the length of
        // the fuselage and X and Z its cross-section.
        Part(t, "Fuselage", Mesh.Capsule, HeliSkin, new Vector3(0, 0, 0), new Vector3(2.2f, 2.2f, 2.4f), new Vector3(90, 0, 0));
        Part(t, "Belly", Mesh.Cube, HeliSkin, new Vector3(0, -0.55f, -0.3f), new Vector3(2.0f, 0.9f, 3.6f));
        Part(t, "Cockpit", Mesh.Sphere, Glass, new Vector3(0, 0.25f, 2.0f), new Vector3(1.7f, 1.5f, 2.0f));
        Part(t, "Nose", Mesh.Sphere, HeliDark, new Vector3(0, -0.35f, 2.6f), new Vector3(1.1f, 0.8f, 1.0f));
        Part(t, "Engine", Mesh.Cube, HeliDark, new Vector3(0, 1.15f, -0.6f), new Vector3(1.3f, 0.6f, 2.2f));
        // A cylinder is two units tall before scaling, so a Y scale of 2.8 makes a boom 5.6 long.
        // The 4 degrees beyond 90 raise its rear end by about 0.2, towards the fin.
        Part(t, "Boom", Mesh.Cylinder, HeliSkin, new Vector3(0, 0.35f, -4.6f), new Vector3(0.55f, 2.8f, 0.55f), new Vector3(94, 0, 0));
        Part(t, "Fin", Mesh.Cube, HeliSkin, new Vector3(0, 1.2f, -7.2f), new Vector3(0.14f, 1.9f, 1.0f), new Vector3(-18, 0, 0));
        Part(t, "Stabiliser", Mesh.Cube, HeliSkin, new Vector3(0, 0.35f, -6.6f), new Vector3(2.2f, 0.08f, 0.6f));
        // Runs for -1 and +1 only; multiplying X by side mirrors each part across the centre line.
        for (int side = -1; side <= 1; side += 2)
        {
            Part(t, "Wing", Mesh.Cube, HeliDark, new Vector3(side * 1.6f, -0.1f, 0.1f), new Vector3(1.6f, 0.1f, 0.8f));
            Part(t, "Pod", Mesh.Cylinder, Metal, new Vector3(side * 2.1f, -0.35f, 0.2f), new Vector3(0.36f, 0.7f, 0.36f), new Vector3(90, 0, 0));
            Part(t, "Skid", Mesh.Cylinder, Metal, new Vector3(side * 1.1f, -1.55f, 0.2f), new Vector3(0.12f, 2.1f, 0.12f), new Vector3(90, 0, 0));
            // The roll changes sign with the side, so both struts lean in at the top and their
            // feet spread to about X = 1.07, close to the skid at 1.1.
            Part(t, "Strut", Mesh.Cube, Metal, new Vector3(side * 1.0f, -1.2f, 1.1f), new Vector3(0.08f, 0.7f, 0.08f), new Vector3(0, 0, side * 12f));
            Part(t, "Strut", Mesh.Cube, Metal, new Vector3(side * 1.0f, -1.2f, -0.7f), new Vector3(0.08f, 0.7f, 0.08f), new Vector3(0, 0, side * 12f));
        }
        Part(t, "Mast", Mesh.Cylinder, Metal, new Vector3(0, 1.65f, -0.2f), new Vector3(0.22f, 0.3f, 0.22f));
        var rotor = Pivot(t, "Main Rotor", new Vector3(0, 2.0f, -0.2f));
        rotor.AddComponent<Spin>().degreesPerSecond = 900f;
        Part(rotor.transform, "Hub", Mesh.Cylinder, HeliDark, Vector3.Zero, new Vector3(0.5f, 0.1f, 0.5f));
        // Each box passes through the hub and shows as two blades, so turns of 0, 45, 90 and 135
        // degrees give eight evenly spaced tips. A full circle of steps would lay boxes over each
        // other.
        for (int i = 0; i < 4; i++)
            Part(rotor.transform, "Blade", Mesh.Cube, Rotor, Vector3.Zero, new Vector3(0.32f, 0.05f, 11.5f), new Vector3(0, 45f * i, 0));
        // Set off to +X so that the blades turn beside the fin, which reaches only 0.07 from the
        // centre line.
        var tail = Pivot(t, "Tail Rotor", new Vector3(0.22f, 1.3f, -7.4f));
        // The blades are thin along X and sweep the YZ plane, so the default Y axis would tumble
        // them instead of spinning them.
        tail.AddComponent<Spin>().axis = Vector3.UnitX;
        // The lookup can't come back null, since the line above has just added the Spin.
        tail.GetComponent<Spin>()!.degreesPerSecond = 1800f;
        Part(tail.transform, "Blade", Mesh.Cube, Rotor, Vector3.Zero, new Vector3(0.05f, 2.0f, 0.18f));
        Part(tail.transform, "Blade", Mesh.Cube, Rotor, Vector3.Zero, new Vector3(0.05f, 0.18f, 2.0f));
        return root;
    }

    /// <summary>A main battle tank about 7 m long: hull, tracks with road wheels, turret, gun, hatch and aerial.</summary>
    public static GameObject Tank(Transform parent, string name, Vector3 position, float yaw)
    {
        // The tank's origin is near ground level, with the track bottoms at Y = 0.05, while the
        // two aircraft have theirs at the middle of the body. It gets no Hover.
        var root = Pivot(parent, name, position, yaw);
        var t = root.transform;
        Part(t, "Hull", Mesh.Cube, TankSkin, new Vector3(0, 1.05f, 0), new Vector3(3.0f, 0.9f, 6.4f));
        Part(t, "Glacis", Mesh.Cube, TankSkin, new Vector3(0, 1.12f, 3.35f), new Vector3(2.9f, 0.7f, 1.1f), new Vector3(-28, 0, 0));
        Part(t, "Deck", Mesh.Cube, TankSkin, new Vector3(0, 1.55f, -2.3f), new Vector3(2.8f, 0.2f, 1.6f));
        for (int side = -1; side <= 1; side += 2)
        {
            Part(t, "Track", Mesh.Cube, Track, new Vector3(side * 1.75f, 0.6f, 0), new Vector3(0.8f, 1.1f, 7.0f));
            Part(t, "Skirt", Mesh.Cube, TankSkin, new Vector3(side * 1.8f, 1.25f, 0.1f), new Vector3(0.85f, 0.18f, 6.8f));
            // The wheels run from Z = -2.6 to 2.6 (-2.6 + 5 * 1.04), centred on the track. The
            // 1.04 step is wider than the 0.85 diameter, which leaves a gap between them. If you
            // change the count, change the start or the step as well.
            for (int w = 0; w < 6; w++)
                Part(t, "Wheel", Mesh.Cylinder, Wheel, new Vector3(side * 2.17f, 0.55f, -2.6f + w * 1.04f), new Vector3(0.85f, 0.06f, 0.85f), new Vector3(0, 0, 90));
            Part(t, "Sprocket", Mesh.Cylinder, Metal, new Vector3(side * 2.17f, 0.8f, 3.2f), new Vector3(0.6f, 0.06f, 0.6f), new Vector3(0, 0, 90));
        }
        // The turret parts below are placed relative to this node, so the gun and hatch swing with
        // it while the hull stays still.
        var turret = Pivot(t, "Turret", new Vector3(0, 1.5f, -0.2f));
        var sweep = turret.AddComponent<Sweep>();
        sweep.degrees = 25f;
        sweep.speed = 0.5f;
        var tt = turret.transform;
        Part(tt, "Ring", Mesh.Cylinder, TankSkin, new Vector3(0, 0.1f, 0), new Vector3(2.3f, 0.15f, 2.3f));
        Part(tt, "Body", Mesh.Cube, TankSkin, new Vector3(0, 0.45f, 0), new Vector3(2.4f, 0.75f, 3.0f));
        Part(tt, "Cheek", Mesh.Cube, TankSkin, new Vector3(0, 0.4f, 1.55f), new Vector3(2.0f, 0.6f, 0.7f), new Vector3(0, 0, 0));
        Part(tt, "Bustle", Mesh.Cube, TankSkin, new Vector3(0, 0.5f, -1.9f), new Vector3(2.0f, 0.55f, 1.0f));
        Part(tt, "Mantlet", Mesh.Cube, HeliDark, new Vector3(0, 0.45f, 1.95f), new Vector3(0.8f, 0.5f, 0.35f));
        // Reaches from Z = 2.0 to 6.6 in turret space, so the muzzle at 6.6 sits on its end. Move
        // the two together.
        Part(tt, "Gun", Mesh.Cylinder, TankSkin, new Vector3(0, 0.45f, 4.3f), new Vector3(0.22f, 2.3f, 0.22f), new Vector3(90, 0, 0));
        Part(tt, "Muzzle", Mesh.Cylinder, HeliDark, new Vector3(0, 0.45f, 6.6f), new Vector3(0.34f, 0.25f, 0.34f), new Vector3(90, 0, 0));
        Part(tt, "Hatch", Mesh.Cylinder, TankSkin, new Vector3(0.55f, 0.9f, -0.4f), new Vector3(0.7f, 0.08f, 0.7f));
        Part(tt, "Sight", Mesh.Cube, HeliDark, new Vector3(-0.6f, 0.95f, 0.4f), new Vector3(0.35f, 0.3f, 0.4f));
        Part(tt, "Aerial", Mesh.Cylinder, Metal, new Vector3(-0.9f, 1.8f, -1.6f), new Vector3(0.03f, 1.3f, 0.03f));
        return root;
    }

    /// <summary>A downward arrow that bobs and turns over what the intro shows.</summary>
    public static GameObject Arrow(Transform? parent, string name, Vector3 position)
    {
        var root = Pivot(parent, name, position);
        Bob(root, 0.5f, 3f);
        // Spin writes only the rotation and Hover only the position, so both can work on the same
        // node.
        root.AddComponent<Spin>().degreesPerSecond = 90f;
        // The half turn about X points the cone's tip down.
        Part(root.transform, "Head", Mesh.Cone, ArrowMat, new Vector3(0, 0, 0), new Vector3(2.2f, 2.0f, 2.2f), new Vector3(180, 0, 0));
        Part(root.transform, "Shaft", Mesh.Cylinder, ArrowMat, new Vector3(0, 1.1f, 0), new Vector3(0.7f, 0.9f, 0.7f));
        return root;
    }

    /// <summary>Turns its object about a local axis (rotors).</summary>
    public sealed class Spin : GameBehaviour
    {
        public float degreesPerSecond = 360f;
        public Vector3 axis = Vector3.UnitY;

        /// <summary>
        /// Adds a step to the current rotation each frame, scaled by the frame time so the rate
        /// doesn't depend on the frame rate: 900 degrees per second is 15 degrees in a 1/60 s
        /// frame.
        /// </summary>
        public override void Update() => transform.Rotate(axis, degreesPerSecond * Time.deltaTime, Space.Self);
    }

    /// <summary>Bobs its object up and down about where it was placed (hovering craft).</summary>
    public sealed class Hover : GameBehaviour
    {
        public float amplitude = 0.3f, speed = 1f;
        Vector3 home;
        float phase;

        public override void Start()
        {
            home = transform.localPosition;
            // Craft placed at different points usually start at different places in the wave. This
            // also means the first offset is generally not zero.
            phase = home.X * 0.7f + home.Z * 0.3f;
        }

        /// <summary>
        /// Worked out afresh from home each frame, so errors don't build up, but any other change
        /// to the local position is overwritten. To move a hovering object, move its parent.
        /// </summary>
        public override void Update() =>
            transform.localPosition = home + new Vector3(0, MathF.Sin(Time.time * speed + phase) * amplitude, 0);
    }

    /// <summary>Swings its object's yaw slowly to and fro (the tank's turret scanning).</summary>
    public sealed class Sweep : GameBehaviour
    {
        /// <summary>
        /// The swing reaches this many degrees to each side, and speed is in radians per second:
        /// 0.5 takes about 12.6 s to go over and back.
        /// </summary>
        public float degrees = 20f, speed = 0.5f;
        Quaternion home;

        public override void Start() => home = transform.localRotation;

        /// <summary>
        /// Multiplying on the right of home turns about the object's own Y axis from its starting
        /// pose. The result replaces the local rotation, so a Spin on the same object would be
        /// undone each frame. There is no phase, so sweeps of equal speed move in step.
        /// </summary>
        public override void Update() =>
            transform.localRotation = home * Quat.Euler(0, MathF.Sin(Time.time * speed) * degrees, 0);
    }
}

// PropModels — the scenery of the four mission areas (trees, rocks, huts, radar dishes, oil tanks, drifts), built from primitives.
using System.Numerics;
using Quorvale.Platform;
using static Quorvale.Game.Art.VehicleModels;

namespace Quorvale.Game.Art;

/// <summary>
/// Turns a kind name and a ground point into a finished prop. Build sets up a root object, then the
/// case for the kind hangs drawn parts under it through the helpers imported from VehicleModels,
/// adds simple colliders apart from those parts, and in many cases tags the root by material. Tint
/// shades some parts per copy, while Box, Block and Trunk make the solid shapes. The radar head and
/// the pump jack's beam move through behaviours attached in Build, and neither carries a collider.
/// Footprint gives the ground size and height of the same kinds as a separate table, so the two
/// switches have to be changed together.
/// </summary>
public static class PropModels
{
    /// <summary>
    /// These materials are static and shared by every prop that uses them. Changing one at run time
    /// would recolour all its users, which is why Tint writes to the renderer instead.
    /// </summary>
    static readonly Material Bark = new(new Color(0.36f, 0.26f, 0.17f), SurfacePattern.Bark, 3f);
    static readonly Material PalmBark = new(new Color(0.50f, 0.41f, 0.28f), SurfacePattern.Stripes, 3f);
    static readonly Material Leaves = new(new Color(0.20f, 0.42f, 0.16f), SurfacePattern.Noise, 1.5f);
    static readonly Material PalmLeaves = new(new Color(0.28f, 0.52f, 0.20f), SurfacePattern.Noise, 2f);
    static readonly Material Needles = new(new Color(0.16f, 0.30f, 0.18f), SurfacePattern.Noise, 2f);
    static readonly Material Snow = new(new Color(0.93f, 0.95f, 0.98f), SurfacePattern.Noise, 0.6f);
    static readonly Material Stone = new(new Color(0.46f, 0.44f, 0.40f), SurfacePattern.Noise, 1.2f);
    static readonly Material Ice = new(new Color(0.70f, 0.80f, 0.88f), SurfacePattern.Noise, 1f);
    static readonly Material Thatch = new(new Color(0.62f, 0.50f, 0.28f), SurfacePattern.Stripes, 4f);
    static readonly Material Planks = new(new Color(0.45f, 0.33f, 0.21f), SurfacePattern.Stripes, 2f);
    static readonly Material Concrete = new(new Color(0.58f, 0.58f, 0.55f), SurfacePattern.Noise, 0.8f);
    static readonly Material Steel = new(new Color(0.62f, 0.64f, 0.66f));
    static readonly Material DarkSteel = new(new Color(0.24f, 0.25f, 0.27f));
    static readonly Material TankWhite = new(new Color(0.86f, 0.86f, 0.82f), SurfacePattern.Noise, 0.3f);
    static readonly Material Rust = new(new Color(0.55f, 0.30f, 0.17f), SurfacePattern.Noise, 2f);
    static readonly Material Red = new(new Color(0.70f, 0.16f, 0.12f));
    static readonly Material Olive = new(new Color(0.33f, 0.36f, 0.22f), SurfacePattern.Noise, 1f);
    static readonly Material Crate = new(new Color(0.52f, 0.40f, 0.22f), SurfacePattern.Checker, 2f);
    /// <summary>
    /// Unlit, so the lamp on the mast shows its full red whatever light falls on it.
    /// </summary>
    static readonly Material Beacon = new(new Color(1f, 0.2f, 0.15f)) { unlit = true };
    static readonly Material LitWindow = new(new Color(1f, 0.8f, 0.45f)) { emission = 0.8f };

    /// <summary>Builds one prop of a kind at a ground point, facing <paramref name="yaw"/>, scaled uniformly; <paramref name="variation"/> (0..1) shades copies apart.</summary>
    public static GameObject Build(string kind, Transform parent, Vector3 ground, float yaw, float scale, float variation = 0.5f)
    {
        var root = new GameObject(kind);
        // The parent is set first without keeping the world pose, and the pose is written
        // afterwards. Position and rotation are then set in world space, so ground and yaw hold
        // even under a moved or turned parent, whereas the scale below is local and multiplies
        // with the parent's.
        root.transform.SetParent(parent, false);
        root.transform.position = ground;
        root.transform.rotation = Quat.Euler(0, yaw, 0);
        // All sizes in the cases are for scale 1. The scale is the same on each axis because many
        // children are rotated, and an uneven scale above a rotated child would skew it.
        root.transform.localScale = new Vector3(scale, scale, scale);
        // The layer has to be set before the switch runs, because Block copies it from the root
        // onto the collider objects it creates.
        root.layer = Layers.Scenery;
        var t = root.transform;
        float v = variation;
        // The match is exact and case-sensitive. A new kind needs a case here and an arm in
        // Footprint; without the latter it is reported as the fallback of 0.5 by 0.5 and 1 high.
        switch (kind)
        {
            case "tree":
                Part(t, "Trunk", Mesh.Cylinder, Bark, new Vector3(0, 2.5f, 0), new Vector3(0.55f, 2.5f, 0.55f));
                Tint(Part(t, "Crown", Mesh.Sphere, Leaves, new Vector3(0, 6.0f, 0), new Vector3(5.2f, 3.8f, 5.2f)), v, 0.15f);
                // The upper crown takes 1 - v, so the two crowns shift in opposite directions: at
                // v = 1 the lower one is multiplied by 1.15 and this one by 0.8. At v = 0.5 both
                // keep the plain leaf colour.
                Tint(Part(t, "Crown", Mesh.Sphere, Leaves, new Vector3(0.9f, 7.6f, -0.5f), new Vector3(3.4f, 2.8f, 3.4f)), 1 - v, 0.2f);
                // The collider follows the trunk and leaves the crown open, so things can pass
                // through the leaves.
                Trunk(t, Vector3.Zero, 0.3f, 5f);
                root.tag = Tags.Wood;
                break;
            case "palm":
                Part(t, "Trunk", Mesh.Cylinder, PalmBark, new Vector3(0.35f, 3.2f, 0), new Vector3(0.32f, 3.3f, 0.32f), new Vector3(0, 0, -6));
                // Four fronds at 20, 110, 200 and 290 degrees. The same angle goes into Dir for
                // the offset and into the part's yaw, so the long Z side points outward from the
                // crown; the first one lands at about (1.21, 6.3, 1.41).
                for (int i = 0; i < 4; i++)
                    Tint(Part(t, "Frond", Mesh.Sphere, PalmLeaves, new Vector3(0.7f, 6.3f, 0) + Dir(i * 90f + 20f) * 1.5f,
                        new Vector3(0.9f, 0.25f, 3.6f), new Vector3(18, i * 90f + 20f, 0)), v, 0.15f);
                // The drawn trunk leans by 6 degrees but the capsule is upright, so it stands at x
                // = 0.35, under the middle of the lean.
                Trunk(t, new Vector3(0.35f, 0f, 0f), 0.2f, 6.5f);
                root.tag = Tags.Wood;
                break;
            case "canopyTree":
                // A jungle giant: a tall bare trunk on buttress roots, its crown a broad roof over the others.
                Part(t, "Trunk", Mesh.Cylinder, Bark, new Vector3(0, 5.5f, 0), new Vector3(0.8f, 5.5f, 0.8f));
                // The roots stand 120 degrees apart and the variation turns the whole set by up to
                // 60 degrees: v = 0.5 gives 30, 150 and 270. Position and yaw share the angle,
                // which keeps each root's long side radial.
                for (int i = 0; i < 3; i++)
                    Part(t, "Buttress", Mesh.Cube, Bark, Dir(i * 120f + v * 60f) * 0.7f + new Vector3(0, 0.8f, 0), new Vector3(0.25f, 1.8f, 1.6f), new Vector3(0, i * 120f + v * 60f, 0));
                Tint(Part(t, "Crown", Mesh.Sphere, Leaves, new Vector3(0, 11.8f, 0), new Vector3(9.5f, 3.8f, 9.5f)), v, 0.18f);
                Tint(Part(t, "Crown", Mesh.Sphere, Leaves, new Vector3(2.6f, 10.4f, 1.4f), new Vector3(6.2f, 3.0f, 6.2f)), 1 - v, 0.22f);
                // Halving v keeps this crown at or below the base colour for v in 0..1: the factor
                // runs from 0.8 at v = 0 to 1 at v = 1.
                Tint(Part(t, "Crown", Mesh.Sphere, Leaves, new Vector3(-2.2f, 12.9f, -1.8f), new Vector3(6.6f, 3.2f, 6.6f)), v * 0.5f, 0.2f);
                Part(t, "Vine", Mesh.Cylinder, Needles, new Vector3(2.9f, 8.2f, 0.6f), new Vector3(0.08f, 2.2f, 0.08f));
                Part(t, "Vine", Mesh.Cylinder, Needles, new Vector3(-1.5f, 8.8f, 2.6f), new Vector3(0.07f, 1.8f, 0.07f));
                // The root ends up with two capsules, this slim one for the full trunk and a wide
                // low one for the roots, so that the wide radius does not reach up the tree.
                Trunk(t, Vector3.Zero, 0.45f, 11f);
                // The buttress roots as one squat column round the foot.
                Trunk(t, Vector3.Zero, 1.1f, 2.4f);
                root.tag = Tags.Wood;
                break;
            case "bush":
                // The bush gets no collider and no tag here, so it is cover for the eye without
                // being an obstacle.
                Tint(Part(t, "Leaves", Mesh.Sphere, Leaves, new Vector3(0, 0.55f, 0), new Vector3(2.2f, 1.4f, 1.9f)), v, 0.25f);
                break;
            case "rock":
                Tint(Part(t, "Stone", Mesh.Sphere, Stone, new Vector3(0, 0.35f, 0), new Vector3(2.0f, 1.3f, 1.6f), new Vector3(v * 20f, v * 90f, 8f)), v, 0.15f);
                // The box takes the stone's yaw of v * 90 but not its small tilts, so its
                // underside stays level on the ground: centre 0.5 and height 1.0 span 0 to 1. The
                // yaw must match the one given to the part above.
                Block(t, new Vector3(0, 0.5f, 0), new Vector3(1.7f, 1.0f, 1.3f), v * 90f);
                break;
            case "iceRock":
                Part(t, "Stone", Mesh.Cube, Ice, new Vector3(0, 0.4f, 0), new Vector3(1.8f, 1.4f, 1.5f), new Vector3(v * 25f, v * 70f, 15f));
                Part(t, "Cap", Mesh.Sphere, Snow, new Vector3(0, 1.05f, 0), new Vector3(1.7f, 0.5f, 1.4f));
                // As with the plain rock, only the yaw is shared with the drawn block; the box
                // spans 0 to 1.2 in height.
                Block(t, new Vector3(0, 0.6f, 0), new Vector3(1.6f, 1.2f, 1.3f), v * 70f);
                break;
            case "pine":
            case "snowPine":
                Part(t, "Trunk", Mesh.Cylinder, Bark, new Vector3(0, 1.2f, 0), new Vector3(0.4f, 1.2f, 0.4f));
                Tint(Part(t, "Lower", Mesh.Cone, Needles, new Vector3(0, 1.6f, 0), new Vector3(4.2f, 4.4f, 4.2f)), v, 0.15f);
                Tint(Part(t, "Upper", Mesh.Cone, Needles, new Vector3(0, 4.2f, 0), new Vector3(3.0f, 4.2f, 3.0f)), v, 0.15f);
                // This thin capsule reaches 6 units up through the middle of the cones, so the
                // outer needles stay passable. It serves both pine kinds.
                Trunk(t, Vector3.Zero, 0.25f, 6f);
                root.tag = Tags.Wood;
                // Both kinds share the tree above; the snowy one gains two white cones, left
                // untinted so the snow looks alike on all copies.
                if (kind == "snowPine")
                {
                    Part(t, "Snow", Mesh.Cone, Snow, new Vector3(0, 6.3f, 0), new Vector3(1.9f, 2.4f, 1.9f));
                    Part(t, "Snow", Mesh.Cone, Snow, new Vector3(0, 3.6f, 0), new Vector3(3.2f, 1.2f, 3.2f));
                }
                break;
            case "drift":
                Part(t, "Drift", Mesh.Sphere, Snow, new Vector3(0, 0, 0), new Vector3(6.0f, 1.6f, 3.2f));
                break;
            case "hut":
                Part(t, "Floor", Mesh.Cube, Planks, new Vector3(0, 0.6f, 0), new Vector3(5.0f, 0.2f, 4.0f));
                // The index is split into two choices: i < 2 picks the side in X and i % 2 the
                // side in Z. The order is (-2.2, -1.7), (-2.2, 1.7), (2.2, -1.7), (2.2, 1.7).
                for (int i = 0; i < 4; i++)
                    Part(t, "Stilt", Mesh.Cylinder, Bark, new Vector3(i < 2 ? -2.2f : 2.2f, 0.3f, i % 2 == 0 ? -1.7f : 1.7f), new Vector3(0.2f, 0.4f, 0.2f));
                Part(t, "Walls", Mesh.Cube, Planks, new Vector3(0, 1.7f, 0), new Vector3(4.4f, 2.0f, 3.4f));
                Part(t, "Door", Mesh.Cube, DarkSteel, new Vector3(0, 1.4f, 1.71f), new Vector3(1.0f, 1.6f, 0.05f));
                Part(t, "Roof", Mesh.Cube, Thatch, new Vector3(0, 3.0f, -0.9f), new Vector3(5.4f, 0.15f, 2.8f), new Vector3(-28, 0, 0));
                Part(t, "Roof", Mesh.Cube, Thatch, new Vector3(0, 3.0f, 0.9f), new Vector3(5.4f, 0.15f, 2.8f), new Vector3(28, 0, 0));
                // The lower box runs from the ground to 2.7, so the space between the stilts is
                // closed as well. The next box covers 2.65 to 3.55 for the roof, overlapping
                // slightly so no gap is left between them.
                Box(root, new Vector3(0, 1.35f, 0), new Vector3(5.0f, 2.7f, 4.0f));
                Box(root, new Vector3(0, 3.1f, 0), new Vector3(4.4f, 0.9f, 3.0f));
                root.tag = Tags.Wood;
                break;
            case "cabin":
                Part(t, "Walls", Mesh.Cube, Planks, new Vector3(0, 1.3f, 0), new Vector3(5.0f, 2.6f, 4.0f));
                Part(t, "Door", Mesh.Cube, DarkSteel, new Vector3(0, 1.0f, 2.01f), new Vector3(1.0f, 2.0f, 0.05f));
                Part(t, "Window", Mesh.Cube, LitWindow, new Vector3(1.6f, 1.5f, 2.01f), new Vector3(0.8f, 0.6f, 0.05f));
                Part(t, "Roof", Mesh.Cube, Snow, new Vector3(0, 3.1f, -1.05f), new Vector3(5.6f, 0.3f, 2.7f), new Vector3(-34, 0, 0));
                Part(t, "Roof", Mesh.Cube, Snow, new Vector3(0, 3.1f, 1.05f), new Vector3(5.6f, 0.3f, 2.7f), new Vector3(34, 0, 0));
                Part(t, "Chimney", Mesh.Cube, Stone, new Vector3(1.6f, 3.4f, -0.6f), new Vector3(0.6f, 1.6f, 0.6f));
                // The walls fill 0 to 2.6 and the narrower roof box takes over at exactly 2.6, up
                // to 3.6. Moving one without the other would open a slot between them.
                Box(root, new Vector3(0, 1.3f, 0), new Vector3(5.0f, 2.6f, 4.0f));
                Box(root, new Vector3(0, 3.1f, 0), new Vector3(4.6f, 1.0f, 3.4f));
                root.tag = Tags.Wood;
                break;
            case "shed":
                Part(t, "Walls", Mesh.Cube, Rust, new Vector3(0, 1.5f, 0), new Vector3(6.0f, 3.0f, 4.0f));
                Part(t, "Roof", Mesh.Cube, DarkSteel, new Vector3(0, 3.1f, 0), new Vector3(6.4f, 0.2f, 4.4f), new Vector3(4, 0, 0));
                Part(t, "Door", Mesh.Cube, DarkSteel, new Vector3(0, 1.2f, 2.01f), new Vector3(2.4f, 2.4f, 0.05f));
                // A single box from 0 to 3.2 takes in both the walls and the nearly flat roof.
                Box(root, new Vector3(0, 1.6f, 0), new Vector3(6.0f, 3.2f, 4.0f));
                root.tag = Tags.Metal;
                break;
            case "bunker":
                Part(t, "Block", Mesh.Cube, Concrete, new Vector3(0, 1.1f, 0), new Vector3(6.0f, 2.2f, 4.0f));
                Part(t, "Slit", Mesh.Cube, DarkSteel, new Vector3(0, 1.5f, 2.01f), new Vector3(3.6f, 0.35f, 0.05f));
                Part(t, "Sandbags", Mesh.Capsule, Olive, new Vector3(0, 0.35f, 2.6f), new Vector3(0.7f, 3.2f, 0.7f), new Vector3(0, 0, 90));
                Part(t, "Top", Mesh.Cube, Concrete, new Vector3(0, 2.35f, 0), new Vector3(6.4f, 0.3f, 4.4f));
                // The height of 2.5 includes the top slab, which spans 2.2 to 2.5. The sandbags in
                // front get a low box of their own, so one can see and shoot over them.
                Box(root, new Vector3(0, 1.25f, 0), new Vector3(6.0f, 2.5f, 4.0f));
                Box(root, new Vector3(0, 0.35f, 2.6f), new Vector3(6.0f, 0.7f, 0.7f));
                break;
            case "fence":
                for (int i = 0; i < 5; i++)
                    Part(t, "Post", Mesh.Cylinder, DarkSteel, new Vector3(-8f + i * 4f, 1.0f, 0), new Vector3(0.12f, 1.0f, 0.12f));
                Part(t, "Wire", Mesh.Cube, Steel, new Vector3(0, 1.6f, 0), new Vector3(16f, 0.04f, 0.04f));
                Part(t, "Wire", Mesh.Cube, Steel, new Vector3(0, 1.0f, 0), new Vector3(16f, 0.04f, 0.04f));
                Part(t, "Wire", Mesh.Cube, Steel, new Vector3(0, 0.4f, 0), new Vector3(16f, 0.04f, 0.04f));
                // These use the same spacing as the drawn posts, x = -8, -4, 0, 4 and 8, and must
                // change with them. They sit on the root's scenery layer, so a ray can hit a post
                // even where it passes between the wires.
                for (int i = 0; i < 5; i++) Trunk(t, new Vector3(-8f + i * 4f, 0, 0), 0.08f, 2f);
                // The wire stops feet but not bullets or eyes: its span is on the layer rays pass through.
                var span = new GameObject("Fence Line") { layer = Layers.IgnoreRaycast };
                span.transform.SetParent(t, false);
                // The box goes on the child because a layer belongs to a whole object. It spans 0
                // to 1.8 in height over the full 16 units.
                Box(span, new Vector3(0, 0.9f, 0), new Vector3(16f, 1.8f, 0.12f));
                root.tag = Tags.Metal;
                break;
            case "radarDish":
            {
                Part(t, "Base", Mesh.Cube, Concrete, new Vector3(0, 0.4f, 0), new Vector3(4.0f, 0.8f, 4.0f));
                Part(t, "Pylon", Mesh.Cylinder, Steel, new Vector3(0, 2.6f, 0), new Vector3(0.7f, 1.8f, 0.7f));
                Box(root, new Vector3(0, 0.4f, 0), new Vector3(4.0f, 0.8f, 4.0f));
                // The plinth and pylon colliders are on the root, not on the head, so the sweep
                // never moves them.
                Trunk(t, Vector3.Zero, 0.4f, 4.6f);
                root.tag = Tags.Metal;
                var head = Pivot(t, "Head", new Vector3(0, 4.8f, 0));
                // The dish sweeps the sky about its own pylon, a little each frame.
                var sweep = head.AddComponent<Quorvale.Game.Enemies.rotObj>();
                sweep.target = head.transform;
                sweep.up = true;
                sweep.rotationangle = 0.3f;
                // The dish, back and feed hang under the head and turn with it as one piece.
                var h = head.transform;
                Part(h, "Dish", Mesh.Sphere, TankWhite, new Vector3(0, 1.4f, 0.2f), new Vector3(6.5f, 6.5f, 1.1f), new Vector3(-25, 0, 0));
                Part(h, "Back", Mesh.Cylinder, Steel, new Vector3(0, 1.2f, -0.6f), new Vector3(0.9f, 0.4f, 0.9f), new Vector3(65, 0, 0));
                Part(h, "Feed", Mesh.Cylinder, DarkSteel, new Vector3(0, 1.9f, 1.6f), new Vector3(0.12f, 1.1f, 0.12f), new Vector3(65, 0, 0));
                break;
            }
            case "mast":
                Part(t, "Mast", Mesh.Cylinder, Red, new Vector3(0, 7f, 0), new Vector3(0.35f, 7f, 0.35f));
                Part(t, "Band", Mesh.Cylinder, TankWhite, new Vector3(0, 5f, 0), new Vector3(0.4f, 1f, 0.4f));
                Part(t, "Band", Mesh.Cylinder, TankWhite, new Vector3(0, 10f, 0), new Vector3(0.4f, 1f, 0.4f));
                Part(t, "Antenna", Mesh.Cube, Steel, new Vector3(0, 12.5f, 0), new Vector3(2.6f, 0.1f, 0.1f));
                Part(t, "Beacon", Mesh.Sphere, Beacon, new Vector3(0, 14.2f, 0), new Vector3(0.45f, 0.45f, 0.45f));
                Trunk(t, Vector3.Zero, 0.2f, 14f);
                root.tag = Tags.Metal;
                break;
            case "oilTank":
                Part(t, "Tank", Mesh.Cylinder, TankWhite, new Vector3(0, 3.5f, 0), new Vector3(9f, 3.5f, 9f));
                Part(t, "Roof", Mesh.Cone, TankWhite, new Vector3(0, 7f, 0), new Vector3(9.2f, 1.4f, 9.2f));
                Part(t, "Band", Mesh.Cylinder, Red, new Vector3(0, 5.6f, 0), new Vector3(9.08f, 0.25f, 9.08f));
                Part(t, "Ladder", Mesh.Cube, DarkSteel, new Vector3(0, 3.6f, -4.6f), new Vector3(0.6f, 7.2f, 0.2f));
                Part(t, "Pipe", Mesh.Cylinder, Rust, new Vector3(0, 0.6f, 5.6f), new Vector3(0.5f, 1.4f, 0.5f), new Vector3(90, 0, 0));
                // Two square boxes a quarter turn apart make an octagon round the drum.
                Block(t, new Vector3(0, 3.5f, 0), new Vector3(8.4f, 7f, 8.4f), 0f);
                // The first box has yaw 0 and lands on the root itself; this one needs a child
                // object, since it has to be turned on its own.
                Block(t, new Vector3(0, 3.5f, 0), new Vector3(8.4f, 7f, 8.4f), 45f);
                root.tag = Tags.Metal;
                break;
            case "pumpJack":
            {
                Part(t, "Skid", Mesh.Cube, DarkSteel, new Vector3(0, 0.2f, 0), new Vector3(1.8f, 0.4f, 6.5f));
                Part(t, "Sampson", Mesh.Cube, Rust, new Vector3(0.5f, 2.0f, 0), new Vector3(0.2f, 3.6f, 0.3f), new Vector3(0, 0, 12));
                Part(t, "Sampson", Mesh.Cube, Rust, new Vector3(-0.5f, 2.0f, 0), new Vector3(0.2f, 3.6f, 0.3f), new Vector3(0, 0, -12));
                Part(t, "Crank", Mesh.Cylinder, DarkSteel, new Vector3(0, 1.1f, -2.4f), new Vector3(1.6f, 0.35f, 1.6f), new Vector3(0, 0, 90));
                Part(t, "Wellhead", Mesh.Cylinder, Steel, new Vector3(0, 0.9f, 3.1f), new Vector3(0.35f, 0.7f, 0.35f));
                // The frame, crank and wellhead; the nodding beam overhead has none, so every collider stays still.
                Box(root, new Vector3(0, 0.2f, 0), new Vector3(1.8f, 0.4f, 6.5f));
                Box(root, new Vector3(0, 1.9f, 0), new Vector3(1.4f, 3.8f, 0.6f));
                Box(root, new Vector3(0, 1.1f, -2.4f), new Vector3(0.8f, 1.6f, 1.6f));
                Trunk(t, new Vector3(0, 0, 3.1f), 0.2f, 1.6f);
                root.tag = Tags.Metal;
                // The pivot lies at 3.8, level with the top of the frame's box. Nod turns the
                // pivot, so beam, horse head and weight rock together about that point rather than
                // each about its own centre.
                var beam = Pivot(t, "Walking Beam", new Vector3(0, 3.8f, 0));
                var nod = beam.AddComponent<Nod>();
                nod.degrees = 14f;
                // The variation sets the pace, so pump jacks with different values drift out of
                // step. At v = 0.5 the speed is 1.9 radians per second, a full nod in about 3.3
                // seconds.
                nod.speed = 1.4f + v;
                var b = beam.transform;
                Part(b, "Beam", Mesh.Cube, Red, new Vector3(0, 0, 0.2f), new Vector3(0.5f, 0.5f, 6.4f));
                Part(b, "Horse Head", Mesh.Cube, Red, new Vector3(0, -0.5f, 3.4f), new Vector3(0.55f, 1.6f, 0.6f), new Vector3(20, 0, 0));
                Part(b, "Weight", Mesh.Cube, DarkSteel, new Vector3(0, -0.6f, -2.8f), new Vector3(0.9f, 1.0f, 1.2f));
                break;
            }
            case "barrels":
                for (int i = 0; i < 3; i++)
                    Part(t, "Barrel", Mesh.Cylinder, i == 1 ? Red : Olive, new Vector3((i - 1) * 0.75f, 0.5f, (i % 2) * 0.5f), new Vector3(0.65f, 0.5f, 0.65f));
                // The middle barrel stands 0.5 forward of the other two, so the box is centred at
                // z = 0.25 and reaches from -0.35 to 0.85 to hold both rows.
                Box(root, new Vector3(0, 0.5f, 0.25f), new Vector3(2.2f, 1.0f, 1.2f));
                root.tag = Tags.Metal;
                break;
            case "pipe":
                Part(t, "Pipe", Mesh.Cylinder, Rust, new Vector3(0, 0.9f, 0), new Vector3(0.8f, 10f, 0.8f), new Vector3(90, 0, 0));
                for (int i = 0; i < 4; i++)
                    Part(t, "Support", Mesh.Cube, DarkSteel, new Vector3(0, 0.3f, -7.5f + i * 5f), new Vector3(1.2f, 0.6f, 0.3f));
                // The box goes down to the ground, from 0 to 1.3, so the gap under the pipe
                // between supports is blocked too.
                Box(root, new Vector3(0, 0.65f, 0), new Vector3(0.8f, 1.3f, 20f));
                root.tag = Tags.Metal;
                break;
            case "crate":
                Part(t, "Crate", Mesh.Cube, Crate, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f));
                Part(t, "Crate", Mesh.Cube, Crate, new Vector3(0.3f, 1.6f, 0.1f), new Vector3(0.8f, 0.8f, 0.8f), new Vector3(0, 25, 0));
                Box(root, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f));
                // Position, size and the 25 degrees repeat those of the upper crate, whose box
                // starts at 1.2, right on top of the lower one.
                Block(t, new Vector3(0.3f, 1.6f, 0.1f), new Vector3(0.8f, 0.8f, 0.8f), 25f);
                root.tag = Tags.Wood;
                break;
            // An unknown kind shows up as a red unit cube without collider or tag instead of
            // throwing, so a misspelt name is visible in the level.
            default:
                Part(t, "Marker", Mesh.Cube, Red, new Vector3(0, 0.5f, 0), Vector3.One);
                break;
        }
        return root;
    }

    /// <summary>Half extents across (X) and along (Z) of a kind's base at scale 1, and how tall it stands (metres).</summary>
    public static (float halfX, float halfZ, float height) Footprint(string kind) => kind switch
    {
        "tree" => (0.6f, 0.6f, 8f),
        "canopyTree" => (1.2f, 1.2f, 13f),
        "palm" => (0.5f, 0.5f, 7f),
        "bush" => (1.1f, 0.95f, 1.2f),
        "rock" => (1.0f, 0.8f, 1.0f),
        "iceRock" => (0.9f, 0.75f, 1.3f),
        "pine" or "snowPine" => (0.6f, 0.6f, 7f),
        "drift" => (3.0f, 1.6f, 0.8f),
        "hut" => (2.5f, 2.0f, 3.5f),
        "cabin" => (2.5f, 2.0f, 3.5f),
        "shed" => (3.0f, 2.0f, 3.2f),
        "bunker" => (3.2f, 2.6f, 2.5f),
        "fence" => (8f, 0.2f, 1.8f),
        "radarDish" => (2.0f, 2.0f, 8f),
        "mast" => (0.5f, 0.5f, 14f),
        "oilTank" => (4.5f, 4.5f, 8f),
        "pumpJack" => (0.9f, 3.3f, 4.5f),
        "barrels" => (1.2f, 0.8f, 1.0f),
        "pipe" => (0.5f, 10f, 1.4f),
        "crate" => (0.7f, 0.7f, 2f),
        _ => (0.5f, 0.5f, 1f),
    };

    /// <summary>
    /// Unit vector on the ground for a yaw in degrees: 0 gives +Z and 90 gives +X, the same sense
    /// as the yaw passed to Quat.Euler, so an offset and a part's turn can share one angle.
    /// </summary>
    static Vector3 Dir(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0, MathF.Cos(yaw * Mathf.Deg2Rad));

    // ---------- colliders ----------
    // Scenery is still and solid: plain static boxes and capsules on the prop's own layer, which shots and sight
    // rays meet and the navigation bake counts as obstacles. None is walkable, so no roof becomes a soldier's floor.

    /// <summary>A static box on <paramref name="go"/> in its own frame.</summary>
    static BoxCollider Box(GameObject go, Vector3 centre, Vector3 size)
    {
        // Each call adds a further collider, which is how a hut carries two on one object. Centre
        // and size are in the object's frame and therefore grow with the prop's scale.
        var box = go.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        box.walkable = false;
        return box;
    }

    /// <summary>A static box turned <paramref name="yaw"/> degrees about its own centre, on a child on the prop's layer.</summary>
    static void Block(Transform t, Vector3 centre, Vector3 size, float yaw)
    {
        // A box collider has no rotation of its own, so only a real turn is worth a child object.
        // A rock with v = 0, for example, takes this short way.
        if (MathF.Abs(yaw) < 0.01f) { Box(t.gameObject, centre, size); return; }
        // A new object does not inherit its parent's layer, so it is copied here; otherwise rays
        // and masks would treat this box differently from the rest of the prop.
        var go = new GameObject("Collider") { layer = t.gameObject.layer };
        go.transform.SetParent(t, false);
        // The centre becomes the child's position and the box itself is centred on zero. Were the
        // centre given to the box instead, the yaw would swing it around the prop's origin.
        go.transform.localPosition = centre;
        go.transform.localRotation = Quat.Euler(0, yaw, 0);
        Box(go, Vector3.Zero, size);
    }

    /// <summary>An upright capsule standing on <paramref name="foot"/>: a trunk, post or mast.</summary>
    static void Trunk(Transform t, Vector3 foot, float radius, float height)
    {
        var c = t.gameObject.AddComponent<CapsuleCollider>();
        c.radius = radius;
        // The height of a capsule includes its round caps, so it cannot be less than twice the
        // radius. The root column of the canopy tree comes close, with 2.4 against 2.2.
        c.height = MathF.Max(height, 2f * radius);
        // Callers give the foot, the collider wants its middle, hence the lift by half the height:
        // a foot at 0 and a height of 5 put the centre at 2.5.
        c.center = foot + new Vector3(0, height * 0.5f, 0);
        c.walkable = false;
    }


    /// <summary>Shades a copy a little lighter or darker, so a stand of trees is not one flat colour.</summary>
    static void Tint(GameObject go, float v, float amount)
    {
        // The object must already have a MeshRenderer with a material, as the parts passed in by
        // Build do.
        var r = go.GetComponent<MeshRenderer>()!;
        // Maps v from 0..1 to a factor between 1 - amount and 1 + amount, with 0.5 leaving the
        // colour alone. For v = 0.75 and amount 0.15 it is 1.075.
        float k = 1f + (v - 0.5f) * 2f * amount;
        var c = r.material.color;
        // Red, green and blue share one factor, which keeps the hue, and alpha is left as it was.
        // The override belongs to this renderer, so other props with the same material are
        // unaffected.
        r.colorOverride = new Color(c.r * k, c.g * k, c.b * k, c.a);
    }

    /// <summary>Rocks its object about the local X axis (the pump jack's walking beam).</summary>
    public sealed class Nod : GameBehaviour
    {
        /// <summary>
        /// The swing to either side in degrees, and the rate in radians per second. Build replaces
        /// both for the pump jack.
        /// </summary>
        public float degrees = 12f, speed = 1.5f;

        /// <summary>
        /// The angle is worked out afresh from the game time, so it cannot drift with the frame
        /// rate, and any other local rotation on the object is overwritten. With 14 degrees and
        /// speed 1.9, half a second in gives sin(0.95) * 14, about 11.4 degrees.
        /// </summary>
        public override void Update() =>
            transform.localRotation = Quat.Euler(MathF.Sin(Time.time * speed) * degrees, 0, 0);
    }
}

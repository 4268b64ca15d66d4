// MenuBackdrop — a small 3D view of a mission area behind the menu: terrain, a few landmarks, an orbiting camera.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

/// <summary>
/// Builds the menu's 3D scenery for one mission area. Build sets the render settings, sun and
/// terrain, then hands a seeded random source and a ground height function to one of four landmark
/// methods, and finally adds the orbiting camera. Those methods place their objects through Prop,
/// with Scatter and Dry choosing random spots and Tower and Crates adding shared pieces. The
/// terrain must be filled before any landmark is placed, since heights are sampled from it.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>
    /// Side length of the square ground in X and Z. Build shifts the terrain by half of it, so the
    /// scene runs from -80 to 80 around the origin, where the landmarks stand.
    /// </summary>
    const float Size = 160f;
    // Cells of 3.3 m hold the backdrop's gentle hills; the software renderer pays per triangle as well as per pixel.
    const int Resolution = 49;

    /// <summary>Builds the area's look into the current scene and returns the orbiting camera.</summary>
    public static MenuCamera Build(int areaIndex)
    {
        // An index below 0 shows the first area and one past the end the last. MissionAreas.All
        // must hold an entry, since Math.Clamp throws when the maximum is below the minimum.
        areaIndex = Math.Clamp(areaIndex, 0, MissionAreas.All.Length - 1);
        var area = MissionAreas.All[areaIndex];
        // Seeded by the area index alone. The landmark methods share this one source and draw from
        // it in sequence, so an added or removed draw shifts the props placed after it.
        var rnd = new RandomSource(1000 + areaIndex);

        // Has to come before the assignments below, which it would otherwise undo.
        RenderSettings.Reset();
        RenderSettings.skyTop = area.skyTop;
        RenderSettings.skyHorizon = area.skyHorizon;
        RenderSettings.fogColor = area.fog;
        RenderSettings.fogDensity = areaIndex == 3 ? 0.018f : 0.011f;
        // Behind the menu's panels the view need not be sharp, and half the pixels cost half the shading.
        RenderSettings.worldScale = 0.55f;
        RenderSettings.ambientLight = areaIndex == 3 ? new Color(0.55f, 0.58f, 0.64f) : new Color(0.38f, 0.40f, 0.44f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        // The heading turns 25 degrees per area: -35, -10, 15 and 40 for indices 0 to 3.
        sun.transform.rotation = Quat.Euler(areaIndex == 2 ? 58f : 42f, -35f + areaIndex * 25f, 0f);
        if (areaIndex == 2) sun.color = new Color(1f, 0.92f, 0.78f);

        float hills = areaIndex switch { 1 => 22f, 2 => 7f, 3 => 14f, _ => 10f };
        var data = new TerrainData(Resolution, new Vector3(Size, hills, Size));
        // Moves the noise sampling by 3.7 per area, so the areas don't share the same hills.
        float seed = areaIndex * 3.7f;
        data.Fill((u, v) =>
        {
            // A broad layer for the hills and a finer, weaker one for the bumps; u and v run
            // across the whole ground.
            float h = 0.55f * Mathf.PerlinNoise(u * 4f + seed, v * 4f + seed) + 0.25f * Mathf.PerlinNoise(u * 11f + 5f, v * 11f + seed);
            // A rim of higher ground closes the view; the middle stays open for the landmarks.
            float edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f;
            // The cube keeps the rim term small until near the border: halfway out edge is 0.5 and
            // adds 0.056, while at the border it adds the full 0.45.
            return h * 0.7f + 0.45f * MathF.Pow(edge, 3f);
        });
        var ground = new GameObject("Terrain");
        // Centres the ground on the origin in X and Z. Water reads this position back to line its
        // quads up with the cells.
        ground.transform.position = new Vector3(-Size / 2f, -2f, -Size / 2f);
        var terrain = ground.AddComponent<Terrain>();
        terrain.terrainData = data;
        terrain.lowColor = area.ground;
        terrain.highColor = area.groundHigh;
        terrain.steepColor = Color.Lerp(area.ground, new Color(0.35f, 0.32f, 0.28f), 0.6f);
        terrain.material = new Material(area.ground, SurfacePattern.Noise, 0.3f);

        // Handed to the landmark methods as their h parameter. It reads the terrain filled above,
        // so it can't be called before terrainData is assigned.
        float H(float x, float z) => terrain.SampleHeight(new Vector3(x, 0f, z));

        // Jungle also takes the terrain, because it lays water over the cells. The default branch
        // covers index 3 and any later area.
        switch (areaIndex)
        {
            case 0: Jungle(rnd, H, terrain); break;
            case 1: RadarHills(rnd, H); break;
            case 2: OilField(rnd, H); break;
            default: SnowField(rnd, H); break;
        }

        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // Well past the ground's far corner: that is about 113 from the centre, plus the camera's
        // radius of 38, so roughly 151.
        cam.farClipPlane = 400f;
        cam.backgroundColor = area.skyHorizon;
        var orbit = camGo.AddComponent<MenuCamera>();
        // The centre takes the ground height at the origin, so the orbit follows the area's relief
        // instead of a fixed level.
        orbit.center = new Vector3(0f, H(0f, 0f), 0f);
        // A flatter look puts the horizon a third of the way down: more sky, which costs nothing to draw.
        orbit.height = areaIndex == 1 ? 18f : 12f;
        orbit.lookHeight = 7f;
        orbit.startAngle = 30f + areaIndex * 60f;
        return orbit;
    }

    /// <summary>
    /// Adds one mesh object to the scene, with euler in degrees. Each call makes its own Material,
    /// so a caller can alter the returned object's material, as Water does with emission, without
    /// touching other props.
    /// </summary>
    static GameObject Prop(string name, Mesh mesh, Vector3 pos, Vector3 scale, Vector3 euler, Color color,
        SurfacePattern pattern = SurfacePattern.None, float patternScale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.rotation = Quat.Euler(euler.X, euler.Y, euler.Z);
        go.transform.localScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, pattern, patternScale);
        return go;
    }

    /// <summary>
    /// The ring the camera circles through (radius 38) is kept clear, so nothing fills the view from close by: a
    /// crown a few metres from the lens costs more to draw than a dozen across the clearing.
    /// </summary>
    const float CameraRingMin = 22f, CameraRingMax = 58f;

    /// <summary>
    /// Picks a random spot around the origin, at a radius from minR to maxR but outside the camera
    /// ring. Y is left at 0, and the caller adds the ground height. The radius is drawn evenly, not
    /// by area, so spots lie denser towards the middle.
    /// </summary>
    static Vector3 Scatter(RandomSource rnd, float minR, float maxR)
    {
        float a = rnd.Range(0f, MathF.Tau), r = rnd.Range(minR, maxR);
        // Redraws the radius up to eight times while it falls inside the ring. The tests are
        // strict, so exactly 22 or 58 is allowed.
        for (int tries = 0; tries < 8 && r > CameraRingMin && r < CameraRingMax; tries++) r = rnd.Range(minR, maxR);
        // After eight failed redraws the spot moves to the ring's inner edge. With a range of 22
        // to 60, just 58 to 60 escapes the ring, so many spots end up at radius 22.
        if (r > CameraRingMin && r < CameraRingMax) r = CameraRingMin;
        return new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
    }

    /// <summary>
    /// Water only over the ground that lies below <paramref name="level"/>: one quad per run of wet cells in each row.
    /// A plane over the whole area would be shaded everywhere and then painted over by the ground.
    /// </summary>
    static void Water(Terrain terrain, float level, Color color)
    {
        var data = terrain.terrainData!;
        var origin = terrain.transform.position;
        int res = data.resolution;
        float cx = data.cellSizeX, cz = data.cellSizeZ;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // A cell counts as wet when its lowest corner is below the level. Shore cells are thus
        // covered whole, and the ground hides the part of the quad under the bank, leaving no gap
        // at the waterline.
        bool Wet(int x, int z) => origin.Y + MathF.Min(MathF.Min(data.GetWorldHeight(x, z), data.GetWorldHeight(x + 1, z)),
            MathF.Min(data.GetWorldHeight(x, z + 1), data.GetWorldHeight(x + 1, z + 1))) < level;
        // Corners outnumber cells by one in each direction: 49 corners make 48 cells.
        for (int z = 0; z < res - 1; z++)
        {
            int start = -1;
            // Runs one step past the last cell, so that a run reaching the border is still closed.
            for (int x = 0; x <= res - 1; x++)
            {
                // On that extra step the first test is false and Wet isn't called, which would
                // read a corner outside the grid.
                bool wet = x < res - 1 && Wet(x, z);
                if (wet && start < 0) start = x;
                // Goes on while a run continues or none is open; what remains is the first dry
                // cell after a run. With cells 3, 4 and 5 wet, start is 3 and the quad is written
                // at x = 6, spanning 3 to 6.
                if (wet || start < 0) continue;
                // Counter-clockwise from above: a (start, z), b (start, z + 1), c (x, z + 1), d (x, z).
                int a = verts.Count;
                // Y stays 0 in the mesh, because the object itself is placed at the water level.
                verts.Add(new Vector3(origin.X + start * cx, 0f, origin.Z + z * cz));
                verts.Add(new Vector3(origin.X + start * cx, 0f, origin.Z + (z + 1) * cz));
                verts.Add(new Vector3(origin.X + x * cx, 0f, origin.Z + (z + 1) * cz));
                verts.Add(new Vector3(origin.X + x * cx, 0f, origin.Z + z * cz));
                // Two triangles, a-b-c and a-c-d, share the diagonal from a to c. The indices
                // count from a, the number of vertices before this quad.
                tris.Add(a); tris.Add(a + 1); tris.Add(a + 2);
                tris.Add(a); tris.Add(a + 2); tris.Add(a + 3);
                start = -1;
            }
        }
        // With no wet cell there is nothing to draw, so no object is made.
        if (verts.Count == 0) return;
        var normals = new Vector3[verts.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh("Water", verts.ToArray(), normals, tris.ToArray());
        var w = Prop("Water", mesh, new Vector3(0f, level, 0f), Vector3.One, Vector3.Zero, color);
        w.GetComponent<MeshRenderer>()!.material.emission = 0.15f;
    }

    /// <summary>A scattered spot on dry ground, or false when a few tries all land in the water.</summary>
    static bool Dry(RandomSource rnd, Func<float, float, float> h, float minR, float maxR, float water, out Vector3 p)
    {
        for (int tries = 0; tries < 12; tries++)
        {
            p = Scatter(rnd, minR, maxR);
            if (h(p.X, p.Z) > water) return true;
        }
        // The out parameter needs a value on failure too; callers must skip the spot when false is
        // returned, as the origin is no real result.
        p = default;
        return false;
    }

    static void Jungle(RandomSource rnd, Func<float, float, float> h, Terrain terrain)
    {
        var bark = new Color(0.30f, 0.21f, 0.13f);
        // Set from the ground at the origin, 0.6 below it, so the water stays under the middle of
        // the camp whatever height the noise gives there.
        float water = h(0f, 0f) - 0.6f;
        // Banks a little above the water stay bare, so nothing stands in the river.
        float dry = water + 0.35f;
        // 64 is an upper limit: a tree whose tries all land in the water is left out.
        for (int i = 0; i < 64; i++)
        {
            if (!Dry(rnd, h, 9f, 74f, dry, out var p)) continue;
            float y = h(p.X, p.Z), tall = rnd.Range(3.5f, 6.5f);
            // Cylinders here are centred half their height up and take half their height as Y
            // scale. A trunk of 5 has its centre 2.5 above the ground and a Y scale of 2.5.
            Prop("Trunk", Mesh.Cylinder, new Vector3(p.X, y + tall * 0.5f, p.Z), new Vector3(0.7f, tall * 0.5f, 0.7f), Vector3.Zero, bark, SurfacePattern.Bark, 2f);
            // Two crowns set off to opposite sides read as foliage (one ball reads as a lollipop); a third mostly
            // repaints pixels the first two already cover.
            float s = rnd.Range(4.8f, 7.2f), a = rnd.Range(0f, MathF.Tau), d = rnd.Range(0.9f, 1.6f);
            var side = new Vector3(MathF.Cos(a) * d, 0f, MathF.Sin(a) * d);
            for (int k = 0; k < 2; k++)
            {
                var leaf = Color.Lerp(new Color(0.08f, 0.26f, 0.08f), new Color(0.20f, 0.42f, 0.12f), rnd.Value());
                // The second crown goes to the opposite side and 1 higher; the next line makes it
                // a quarter smaller, so a size of 6 gives crowns of 6 and 4.5.
                var off = (k == 0 ? side : -side) + new Vector3(0f, k * 1.0f, 0f);
                float ks = s * (1f - k * 0.25f);
                Prop("Canopy", Mesh.Sphere, new Vector3(p.X, y + tall, p.Z) + off, new Vector3(ks, ks * 0.55f, ks), new Vector3(0f, rnd.Range(0f, 180f), 0f), leaf, SurfacePattern.Noise, 0.8f);
            }
        }
        for (int i = 0; i < 36; i++)
        {
            if (!Dry(rnd, h, 6f, 70f, dry, out var p)) continue;
            float s = rnd.Range(1.2f, 2.6f);
            // The centre is raised by just a fifth of the size, so the underside sinks into the
            // ground and no gap shows on a slope.
            Prop("Bush", Mesh.Sphere, new Vector3(p.X, h(p.X, p.Z) + s * 0.2f, p.Z), new Vector3(s * 1.3f, s * 0.8f, s), Vector3.Zero, new Color(0.14f, 0.32f, 0.10f), SurfacePattern.Noise, 1f);
        }
        Water(terrain, water, new Color(0.22f, 0.34f, 0.32f));
        // A river camp in the middle: two huts and a watch tower.
        for (int i = 0; i < 2; i++)
        {
            // Gives the huts the spots (-4, 2) and (5, -3). Each takes one ground height at its
            // centre, which walls and roof share.
            float x = -4f + i * 9f, z = 2f - i * 5f, y = h(x, z);
            Prop("Hut", Mesh.Cube, new Vector3(x, y + 1.3f, z), new Vector3(4f, 2.6f, 3.4f), new Vector3(0f, i * 35f, 0f), new Color(0.45f, 0.36f, 0.22f), SurfacePattern.Stripes, 2f);
            // A cone is placed by its base, unlike the centred cube: it starts at 2.6, the top of
            // the walls, and has the same turn as the hut.
            Prop("Roof", Mesh.Cone, new Vector3(x, y + 2.6f, z), new Vector3(5.6f, 2.2f, 5.0f), new Vector3(0f, i * 35f, 0f), new Color(0.55f, 0.48f, 0.26f));
        }
        Tower(h, new Vector3(-12f, 0f, -6f), new Color(0.40f, 0.30f, 0.18f));
        Crates(rnd, h, new Vector3(3f, 0f, 5f), new Color(0.33f, 0.38f, 0.20f));
    }

    static void RadarHills(RandomSource rnd, Func<float, float, float> h)
    {
        var steel = new Color(0.62f, 0.65f, 0.68f);
        float y = h(0f, 0f);
        Prop("Radar Mast", Mesh.Cylinder, new Vector3(0f, y + 4f, 0f), new Vector3(0.8f, 4f, 0.8f), Vector3.Zero, steel);
        Prop("Radar Dish", Mesh.Sphere, new Vector3(0f, y + 9f, 0.6f), new Vector3(9f, 9f, 1.6f), new Vector3(-25f, 0f, 0f), new Color(0.86f, 0.88f, 0.90f));
        Prop("Radar Feed", Mesh.Cone, new Vector3(0f, y + 10.4f, -1.4f), new Vector3(0.6f, 2.4f, 0.6f), new Vector3(-115f, 0f, 0f), steel);
        Prop("Control Hut", Mesh.Cube, new Vector3(7f, h(7f, 3f) + 1.5f, 3f), new Vector3(6f, 3f, 4f), new Vector3(0f, 20f, 0f), new Color(0.46f, 0.50f, 0.40f), SurfacePattern.Camo, 1f);
        for (int i = 0; i < 3; i++)
        {
            // Yields (-14, -16), (0, 14) and (14, -16). The farthest are 21.3 from the centre,
            // just inside the camera ring.
            var p = new Vector3(-14f + i * 14f, 0f, -16f + (i % 2) * 30f);
            float ay = h(p.X, p.Z);
            Prop("Antenna", Mesh.Cylinder, new Vector3(p.X, ay + 7f, p.Z), new Vector3(0.25f, 7f, 0.25f), Vector3.Zero, steel);
            // The antenna ends 14 above the ground, so 14.2 puts the beacon on its tip.
            Prop("Beacon", Mesh.Sphere, new Vector3(p.X, ay + 14.2f, p.Z), new Vector3(0.7f, 0.7f, 0.7f), Vector3.Zero, new Color(1f, 0.25f, 0.2f));
        }
        for (int i = 0; i < 18; i++)
        {
            var p = Scatter(rnd, 18f, 60f);
            float s = rnd.Range(1.2f, 3f);
            Prop("Rock", Mesh.Sphere, new Vector3(p.X, h(p.X, p.Z) + s * 0.2f, p.Z), new Vector3(s * 1.4f, s * 0.8f, s), new Vector3(0f, rnd.Range(0f, 180f), 0f), new Color(0.46f, 0.44f, 0.40f), SurfacePattern.Noise, 1f);
        }
        Crates(rnd, h, new Vector3(-6f, 0f, 6f), new Color(0.36f, 0.40f, 0.26f));
    }

    static void OilField(RandomSource rnd, Func<float, float, float> h)
    {
        var rust = new Color(0.52f, 0.30f, 0.18f);
        for (int i = 0; i < 3; i++)
        {
            // Yields (-16, -4), (-1, 8) and (14, -4), all inside the camera ring.
            var p = new Vector3(-16f + i * 15f, 0f, -4f + (i % 2) * 12f);
            float y = h(p.X, p.Z);
            // Derrick: four leaning legs meeting under a crown, a walking beam beside it.
            for (int k = 0; k < 4; k++)
            {
                // The two low bits of k choose the corner: 0 is (-, -), 1 is (+, -), 2 is (-, +)
                // and 3 is (+, +).
                float sx = (k & 1) == 0 ? -1f : 1f, sz = (k & 2) == 0 ? -1f : 1f;
                // The tilt signs follow the corner so that each leg leans inward. Six degrees over
                // half the length of 12.2 moves the ends by about 0.64, from 1.94 off the axis at
                // the foot to 0.66 under the crown.
                Prop("Derrick Leg", Mesh.Cube, new Vector3(p.X + sx * 1.3f, y + 6f, p.Z + sz * 1.3f), new Vector3(0.35f, 12.2f, 0.35f), new Vector3(-sz * 6f, 0f, sx * 6f), rust);
            }
            Prop("Derrick Crown", Mesh.Cube, new Vector3(p.X, y + 12.2f, p.Z), new Vector3(1.2f, 0.6f, 1.2f), Vector3.Zero, rust);
            Prop("Pump Beam", Mesh.Cube, new Vector3(p.X + 5f, y + 3f, p.Z), new Vector3(6f, 0.6f, 0.7f), new Vector3(0f, 0f, 12f), new Color(0.18f, 0.18f, 0.20f));
            Prop("Pump Post", Mesh.Cube, new Vector3(p.X + 5f, y + 1.4f, p.Z), new Vector3(0.8f, 2.8f, 0.8f), Vector3.Zero, new Color(0.70f, 0.58f, 0.18f));
        }
        for (int i = 0; i < 4; i++)
        {
            // A two by two grid: i % 2 picks the column and the whole-number division i / 2 the
            // row, giving X of 9 or 16 and Z of -12 or -5.
            var p = new Vector3(9f + (i % 2) * 7f, 0f, -12f + (i / 2) * 7f);
            Prop("Oil Tank", Mesh.Cylinder, new Vector3(p.X, h(p.X, p.Z) + 2.4f, p.Z), new Vector3(5f, 1.2f, 5f), Vector3.Zero, new Color(0.82f, 0.80f, 0.74f), SurfacePattern.Stripes, 0.5f);
        }
        // The 90 degree turn about Z lays the cylinder along X. A Y scale of 11 makes it 22 long,
        // from x = -9 to 13, at the one height sampled in its middle.
        Prop("Pipe", Mesh.Cylinder, new Vector3(2f, h(2f, -12f) + 0.8f, -12f), new Vector3(0.6f, 11f, 0.6f), new Vector3(0f, 0f, 90f), new Color(0.40f, 0.40f, 0.42f));
        for (int i = 0; i < 14; i++)
        {
            var p = Scatter(rnd, 22f, 60f);
            float s = rnd.Range(0.8f, 2f);
            Prop("Rock", Mesh.Sphere, new Vector3(p.X, h(p.X, p.Z), p.Z), new Vector3(s * 1.5f, s * 0.7f, s), Vector3.Zero, new Color(0.62f, 0.48f, 0.34f));
        }
        Crates(rnd, h, new Vector3(-4f, 0f, 10f), new Color(0.55f, 0.48f, 0.30f));
    }

    static void SnowField(RandomSource rnd, Func<float, float, float> h)
    {
        for (int i = 0; i < 42; i++)
        {
            var p = Scatter(rnd, 12f, 64f);
            float y = h(p.X, p.Z), s = rnd.Range(0.8f, 1.4f);
            Prop("Pine Trunk", Mesh.Cylinder, new Vector3(p.X, y + 0.8f * s, p.Z), new Vector3(0.35f * s, 0.8f * s, 0.35f * s), Vector3.Zero, new Color(0.28f, 0.20f, 0.14f));
            // Three cones narrow upwards, with widths of 4.2, 3.1 and 2.0 times s. The lowest
            // starts at 1.6 times s, where the trunk ends.
            for (int k = 0; k < 3; k++)
            {
                // Blends towards snow by 0, 0.25 and 0.5, so the top tier is the whitest.
                var needles = Color.Lerp(new Color(0.10f, 0.22f, 0.16f), new Color(0.80f, 0.86f, 0.90f), k * 0.25f);
                float w = (4.2f - k * 1.1f) * s;
                Prop("Pine", Mesh.Cone, new Vector3(p.X, y + (1.6f + k * 2.0f) * s, p.Z), new Vector3(w, 3.2f * s, w), Vector3.Zero, needles);
            }
        }
        float cy = h(2f, 0f);
        Prop("Cabin", Mesh.Cube, new Vector3(2f, cy + 1.5f, 0f), new Vector3(6f, 3f, 4.5f), new Vector3(0f, 15f, 0f), new Color(0.36f, 0.26f, 0.18f), SurfacePattern.Stripes, 2f);
        // The slab is 0.6 thick and centred at 3.3, so its underside rests on the walls at 3.0.
        Prop("Cabin Roof", Mesh.Cube, new Vector3(2f, cy + 3.3f, 0f), new Vector3(6.8f, 0.6f, 5.4f), new Vector3(0f, 15f, 0f), new Color(0.92f, 0.94f, 0.97f));
        Tower(h, new Vector3(-10f, 0f, 6f), new Color(0.30f, 0.30f, 0.32f));
        for (int i = 0; i < 12; i++)
        {
            // The upper limit of 40 lies inside the camera ring, so the rocks end up between 8 and
            // 22 from the centre.
            var p = Scatter(rnd, 8f, 40f);
            float s = rnd.Range(1f, 2.6f);
            Prop("Snow Rock", Mesh.Sphere, new Vector3(p.X, h(p.X, p.Z), p.Z), new Vector3(s * 1.3f, s * 0.7f, s), Vector3.Zero, new Color(0.58f, 0.62f, 0.68f), SurfacePattern.Noise, 1f);
        }
    }

    /// <summary>
    /// Builds a four-legged watch tower at the X and Z of at; its Y is ignored. All parts use the
    /// one ground height at the centre, which keeps the deck level on a slope.
    /// </summary>
    static void Tower(Func<float, float, float> h, Vector3 at, Color wood)
    {
        float y = h(at.X, at.Z);
        for (int k = 0; k < 4; k++)
        {
            float sx = (k & 1) == 0 ? -1f : 1f, sz = (k & 2) == 0 ? -1f : 1f;
            Prop("Tower Leg", Mesh.Cube, new Vector3(at.X + sx * 1.2f, y + 3f, at.Z + sz * 1.2f), new Vector3(0.25f, 6f, 0.25f), Vector3.Zero, wood);
        }
        // The deck covers the leg tops at 6 and reaches up to 6.25, where the roof cone starts.
        Prop("Tower Deck", Mesh.Cube, new Vector3(at.X, y + 6.1f, at.Z), new Vector3(3.4f, 0.3f, 3.4f), Vector3.Zero, wood);
        Prop("Tower Roof", Mesh.Cone, new Vector3(at.X, y + 6.25f, at.Z), new Vector3(4.2f, 1.8f, 4.2f), Vector3.Zero, wood * 0.8f);
    }

    /// <summary>
    /// Drops five crates into a 5 by 5 square around at, each at its own ground height. Each takes
    /// three draws from rnd: X, Z and turn.
    /// </summary>
    static void Crates(RandomSource rnd, Func<float, float, float> h, Vector3 at, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            var p = at + new Vector3(rnd.Range(-2.5f, 2.5f), 0f, rnd.Range(-2.5f, 2.5f));
            // Half a crate's height sets it on the ground. The last one is raised by another full
            // crate, as if stacked, though its spot is random like the others.
            Prop("Crate", Mesh.Cube, new Vector3(p.X, h(p.X, p.Z) + 0.5f + (i == 4 ? 1f : 0f), p.Z), Vector3.One, new Vector3(0f, rnd.Range(0f, 90f), 0f), color, SurfacePattern.Stripes, 3f);
        }
    }
}

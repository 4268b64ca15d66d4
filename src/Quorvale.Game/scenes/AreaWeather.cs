// AreaWeather — what the sky of a level does: thicker fog, and falling snow or blowing sand drawn round the camera.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

/// <summary>
/// A box of particles tiled 2 × 2 × 2 round the drawing camera, drifting with the wind: one shared mesh, eight blended
/// copies moved each frame, nothing made while playing.
/// </summary>
public sealed class AreaWeather : GameBehaviour
{
    /// <summary>Edge of one tile of particles, in metres; the camera always has half of it on every side.</summary>
    public float tile = 28f;
    /// <summary>How the particles move, in metres per second (a fall is negative Y).</summary>
    public Vector3 wind;

    readonly Transform[] tiles = new Transform[8];

    /// <summary>Sets the fog of a weather over the area's own, and adds its particles under <paramref name="parent"/> (none for clear skies).</summary>
    public static AreaWeather? Apply(string weather, Transform parent)
    {
        var fog = RenderSettings.fogColor;
        switch (weather)
        {
            case "haze":
                // Shimmering air over hot ground: a paler, denser, warmer distance.
                SetFog(Color.Lerp(fog, new Color(0.93f, 0.84f, 0.66f), 0.5f), RenderSettings.fogDensity * 1.7f, 0.3f);
                return Build(parent, "Haze", 70, new Color(0.95f, 0.86f, 0.66f, 0.18f), new Vector3(0.03f, 0.03f, 0.03f), new Vector3(1.2f, 0.15f, 0.4f));
            case "sandstorm":
                SetFog(new Color(0.74f, 0.59f, 0.40f), 0.025f, 0.85f);
                Dim(parent, 0.55f);
                return Build(parent, "Sandstorm", 420, new Color(0.60f, 0.45f, 0.27f, 0.6f), new Vector3(1.4f, 0.06f, 0.06f), new Vector3(16f, -0.8f, 4f));
            case "snow":
                SetFog(fog, RenderSettings.fogDensity * 1.25f, 0.2f);
                return Build(parent, "Snowfall", 260, new Color(1f, 1f, 1f, 0.85f), new Vector3(0.045f, 0.045f, 0.045f), new Vector3(0.6f, -1.4f, 0.3f));
            case "whiteout":
                SetFog(new Color(0.90f, 0.92f, 0.95f), 0.024f, 0.9f);
                Dim(parent, 0.7f);
                return Build(parent, "White-out", 520, new Color(1f, 1f, 1f, 0.95f), new Vector3(0.11f, 0.045f, 0.045f), new Vector3(5.5f, -2.2f, 1.5f));
            default:
                return null;
        }
    }

    /// <summary>The fog, and the sky drawn towards it by <paramref name="skyShare"/> (a storm hides the blue).</summary>
    static void SetFog(Color colour, float density, float skyShare)
    {
        RenderSettings.fogColor = colour;
        RenderSettings.fogDensity = density;
        RenderSettings.skyTop = Color.Lerp(RenderSettings.skyTop, colour, skyShare);
        RenderSettings.skyHorizon = Color.Lerp(RenderSettings.skyHorizon, colour, MathF.Min(1f, skyShare * 1.3f));
    }

    /// <summary>A storm stands between the sun and the ground.</summary>
    static void Dim(Transform parent, float share)
    {
        var sun = parent.Find("Sun")?.GetComponent<Light>();
        if (sun is not null) sun.intensity *= share;
    }

    static AreaWeather Build(Transform parent, string name, int perTile, Color colour, Vector3 size, Vector3 wind)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var w = go.AddComponent<AreaWeather>();
        w.wind = wind;
        var mesh = Particles(name, perTile, w.tile, size, Vector3.Normalize(wind), 1234 + perTile);
        // Flakes and grains passing the eye would show as squares filling the view; they thin out inside 3 m.
        var material = new Material(colour) { unlit = true, blend = BlendMode.Alpha, nearFade = 1.5f };
        for (int i = 0; i < w.tiles.Length; i++)
        {
            var t = new GameObject(name + " Tile");
            t.transform.SetParent(go.transform, false);
            var r = t.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = material;
            r.colorOverride = colour;
            w.tiles[i] = t.transform;
        }
        return w;
    }

    /// <summary>
    /// One tile: <paramref name="count"/> small double-pyramids scattered through a cube of edge <paramref name="edge"/>,
    /// stretched along <paramref name="along"/> by <paramref name="size"/>.X (streaks of sand) and
    /// <paramref name="size"/>.Y across.
    /// </summary>
    public static Mesh Particles(string name, int count, float edge, Vector3 size, Vector3 along, int seed)
    {
        var rnd = new RandomSource(seed);
        // Any two directions across the streak.
        var across = Vector3.Normalize(Vector3.Cross(along, MathF.Abs(along.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        var up = Vector3.Cross(along, across);
        var verts = new Vector3[count * 6];
        var normals = new Vector3[count * 6];
        var tris = new int[count * 24];
        ReadOnlySpan<int> faces = [0, 2, 4, 2, 1, 4, 1, 3, 4, 3, 0, 4, 2, 0, 5, 1, 2, 5, 3, 1, 5, 0, 3, 5];
        for (int i = 0; i < count; i++)
        {
            var c = new Vector3(rnd.Range(0f, edge), rnd.Range(0f, edge), rnd.Range(0f, edge));
            float k = rnd.Range(0.6f, 1.3f);
            Vector3 a = along * (size.X * k), b = across * (size.Y * k), u = up * (size.Z * k);
            int o = i * 6;
            verts[o] = c + a; verts[o + 1] = c - a; verts[o + 2] = c + b; verts[o + 3] = c - b; verts[o + 4] = c + u; verts[o + 5] = c - u;
            for (int v = 0; v < 6; v++) normals[o + v] = Vector3.UnitY;
            for (int f = 0; f < faces.Length; f++) tris[i * 24 + f] = o + faces[f];
        }
        // Seen from any side: the triangles outward.
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector3 p0 = verts[tris[t]], p1 = verts[tris[t + 1]], p2 = verts[tris[t + 2]];
            var centre = verts[tris[t] / 6 * 6] + verts[tris[t] / 6 * 6 + 1];
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), p0 + p1 + p2 - 1.5f * centre) < 0f) (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
        }
        return new Mesh(name + " Particles", verts, normals, tris);
    }

    public override void LateUpdate()
    {
        var cam = DrawingCamera();
        if (cam is null) return;
        var at = cam.transform.position;
        var drift = wind * Time.time;
        for (int i = 0; i < tiles.Length; i++)
        {
            var corner = new Vector3(Corner(at.X, drift.X), Corner(at.Y, drift.Y), Corner(at.Z, drift.Z));
            tiles[i].position = corner + new Vector3((i & 1) * tile, ((i >> 1) & 1) * tile, ((i >> 2) & 1) * tile);
        }
    }

    /// <summary>The low corner of the two tiles along one axis that hold the camera with half a tile either side.</summary>
    float Corner(float camera, float drift)
    {
        float shift = drift - MathF.Floor(drift / tile) * tile;
        return shift + MathF.Floor((camera - tile * 0.5f - shift) / tile) * tile;
    }

    /// <summary>The camera the world is drawn from: the highest enabled one that clears the screen.</summary>
    static Camera? DrawingCamera()
    {
        Camera? best = null;
        var cams = RenderRegistry.Current.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.clearDepthOnly || !c.isActiveAndEnabled) continue;
            if (best is null || c.depth > best.depth) best = c;
        }
        return best;
    }
}

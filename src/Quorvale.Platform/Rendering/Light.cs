// Light — the sun of a scene, and the scene-wide ambient and fog settings.
using System.Numerics;

namespace Quorvale.Platform;

public enum LightType { Directional, Point }

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;

    internal override void EngineEnable() => gameObject.world.host.Render.Add(this);
    internal override void EngineDisable() => gameObject.world.host.Render.Remove(this);

    /// <summary>The enabled directional light that lights the scene.</summary>
    public static Light? sun
    {
        get
        {
            var lights = RenderRegistry.Current.Lights;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].isActiveAndEnabled && lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }
}

/// <summary>Scene-wide look: ambient light, fog and sky colours. Scene builders set these.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(0.35f, 0.38f, 0.42f);
    public static bool fog = true;
    public static Color fogColor = new(0.62f, 0.70f, 0.78f);
    public static float fogDensity = 0.006f;
    /// <summary>Sky colours at the zenith and the horizon.</summary>
    public static Color skyTop = new(0.32f, 0.52f, 0.82f);
    public static Color skyHorizon = new(0.70f, 0.78f, 0.86f);
    /// <summary>
    /// The world is drawn at this fraction of the window's size and stretched over it, under a sharp interface: a
    /// backdrop behind a menu need not cost what a level does.
    /// </summary>
    public static float worldScale = 1f;

    public static void Reset()
    {
        ambientLight = new(0.35f, 0.38f, 0.42f);
        fog = true;
        fogColor = new(0.62f, 0.70f, 0.78f);
        fogDensity = 0.006f;
        skyTop = new(0.32f, 0.52f, 0.82f);
        skyHorizon = new(0.70f, 0.78f, 0.86f);
        worldScale = 1f;
    }
}

/// <summary>Lines drawn for one frame over the world (debug views of physics and navigation).</summary>
public static class DebugDraw
{
    public struct Line
    {
        public Vector3 a, b;
        public Color color;
    }

    static readonly List<Line> lines = new(1024);
    public static bool enabled;
    public static IReadOnlyList<Line> Lines => lines;

    public static void DrawLine(Vector3 a, Vector3 b, Color color)
    {
        if (!enabled || lines.Count > 60000) return;
        lines.Add(new Line { a = a, b = b, color = color });
    }

    public static void DrawRay(Vector3 origin, Vector3 dir, Color color) => DrawLine(origin, origin + dir, color);

    public static void Clear() => lines.Clear();
}

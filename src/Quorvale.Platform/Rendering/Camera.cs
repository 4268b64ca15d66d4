// Camera — a view into the scene; the enabled camera of highest depth draws the world.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public float depth;
    /// <summary>Layers this camera draws (bit n = layer n).</summary>
    public int cullingMask = ~0;
    /// <summary>An overlay camera clears only depth and draws its layers over the main view (the held weapon).</summary>
    public bool clearDepthOnly;
    public Color backgroundColor = new(0.55f, 0.65f, 0.75f);

    internal override void EngineEnable() => gameObject.world.host.Render.Add(this);
    internal override void EngineDisable() => gameObject.world.host.Render.Remove(this);

    /// <summary>The enabled camera tagged "MainCamera", else the enabled one of highest depth.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var cams = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.destroyed || !c.isActiveAndEnabled || c.clearDepthOnly) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (best is null || c.depth > best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The camera that draws the world now: enabled, not an overlay, highest depth.</summary>
    public static Camera? current
    {
        get
        {
            Camera? best = null;
            var cams = RenderRegistry.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (!c.destroyed && c.isActiveAndEnabled && !c.clearDepthOnly && (best is null || c.depth > best.depth)) best = c;
            }
            return best;
        }
    }

    /// <summary>Aspect of the target view (width / height); the desktop keeps it current.</summary>
    public static float aspect = 16f / 9f;

    /// <summary>A ray from the camera through a viewport point (0..1, origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float x = (viewport.X * 2 - 1) * tan * aspect;
        float y = (viewport.Y * 2 - 1) * tan;
        var dir = transform.TransformDirection(Vector3.Normalize(new Vector3(x, y, 1)));
        return (transform.position, dir);
    }

    /// <summary>Viewport position (0..1, origin bottom-left) and depth of a world point; z &lt; 0 is behind.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = transform.InverseTransformPoint(world);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-5f) local.Z = 1e-5f;
        return new Vector3(local.X / (local.Z * tan * aspect) * 0.5f + 0.5f, local.Y / (local.Z * tan) * 0.5f + 0.5f, local.Z);
    }
}

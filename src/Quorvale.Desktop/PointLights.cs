// PointLights — the few point lights a camera pass sends to the world shader: the nearest ones whose reach it can see.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Desktop;

internal sealed class PointLights
{
    public const int Capacity = LitShader.MaxPointLights;

    public int count;
    public readonly Vector3[] position = new Vector3[Capacity];
    /// <summary>Colour × intensity.</summary>
    public readonly Vector3[] color = new Vector3[Capacity];
    public readonly float[] range = new float[Capacity];
    readonly float[] distanceSq = new float[Capacity];

    /// <summary>
    /// Keeps, nearest first, up to <see cref="Capacity"/> enabled point lights that give light and whose sphere of
    /// reach touches the view.
    /// </summary>
    public void Pick(IReadOnlyList<Light> lights, Vector3 viewPos, in Frustum frustum)
    {
        count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Point || l.range <= 0f || l.intensity <= 0f || !l.isActiveAndEnabled) continue;
            var c = RaylibConvert.ToVector3(l.color) * l.intensity;
            if (c.X <= 0f && c.Y <= 0f && c.Z <= 0f) continue;
            var p = l.transform.position;
            if (!frustum.SphereVisible(p, l.range)) continue;
            float d = Vector3.DistanceSquared(p, viewPos);
            if (count == Capacity && d >= distanceSq[Capacity - 1]) continue;

            // Insertion into the short sorted list; the farthest falls off the end when it is full.
            int at = count < Capacity ? count++ : Capacity - 1;
            while (at > 0 && distanceSq[at - 1] > d)
            {
                distanceSq[at] = distanceSq[at - 1];
                position[at] = position[at - 1];
                color[at] = color[at - 1];
                range[at] = range[at - 1];
                at--;
            }
            distanceSq[at] = d;
            position[at] = p;
            color[at] = c;
            range[at] = l.range;
        }
        // The shader adds up whole blocks of slots: the unused ones stay black.
        for (int i = count; i < Capacity; i++)
        {
            position[i] = Vector3.Zero;
            color[i] = Vector3.Zero;
            range[i] = 1f;
        }
    }

    public bool SameAs(PointLights o)
    {
        if (count != o.count) return false;
        for (int i = 0; i < Capacity; i++)
            if (position[i] != o.position[i] || color[i] != o.color[i] || range[i] != o.range[i]) return false;
        return true;
    }

    public void CopyFrom(PointLights o)
    {
        count = o.count;
        Array.Copy(o.position, position, Capacity);
        Array.Copy(o.color, color, Capacity);
        Array.Copy(o.range, range, Capacity);
        Array.Copy(o.distanceSq, distanceSq, Capacity);
    }
}

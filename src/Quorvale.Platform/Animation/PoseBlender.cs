// PoseBlender — blends the clips' bone writes by weight, layer over layer, onto the bind pose.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Each frame: BeginFrame, then per layer (highest first) BeginLayer, the clips' writes, EndLayer; then Apply.
/// A higher layer takes its share of a bone first; what it leaves goes to lower layers, the rest to the bind pose.
/// Bones are found by name once and kept, so steady frames allocate nothing.
/// </summary>
internal sealed class PoseBlender
{
    sealed class Bone
    {
        public Transform? transform;
        public bool self;
        public Vector3 bindPos;
        public Quaternion bindRot;
        // The additive offsets last applied to the carrier itself.
        public Vector3 lastPos;
        public Quaternion lastRot = Quaternion.Identity;
        public bool usesRot, usesPos;

        public float rotRemaining, posRemaining;
        public float rotLayerW, posLayerW;
        public Vector4 rotLayer, rotAcc;
        public Vector3 posLayer, posAcc;
        public bool inLayer;
    }

    sealed class Curve
    {
        public float remaining, layerW, layer, acc, value;
        public bool inLayer;
    }

    readonly Transform root;
    readonly Dictionary<string, Bone> bones = new();
    readonly List<Bone> boneList = new();
    readonly Dictionary<string, Curve> curves = new();
    readonly List<Curve> curveList = new();
    readonly List<Bone> layerBones = new();
    readonly List<Curve> layerCurves = new();
    public readonly Pose pose = new();

    public PoseBlender(Transform root)
    {
        this.root = root;
        pose.blender = this;
    }

    Bone GetBone(string name)
    {
        if (bones.TryGetValue(name, out var b)) return b;
        var t = name.Length == 0 ? root : root.FindDeep(name);
        b = new Bone { transform = t, self = name.Length == 0, rotRemaining = 1f, posRemaining = 1f };
        if (t is not null && !b.self) { b.bindPos = t.localPosition; b.bindRot = t.localRotation; }
        bones.Add(name, b);
        boneList.Add(b);
        return b;
    }

    Curve GetCurve(string name)
    {
        if (curves.TryGetValue(name, out var c)) return c;
        c = new Curve { remaining = 1f };
        curves.Add(name, c);
        curveList.Add(c);
        return c;
    }

    /// <summary>Forgets bones (after the rig under the player was rebuilt).</summary>
    public void Reset()
    {
        bones.Clear();
        boneList.Clear();
    }

    public float GetFloat(string name) => curves.TryGetValue(name, out var c) ? c.value : 0f;

    public void BeginFrame()
    {
        foreach (var b in boneList)
        {
            b.rotRemaining = b.posRemaining = 1f;
            b.rotAcc = Vector4.Zero;
            b.posAcc = Vector3.Zero;
        }
        foreach (var c in curveList) { c.remaining = 1f; c.acc = 0f; }
    }

    public void BeginLayer()
    {
        layerBones.Clear();
        layerCurves.Clear();
    }

    void Enter(Bone b)
    {
        if (b.inLayer) return;
        b.inLayer = true;
        b.rotLayerW = b.posLayerW = 0f;
        b.rotLayer = Vector4.Zero;
        b.posLayer = Vector3.Zero;
        layerBones.Add(b);
    }

    public void WriteRotation(string bone, Quaternion q, float w)
    {
        var b = GetBone(bone);
        if (b.transform is null) return;
        Enter(b);
        b.usesRot = true;
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        // Offsets sit near identity; keep them in its hemisphere so the weighted sum does not cancel.
        if (v.W < 0f) v = -v;
        b.rotLayer += v * w;
        b.rotLayerW += w;
    }

    public void WritePosition(string bone, Vector3 p, float w)
    {
        var b = GetBone(bone);
        if (b.transform is null) return;
        Enter(b);
        b.usesPos = true;
        b.posLayer += p * w;
        b.posLayerW += w;
    }

    public void WriteFloat(string channel, float value, float w)
    {
        var c = GetCurve(channel);
        if (!c.inLayer)
        {
            c.inLayer = true;
            c.layerW = 0f;
            c.layer = 0f;
            layerCurves.Add(c);
        }
        c.layer += value * w;
        c.layerW += w;
    }

    public void EndLayer()
    {
        foreach (var b in layerBones)
        {
            b.inLayer = false;
            if (b.rotLayerW > 0f)
            {
                float scale = b.rotLayerW > 1f ? 1f / b.rotLayerW : 1f;
                b.rotAcc += b.rotLayer * (scale * b.rotRemaining);
                b.rotRemaining -= MathF.Min(b.rotLayerW, 1f) * b.rotRemaining;
            }
            if (b.posLayerW > 0f)
            {
                float scale = b.posLayerW > 1f ? 1f / b.posLayerW : 1f;
                b.posAcc += b.posLayer * (scale * b.posRemaining);
                b.posRemaining -= MathF.Min(b.posLayerW, 1f) * b.posRemaining;
            }
        }
        foreach (var c in layerCurves)
        {
            c.inLayer = false;
            float scale = c.layerW > 1f ? 1f / c.layerW : 1f;
            c.acc += c.layer * (scale * c.remaining);
            c.remaining -= MathF.Min(c.layerW, 1f) * c.remaining;
        }
    }

    /// <summary>Writes the blended pose to the bones; bones no clip touched this frame return to their bind pose.</summary>
    public void Apply()
    {
        foreach (var b in boneList)
        {
            var t = b.transform;
            if (t is null || t.destroyed) continue;
            Quaternion rot = Quaternion.Identity;
            if (b.usesRot)
            {
                var v = b.rotAcc + new Vector4(0f, 0f, 0f, b.rotRemaining);
                float len = v.Length();
                rot = len > 1e-6f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : Quaternion.Identity;
            }
            Vector3 pos = b.posAcc;
            if (b.self)
            {
                // Take back last frame's offset, then add this frame's.
                Quaternion baseRot = t.localRotation * Quaternion.Inverse(b.lastRot);
                Vector3 basePos = t.localPosition - b.lastPos;
                if (b.usesRot) t.localRotation = baseRot * rot;
                if (b.usesPos) t.localPosition = basePos + pos;
                b.lastRot = b.usesRot ? rot : Quaternion.Identity;
                b.lastPos = b.usesPos ? pos : Vector3.Zero;
            }
            else
            {
                if (b.usesRot) t.localRotation = b.bindRot * rot;
                if (b.usesPos) t.localPosition = b.bindPos + pos;
            }
        }
        foreach (var c in curveList) c.value = c.acc;
    }

    /// <summary>Puts every bone back on its bind pose and takes the carrier's offset away.</summary>
    public void RestoreBind()
    {
        BeginFrame();
        Apply();
        foreach (var c in curveList) c.value = 0f;
    }
}

// MeshRenderer — draws a mesh at its object's transform with a material.
namespace Quorvale.Platform;

public sealed class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material material = new();

    /// <summary>Per-instance colour over the material's, so copies share one material.</summary>
    public Color? colorOverride;
    internal int registryIndex = -1;

    public Color color
    {
        get => colorOverride ?? material.color;
        set => colorOverride = value;
    }

    internal override void EngineEnable() => gameObject.world.host.Render.Add(this);
    internal override void EngineDisable() => gameObject.world.host.Render.Remove(this);
}

/// <summary>The live renderers, cameras, lights and terrains of a host, kept so the renderer walks no hierarchy.</summary>
public sealed class RenderRegistry
{
    readonly List<MeshRenderer> renderers = new(2048);
    readonly List<Camera> cameras = new(8);
    readonly List<Terrain> terrains = new(4);
    readonly List<Light> lights = new(4);

    /// <summary>The current host's registry.</summary>
    public static RenderRegistry Current => GameHost.Require().Render;

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Terrain> Terrains => terrains;
    public IReadOnlyList<Light> Lights => lights;

    internal void Add(MeshRenderer r) { r.registryIndex = renderers.Count; renderers.Add(r); }

    internal void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) { i = renderers.IndexOf(r); if (i < 0) return; }
        int last = renderers.Count - 1;
        renderers[i] = renderers[last];
        renderers[i].registryIndex = i;
        renderers.RemoveAt(last);
        r.registryIndex = -1;
    }

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Terrain t) => terrains.Add(t);
    internal void Remove(Terrain t) => terrains.Remove(t);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
}

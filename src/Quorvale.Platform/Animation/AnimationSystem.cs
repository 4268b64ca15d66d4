// AnimationSystem — advances and samples every live clip player and animator after Update, before LateUpdate.
namespace Quorvale.Platform;

/// <summary>Sampling before LateUpdate lets late code (the camera) read this frame's pose.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<IAnimated> live = new(256);

    public int Count => live.Count;

    internal void Add(IAnimated a)
    {
        if (!live.Contains(a)) live.Add(a);
    }

    internal void Remove(IAnimated a)
    {
        int i = live.IndexOf(a);
        if (i < 0) return;
        live[i] = live[^1];
        live.RemoveAt(live.Count - 1);
    }

    protected internal override void AfterUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < live.Count; i++) live[i].Tick(dt);
    }
}

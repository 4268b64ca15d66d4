// Animation — the clip player: plays, cross-fades and layers named procedural clips on a rig.
using System.Numerics;

namespace Quorvale.Platform;

public sealed class Animation : Behaviour, IAnimated
{
    public const float DefaultFade = 0.3f;

    readonly List<AnimationState> states = new();
    readonly Dictionary<string, AnimationState> byName = new();
    PoseBlender? blender;
    WrapMode mode = WrapMode.Default;
    bool autoPlayDone;
    bool restPosed = true;
    int[] layerBuffer = new int[4];

    /// <summary>The default clip, played when the player starts if <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;

    PoseBlender Blender => blender ??= new PoseBlender(transform);

    /// <summary>Setting it sets the wrap mode of every clip added so far and is the default of later ones.</summary>
    public WrapMode wrapMode
    {
        get => mode;
        set
        {
            mode = value;
            foreach (var s in states) s.wrapMode = value;
        }
    }

    public AnimationState? this[string name] => byName.TryGetValue(name, out var s) ? s : null;

    public int GetClipCount() => states.Count;
    public IReadOnlyList<AnimationState> States => states;

    public void AddClip(AnimationClip c) => AddClip(c, c.name);

    public void AddClip(AnimationClip c, string newName)
    {
        if (byName.TryGetValue(newName, out var old)) states.Remove(old);
        var s = new AnimationState(c, newName, c.wrapMode != WrapMode.Default ? c.wrapMode : mode);
        states.Add(s);
        byName[newName] = s;
    }

    public void RemoveClip(string name)
    {
        if (!byName.Remove(name, out var s)) return;
        states.Remove(s);
    }

    public bool isPlaying
    {
        get
        {
            foreach (var s in states) if (s.enabledFlag) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => byName.TryGetValue(name, out var s) && s.enabledFlag;

    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Plays a clip at full weight at once, stopping the others of its layer (or all).</summary>
    public bool Play(string name, PlayMode playMode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s is null) return false;
        foreach (var o in states)
            if (o != s && (playMode == PlayMode.StopAll || o.layer == s.layer)) o.StopAndRewind();
        s.enabled = true;
        s.weight = 1f;
        s.fadeTarget = -1f;
        restPosed = false;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds and the others of its layer (or all) out.</summary>
    public void CrossFade(string name, float fadeLength = DefaultFade, PlayMode playMode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s is null) return;
        foreach (var o in states)
            if (o != s && o.enabledFlag && (playMode == PlayMode.StopAll || o.layer == s.layer)) o.FadeTo(0f, fadeLength, true);
        if (!s.enabledFlag) { s.enabled = true; s.weight = 0f; }
        s.FadeTo(1f, fadeLength, false);
        restPosed = false;
    }

    /// <summary>Fades one clip towards a weight without touching the others.</summary>
    public void Blend(string name, float targetWeight = 1f, float fadeLength = DefaultFade)
    {
        var s = Find(name);
        if (s is null) return;
        if (!s.enabledFlag) { s.enabled = true; s.weight = 0f; }
        s.FadeTo(targetWeight, fadeLength, false);
        restPosed = false;
    }

    public void Stop()
    {
        foreach (var s in states) s.StopAndRewind();
    }

    public void Stop(string name) => this[name]?.StopAndRewind();

    public void Rewind()
    {
        foreach (var s in states) s.time = 0f;
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s is not null) s.time = 0f;
    }

    /// <summary>Poses the rig at the current times now, without advancing them.</summary>
    public void Sample() => Evaluate();

    /// <summary>The blended value of a named curve this frame (0 when no clip writes it).</summary>
    public float GetFloat(string channel) => blender?.GetFloat(channel) ?? 0f;

    /// <summary>Looks the rig's bones up now rather than at the first pose, so a copy built ahead of use starts for free.</summary>
    public void BindRig()
    {
        var b = Blender;
        // Each clip written once at a weight too small to show and never applied: its bones and curves are found now.
        b.BeginFrame();
        b.BeginLayer();
        var pose = b.pose;
        pose.weight = 1e-6f;
        foreach (var s in states) s.clip.Sample(pose, 0f);
        pose.weight = 0f;
        b.EndLayer();
    }

    /// <summary>Call after rebuilding the bones under this player, so they are looked up again.</summary>
    public void RebindRig() => blender?.Reset();

    AnimationState? Find(string name)
    {
        if (byName.TryGetValue(name, out var s)) return s;
        Log.Write("animation '" + name + "' not found on " + gameObject.name);
        return null;
    }

    internal override void EngineEnable() => gameObject.world.host.GetSystem<AnimationSystem>().Add(this);
    internal override void EngineDisable() => gameObject.world.host.GetSystem<AnimationSystem>().Remove(this);

    void IAnimated.Tick(float dt)
    {
        if (!autoPlayDone)
        {
            autoPlayDone = true;
            if (playAutomatically && clip is not null && !isPlaying)
            {
                if (this[clip.name] is null) AddClip(clip);
                Play(clip.name);
            }
        }
        bool any = false;
        foreach (var s in states)
        {
            if (!s.enabledFlag) continue;
            any = true;
            if (s.Advance(dt, s.wrapMode == WrapMode.Default ? mode : s.wrapMode))
                s.endedThisFrame = true;
        }
        if (!any)
        {
            // Nothing plays: leave the rig on its bind pose once, then cost nothing.
            if (!restPosed && blender is not null) blender.RestoreBind();
            restPosed = true;
            return;
        }
        Evaluate();
        foreach (var s in states)
            if (s.endedThisFrame) { s.endedThisFrame = false; s.StopAndRewind(); }
    }

    void Evaluate()
    {
        var b = Blender;
        b.BeginFrame();
        // Distinct layers of the playing clips, highest first.
        int n = 0;
        foreach (var s in states)
        {
            if (!s.enabledFlag || s.weight <= 0f) continue;
            int k = 0;
            while (k < n && layerBuffer[k] != s.layer) k++;
            if (k < n) continue;
            if (n == layerBuffer.Length) Array.Resize(ref layerBuffer, n * 2);
            layerBuffer[n++] = s.layer;
        }
        Array.Sort(layerBuffer, 0, n);
        var pose = b.pose;
        for (int li = n - 1; li >= 0; li--)
        {
            int layer = layerBuffer[li];
            float sum = 0f;
            foreach (var s in states)
                if (s.enabledFlag && s.layer == layer && s.weight > 0f) sum += s.weight;
            float scale = sum > 1f ? 1f / sum : 1f;
            b.BeginLayer();
            foreach (var s in states)
            {
                if (!s.enabledFlag || s.layer != layer || s.weight <= 0f) continue;
                var wm = s.wrapMode == WrapMode.Default ? mode : s.wrapMode;
                pose.weight = s.weight * scale;
                s.clip.Sample(pose, AnimationClip.WrapTime(s.time, s.length, wm));
            }
            b.EndLayer();
        }
        pose.weight = 0f;
        b.Apply();
        restPosed = false;
    }
}

/// <summary>A player the animation system advances and samples once a frame.</summary>
internal interface IAnimated
{
    void Tick(float dt);
}

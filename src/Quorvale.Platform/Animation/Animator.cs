// Animator — the state-machine player: named parameters drive transitions between clip states.
namespace Quorvale.Platform;

/// <summary>
/// Runs an AnimatorController on a rig: assigning the controller copies its parameters and makes
/// one LayerRun per layer. Once a frame AnimationSystem calls Tick, which advances the clocks,
/// finishes or starts transitions, and then has Evaluate blend the layers into the pose. Play and
/// the CrossFade methods change the same LayerRun data from outside, so their effect shows at the
/// next Tick. Parameters are shared by all layers, and calls with unknown parameter or state names
/// do nothing or return a default.
/// </summary>
public sealed class Animator : Behaviour, IAnimated
{
    /// <summary>
    /// One float holds all four types: bools and triggers are 0 or 1, and integers are exact up to
    /// 16,777,216.
    /// </summary>
    sealed class Param
    {
        public AnimatorControllerParameterType type;
        public float value;
    }

    /// <summary>
    /// With next null, current plays alone. With next set, the layer is blending, and just then do
    /// nextTime, elapsed and duration mean anything.
    /// </summary>
    sealed class LayerRun
    {
        public AnimatorControllerLayer def = null!;
        public float weight = 1f;
        public AnimatorState? current;
        public float currentTime;
        public AnimatorState? next;
        public float nextTime;
        public float elapsed, duration;
    }

    AnimatorController? ctrl;
    readonly Dictionary<string, Param> parameters = new();
    readonly List<LayerRun> runs = new();
    PoseBlender? blender;

    /// <summary>Multiplies the playback speed of every state.</summary>
    public float speed = 1f;

    public AnimatorController? runtimeAnimatorController
    {
        get => ctrl;
        set
        {
            // Assigning, even the same controller again, resets parameters, layer weights and
            // states to their defaults. Parameters or layers added to the controller afterwards
            // are not seen until it is assigned again; new states and transitions are, since def
            // refers to the live layer.
            ctrl = value;
            parameters.Clear();
            runs.Clear();
            if (value is null) return;
            // If a name was added twice, the later entry wins.
            foreach (var (name, type, def) in value.parameters)
                parameters[name] = new Param { type = type, value = def };
            foreach (var l in value.layers)
                runs.Add(new LayerRun { def = l, weight = l.defaultWeight, current = l.defaultState });
        }
    }

    /// <summary>Short name for <see cref="runtimeAnimatorController"/>.</summary>
    public AnimatorController? controller { get => ctrl; set => runtimeAnimatorController = value; }

    public int layerCount => runs.Count;

    /// <summary>A stable hash of a state or parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // FNV-1a over the UTF-16 code units, with overflow wrapping on purpose.
            // string.GetHashCode would not do, as it differs between runs.
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------- parameters ----------

    public void SetBool(string name, bool value) { if (parameters.TryGetValue(name, out var p)) p.value = value ? 1f : 0f; }
    public bool GetBool(string name) => parameters.TryGetValue(name, out var p) && p.value != 0f;
    public void SetFloat(string name, float value) { if (parameters.TryGetValue(name, out var p)) p.value = value; }
    public float GetFloat(string name) => parameters.TryGetValue(name, out var p) ? p.value : 0f;
    public void SetInteger(string name, int value) { if (parameters.TryGetValue(name, out var p)) p.value = value; }
    /// <summary>
    /// The cast drops the fraction: a parameter set to 2.9 by SetFloat reads as 2.
    /// </summary>
    public int GetInteger(string name) => parameters.TryGetValue(name, out var p) ? (int)p.value : 0;
    /// <summary>
    /// Stays set until a transition that tests it fires or ResetTrigger clears it, so it can wait
    /// several frames.
    /// </summary>
    public void SetTrigger(string name) { if (parameters.TryGetValue(name, out var p)) p.value = 1f; }
    public void ResetTrigger(string name) { if (parameters.TryGetValue(name, out var p)) p.value = 0f; }
    public bool HasParameter(string name) => parameters.ContainsKey(name);

    // ---------- states ----------

    public float GetLayerWeight(int layer) => layer >= 0 && layer < runs.Count ? runs[layer].weight : 0f;
    /// <summary>
    /// Layer 0 is refused because Evaluate gives the base layer full weight regardless.
    /// </summary>
    public void SetLayerWeight(int layer, float w) { if (layer > 0 && layer < runs.Count) runs[layer].weight = Mathf.Clamp01(w); }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= runs.Count) return default;
        var r = runs[layer];
        // The time is not wrapped: 2.5 s into a looping 1 s clip gives 2.5, so the whole part
        // counts finished loops.
        return new AnimatorStateInfo(r.current, r.current is null ? 0f : r.currentTime / r.current.length, r.current?.speed * speed ?? 0f);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= runs.Count || runs[layer].next is null) return default;
        var r = runs[layer];
        return new AnimatorStateInfo(r.next, r.nextTime / r.next!.length, r.next.speed * speed);
    }

    public bool IsInTransition(int layer) => layer >= 0 && layer < runs.Count && runs[layer].next is not null;

    public bool HasState(int layer, int stateHash) => layer >= 0 && layer < runs.Count && runs[layer].def.FindState(stateHash) is not null;

    /// <summary>Switches to a state at once; <paramref name="normalizedTime"/> −∞ starts it at its beginning.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(stateName, layer, out var r, out var s)) return;
        r.current = s;
        // Normalized time becomes seconds: 0.5 in a 2 s state starts at 1 s. Negative infinity and
        // NaN both start at 0.
        r.currentTime = (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * s.length;
        // Drops a running blend; otherwise Tick would go on and replace the new state with the old
        // target.
        r.next = null;
    }

    /// <summary>Blends into a state over <paramref name="normalizedTransitionDuration"/> of that state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(stateName, layer, out var r, out var s)) return;
        // The length is the destination's: 0.25 into a 2 s state blends for 0.5 s. Transitions in
        // the controller use the source's length instead.
        Begin(r, s, normalizedTransitionDuration * s.length, (float.IsFinite(normalizedTime) ? normalizedTime : 0f) * s.length);
    }

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float fixedTime = 0f)
    {
        if (!Resolve(stateName, layer, out var r, out var s)) return;
        Begin(r, s, seconds, fixedTime);
    }

    bool Resolve(string stateName, int layer, out LayerRun run, out AnimatorState state)
    {
        // A negative layer searches from the base layer up and takes the first match. On false
        // both out values are null and must not be used.
        for (int i = 0; i < runs.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = runs[i].def.FindState(stateName);
            if (s is null) continue;
            run = runs[i];
            state = s;
            return true;
        }
        run = null!;
        state = null!;
        return false;
    }

    static void Begin(LayerRun r, AnimatorState to, float duration, float startTime)
    {
        // Reached with a blend running just from the CrossFade methods, as Tick tests transitions
        // when none runs. A layer has one source, so the side with the larger share is kept: 0.6 s
        // into a 1 s blend the target becomes the source, at 0.3 s the old source stays.
        if (r.next is not null)
        {
            // Interrupted: the blend so far becomes the source.
            if (r.elapsed >= r.duration * 0.5f) { r.current = r.next; r.currentTime = r.nextTime; }
        }
        // Switching at once here also keeps duration above zero while next is set, which Evaluate
        // relies on when dividing by it.
        if (duration <= 0f || r.current is null)
        {
            r.current = to;
            r.currentTime = startTime;
            r.next = null;
            return;
        }
        r.next = to;
        r.nextTime = startTime;
        r.elapsed = 0f;
        r.duration = duration;
    }

    // ---------- the frame ----------

    internal override void EngineEnable() => gameObject.world.host.GetSystem<AnimationSystem>().Add(this);
    /// <summary>
    /// States, times and parameters are kept, so enabling again resumes where it stopped.
    /// </summary>
    internal override void EngineDisable() => gameObject.world.host.GetSystem<AnimationSystem>().Remove(this);

    void IAnimated.Tick(float dt)
    {
        if (ctrl is null || runs.Count == 0) return;
        float step = dt * speed;
        foreach (var r in runs)
        {
            if (r.current is null) continue;
            r.currentTime += step * r.current.speed;
            if (r.next is not null)
            {
                r.nextTime += step * r.next.speed;
                // Uses the animator's speed but not the states' own: at speed 2 a 0.5 s blend ends
                // after 0.25 s of frame time.
                r.elapsed += step;
                if (r.elapsed >= r.duration)
                {
                    // The target keeps the time it reached during the blend, so its clip runs on
                    // without a jump.
                    r.current = r.next;
                    r.currentTime = r.nextTime;
                    r.next = null;
                }
            }
            // Not tested during a blend, but tested in the same tick in which one ends.
            if (r.next is null) TryTransitions(r);
        }
        Evaluate();
    }

    void TryTransitions(LayerRun r)
    {
        var cur = r.current!;
        // Any-state transitions come before the state's own, and list order decides within both.
        // Skipping the current state stops a condition that stays true from restarting it each
        // frame.
        foreach (var t in r.def.anyStateTransitions)
            if (t.destinationState != cur && Fire(r, t)) return;
        foreach (var t in cur.transitions)
            if (Fire(r, t)) return;
    }

    bool Fire(LayerRun r, AnimatorStateTransition t)
    {
        var cur = r.current!;
        // The time is unwrapped, so exitTime 0.75 on a 2 s state passes from 1.5 s on and stays
        // passed in later loops.
        if (t.hasExitTime && r.currentTime / cur.length < t.exitTime) return false;
        if (t.conditions.Count == 0 && !t.hasExitTime) return false;
        foreach (var c in t.conditions)
        {
            if (!parameters.TryGetValue(c.parameter, out var p)) return false;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => p.value != 0f,
                AnimatorConditionMode.IfNot => p.value == 0f,
                AnimatorConditionMode.Greater => p.value > c.threshold,
                AnimatorConditionMode.Less => p.value < c.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        // Triggers are cleared once all conditions have held, so a failed test leaves them set.
        // Layers run in order, so a trigger used by a lower layer is already gone for higher ones
        // in this tick.
        foreach (var c in t.conditions)
            if (parameters.TryGetValue(c.parameter, out var p) && p.type == AnimatorControllerParameterType.Trigger) p.value = 0f;
        var to = t.destinationState;
        float duration = t.hasFixedDuration ? t.duration : t.duration * cur.length;
        Begin(r, to, duration, t.offset * to.length);
        return true;
    }

    void Evaluate()
    {
        var b = blender ??= new PoseBlender(transform);
        var pose = b.pose;
        b.BeginFrame();
        // From the top layer down, the same order in which Animation feeds its blender.
        for (int i = runs.Count - 1; i >= 0; i--)
        {
            var r = runs[i];
            if (r.current is null) continue;
            float w = i == 0 ? 1f : r.weight;
            if (w <= 0f) continue;
            b.BeginLayer();
            // At 0.1 s of a 0.4 s blend p is 0.25, so source and target get 0.75 and 0.25 of the
            // layer's weight.
            float p = r.next is null ? 0f : Mathf.Clamp01(r.elapsed / r.duration);
            SampleState(pose, r.current, r.currentTime, w * (1f - p));
            if (r.next is not null) SampleState(pose, r.next, r.nextTime, w * p);
            b.EndLayer();
        }
        pose.weight = 0f;
        b.Apply();
    }

    static void SampleState(Pose pose, AnimatorState s, float time, float w)
    {
        if (s.motion is null || w <= 0f) return;
        pose.weight = w;
        var clip = s.motion;
        // Clips that do not loop hold their last pose, since a state runs until something replaces
        // it: 3 s into a 2 s clip samples at 2 s.
        var mode = clip.wrapMode == WrapMode.Loop || clip.wrapMode == WrapMode.PingPong ? clip.wrapMode : WrapMode.ClampForever;
        clip.Sample(pose, AnimationClip.WrapTime(time, clip.length, mode));
    }
}

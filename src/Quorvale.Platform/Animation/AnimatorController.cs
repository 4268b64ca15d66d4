// AnimatorController — the states, parameters and transitions an Animator runs (built in code, as level data).
namespace Quorvale.Platform;

/// <summary>
/// Holds the data an Animator runs: a controller has parameters and layers, a layer has states, and
/// transitions with conditions link the states. It is built in code with the Add methods, and When
/// can be chained on the transition they return. Nothing here advances time; Animator reads these
/// objects and keeps the running times and parameter values itself. List order matters, as the
/// first matching state or transition wins.
/// </summary>
public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>
/// Animator tests If as non-zero and IfNot as zero. Greater and Less are strict, so a value equal
/// to the threshold passes neither.
/// </summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4 }

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

public sealed class AnimatorState
{
    public string name { get; }
    /// <summary>
    /// Computed once here, so a lookup by hash compares integers without hashing names again.
    /// </summary>
    public int nameHash { get; }
    public AnimationClip? motion;
    public float speed = 1f;
    public readonly List<AnimatorStateTransition> transitions = new();

    public AnimatorState(string name, AnimationClip? motion)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
    }

    /// <summary>
    /// A state without a clip counts as 1 s long. Clip lengths are positive, so Animator can divide
    /// by this value.
    /// </summary>
    public float length => motion?.length ?? 1f;
    public bool loop => motion is not null && (motion.wrapMode == WrapMode.Loop || motion.wrapMode == WrapMode.PingPong);

    /// <summary>
    /// With fixedDuration false, duration is a share of this state's length: 0.25 of a 2 s state is
    /// 0.5 s.
    /// </summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.25f, bool fixedDuration = true)
    {
        var t = new AnimatorStateTransition(destination) { duration = duration, hasFixedDuration = fixedDuration };
        transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}

public sealed class AnimatorStateTransition
{
    public AnimatorState destinationState { get; }
    /// <summary>
    /// All of them must hold. For an either-or choice, add two transitions to the same state.
    /// </summary>
    public readonly List<AnimatorCondition> conditions = new();
    /// <summary>Seconds when <see cref="hasFixedDuration"/>, else a share of the source state's length.</summary>
    public float duration = 0.25f;
    public bool hasFixedDuration = true;
    /// <summary>
    /// When false, exitTime is ignored and at least one condition is needed, or the transition does
    /// not fire.
    /// </summary>
    public bool hasExitTime;
    /// <summary>Normalized time of the source state from which the transition may fire.</summary>
    public float exitTime = 1f;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset;

    public AnimatorStateTransition(AnimatorState destination) => destinationState = destination;

    /// <summary>
    /// Also suits triggers: a set trigger is 1, which passes If, and firing resets it.
    /// </summary>
    public AnimatorStateTransition When(string parameter, bool value = true)
    {
        conditions.Add(new AnimatorCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, parameter));
        return this;
    }

    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}

public sealed class AnimatorControllerLayer
{
    public string name;
    /// <summary>How much this layer overrides the ones below it (the base layer is always 1).</summary>
    public float defaultWeight = 1f;
    public readonly List<AnimatorState> states = new();
    /// <summary>Transitions tried from whatever state runs (never to the state already running).</summary>
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    /// <summary>
    /// Where the layer starts when the controller is assigned; while null, the layer adds nothing
    /// to the pose until a state is played.
    /// </summary>
    public AnimatorState? defaultState;

    public AnimatorControllerLayer(string name) => this.name = name;

    public AnimatorState AddState(string name, AnimationClip? motion)
    {
        var s = new AnimatorState(name, motion);
        states.Add(s);
        // The first state added becomes the default unless one was already set.
        defaultState ??= s;
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f, bool fixedDuration = true)
    {
        var t = new AnimatorStateTransition(destination) { duration = duration, hasFixedDuration = fixedDuration };
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        // Names are not checked for duplicates when added, so the earliest state with the name is
        // found.
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states) if (s.nameHash == hash) return s;
        return null;
    }
}

public sealed class AnimatorController
{
    public string name;
    public readonly List<AnimatorControllerLayer> layers = new();
    /// <summary>
    /// Copied when an Animator is given the controller, so add parameters before that.
    /// </summary>
    public readonly List<(string name, AnimatorControllerParameterType type, float defaultValue)> parameters = new();

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        // Created first so that it has index 0, the layer Animator plays at full weight.
        layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public AnimatorControllerLayer baseLayer => layers[0];

    public AnimatorController AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? motion) => baseLayer.AddState(name, motion);
}

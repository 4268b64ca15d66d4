// AnimationState — one clip inside a clip player: its time, speed, weight, layer and wrap mode.
namespace Quorvale.Platform;

public sealed class AnimationState
{
    public AnimationClip clip { get; }
    public string name { get; }
    public float speed = 1f;
    /// <summary>Higher layers override lower ones; within a layer clips blend by weight.</summary>
    public int layer;
    public float weight;
    public WrapMode wrapMode;

    float t;
    internal float fadeTarget = -1f;   // < 0: no fade running
    internal float fadeRate;
    internal bool stopWhenFaded;
    internal bool enabledFlag;
    internal bool endedThisFrame;

    internal AnimationState(AnimationClip clip, string name, WrapMode wrapMode)
    {
        this.clip = clip;
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public float length => clip.length;

    /// <summary>Running time in seconds; loops count on (2.5 lengths after two and a half loops).</summary>
    public float time
    {
        get => t;
        set => t = float.IsFinite(value) ? value : 0f;
    }

    public float normalizedTime
    {
        get => t / clip.length;
        set => time = value * clip.length;
    }

    /// <summary>Whether the clip plays (its weight may still be fading).</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (!value) { fadeTarget = -1f; stopWhenFaded = false; }
        }
    }

    internal void StopAndRewind()
    {
        enabled = false;
        t = 0f;
        weight = 0f;
    }

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        if (seconds <= 0f)
        {
            weight = target;
            fadeTarget = -1f;
            if (stopAtZero && target <= 0f) StopAndRewind();
            return;
        }
        fadeTarget = target;
        fadeRate = MathF.Abs(target - weight) / seconds;
        if (fadeRate <= 0f) fadeRate = 1f / seconds;
        stopWhenFaded = stopAtZero;
    }

    /// <summary>Advances time and fade; returns true when a play-once clip ran off its end this frame.</summary>
    internal bool Advance(float dt, WrapMode mode)
    {
        if (fadeTarget >= 0f)
        {
            weight = Mathf.MoveTowards(weight, fadeTarget, fadeRate * dt);
            if (weight == fadeTarget)
            {
                fadeTarget = -1f;
                if (stopWhenFaded && weight <= 0f) { StopAndRewind(); return false; }
            }
        }
        t += dt * speed;
        float len = clip.length;
        switch (mode)
        {
            case WrapMode.ClampForever:
                t = Mathf.Clamp(t, 0f, len);
                return false;
            case WrapMode.Loop:
            case WrapMode.PingPong:
                return false;
            default:
                // A little slack, so a clip played for exactly its length has ended.
                return speed >= 0f ? t >= len - 1e-4f : t <= 1e-4f;
        }
    }

    public override string ToString() => name;
}

// AnimationClip — a procedural clip: a function that poses a rig at a time in [0, length].
namespace Quorvale.Platform;

/// <summary>Writes the pose of the clip at <paramref name="time"/> seconds into <paramref name="pose"/>.</summary>
public delegate void ClipSampler(Pose pose, float time);

public sealed class AnimationClip
{
    public string name { get; }
    public float length { get; }
    public WrapMode wrapMode;
    readonly ClipSampler sampler;

    public AnimationClip(string name, float length, WrapMode wrapMode, ClipSampler sampler)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
        this.sampler = sampler;
    }

    public void Sample(Pose pose, float time) => sampler(pose, time);

    /// <summary>Clip time for a state's running time under a wrap mode.</summary>
    public static float WrapTime(float time, float length, WrapMode mode) => mode switch
    {
        WrapMode.Loop => Mathf.Repeat(time, length),
        WrapMode.PingPong => Mathf.PingPong(time, length),
        _ => Mathf.Clamp(time, 0f, length),
    };

    public override string ToString() => name;
}

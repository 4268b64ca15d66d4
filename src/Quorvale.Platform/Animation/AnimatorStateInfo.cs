// AnimatorStateInfo — a read-out of the state an Animator layer is in.
namespace Quorvale.Platform;

public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    /// <summary>Running time over length; the whole part counts loops (a non-looping state passes 1 and holds its last pose).</summary>
    public float normalizedTime { get; }
    public float length { get; }
    public float speed { get; }
    public bool loop => state?.loop ?? false;
    public int shortNameHash => state?.nameHash ?? 0;
    public string name => state?.name ?? "";

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speed)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        length = state?.length ?? 0f;
        this.speed = speed;
    }

    public bool IsName(string name) => state is not null && state.name == name;
}

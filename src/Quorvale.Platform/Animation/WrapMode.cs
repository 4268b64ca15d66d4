// WrapMode — what a clip does when its time runs past either end.
namespace Quorvale.Platform;

public enum WrapMode
{
    /// <summary>Use the wrap mode of the clip player (for a clip: play once).</summary>
    Default = 0,
    /// <summary>Play to the end, then stop and rewind.</summary>
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the last pose and keep playing (weight stays).</summary>
    ClampForever = 8,
}

/// <summary>Which other clips Play and CrossFade stop.</summary>
public enum PlayMode
{
    StopSameLayer = 0,
    StopAll = 4,
}

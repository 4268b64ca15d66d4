// AudioRolloffMode — how a positional sound fades with distance from the listener.
namespace Quorvale.Platform;

public enum AudioRolloffMode
{
    /// <summary>Full up to minDistance, then minDistance / distance, silent from maxDistance.</summary>
    Logarithmic = 0,
    /// <summary>Full up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear = 1,
}

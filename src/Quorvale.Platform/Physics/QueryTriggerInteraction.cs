// QueryTriggerInteraction — whether a scene query sees trigger volumes.
namespace Quorvale.Platform;

public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/> (off by default).</summary>
    UseGlobal,
    Ignore,
    Collide,
}

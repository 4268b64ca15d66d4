// NavMeshPathStatus — whether a path reaches its target, ends short of it, or was not found.
namespace Quorvale.Platform;

public enum NavMeshPathStatus
{
    PathComplete,
    /// <summary>The target cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,
    PathInvalid,
}

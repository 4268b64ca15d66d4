// NavMeshBuildSettings — the agent size and grid the level's walkable surface is baked for.
namespace Quorvale.Platform;

public sealed class NavMeshBuildSettings
{
    /// <summary>Obstacles are kept this far from the centre of every walkable cell.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Head room: obstacles below this height above the ground block a cell.</summary>
    public float agentHeight = 2f;

    /// <summary>The highest step an agent climbs from one cell to the next.</summary>
    public float agentClimb = 0.4f;

    /// <summary>The steepest ground, in degrees, an agent walks on.</summary>
    public float agentSlope = 40f;

    /// <summary>Edge of a grid cell in metres.</summary>
    public float cellSize = 0.5f;

    /// <summary>Layers (bit n = layer n) whose colliders the bake passes over, as if they were not there.</summary>
    public int ignoredLayers;

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}

// NPCSpawner — sends soldiers into a level in waves at run time.
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Package;

public class NPCSpawner : GameBehaviour
{
    public Prefab? NPCPrefab;
    public List<Transform> spawnPoints = new();
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool huntPlayer;
    public List<AI> spawnedNpcs = new();

    public void UnregisterSpawnedNPC(AI npc) => throw new NotImplementedException();
}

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
    public int waves = 1, npcsPerWave = 2, maxAlive = 4;
    public float waveInterval = 12f, startDelay = 5f;
    public bool autoStart = true;
    public List<AI> spawnedNpcs = new();

    public void StartWaves() => throw new NotImplementedException();

    public void UnregisterSpawnedNPC(AI npc) => throw new NotImplementedException();
}

// NPCSpawner — sends soldiers into a level in waves at run time.
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Package;

/// <summary>
/// Produces <see cref="waves"/> waves of <see cref="npcsPerWave"/> soldiers (endless at 0), the next wave
/// <see cref="waveInterval"/> seconds after the previous one is out, never more than <see cref="maxAlive"/> alive at
/// once. Soldiers come from <see cref="NPCPrefab"/> at the spawn points in turn, under the spawner's parent.
/// </summary>
public class NPCSpawner : GameBehaviour
{
    public Prefab? NPCPrefab;
    public List<Transform> spawnPoints = new();
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool huntPlayer;
    /// <summary>Number of waves; 0 sends waves without end.</summary>
    public int waves = 1;
    public int npcsPerWave = 3;
    /// <summary>Seconds from the last soldier of one wave to the first of the next.</summary>
    public float waveInterval = 20f;
    /// <summary>Cap on living soldiers of this spawner; a wave waits for room.</summary>
    public int maxAlive = 8;
    /// <summary>Seconds from <see cref="StartWaves"/> to the first wave.</summary>
    public float startDelay;
    /// <summary>Start the waves when the spawner starts, instead of waiting for <see cref="StartWaves"/>.</summary>
    public bool autoStart;
    public List<AI> spawnedNpcs = new();
    public int totalSpawned;
    /// <summary>Soldiers of this spawner that died or were removed.</summary>
    public int deaths;

    /// <summary>Most soldiers built ahead of the waves; an endless spawner builds this many, the rest as they come.</summary>
    public int maxWarm = 12;

    // Soldiers built ahead and switched off, so a wave in play only switches them on: building one costs
    // tens of kilobytes and a frame's worth of time. They are built one a frame from the frame after the
    // spawner starts, so the level's first frame does not wait for them (they stay hidden until a wave).
    readonly List<GameObject> warm = new(8);
    int warmLeft, warmAfterFrame;

    bool started;
    int wavesBegun;
    int pendingInWave;
    float nextWaveAt;
    Action<GameObject>? configure;

    public bool Started => started;
    public int WavesBegun => wavesBegun;

    /// <summary>How many soldiers the spawner will still produce; −1 when endless.</summary>
    public int RemainingToSpawn
    {
        get
        {
            if (NPCPrefab is null || npcsPerWave <= 0) return 0;
            if (waves <= 0) return -1;
            return (waves - wavesBegun) * npcsPerWave + pendingInWave;
        }
    }

    public override void Awake() => configure = Configure;

    public override void Start()
    {
        if (NPCPrefab is not null && npcsPerWave > 0)
        {
            int n = RemainingToSpawn;
            if (n < 0) n = maxAlive;
            warmLeft = Math.Min(n, maxWarm);
            warmAfterFrame = Time.frameCount;
            // Room for every soldier it may have alive, so a wave never grows the list in play.
            if (spawnedNpcs.Capacity < maxAlive) spawnedNpcs.Capacity = maxAlive;
        }
        if (autoStart) StartWaves();
    }

    void WarmOne()
    {
        warmLeft--;
        var go = Instantiate(NPCPrefab!, transform.position, transform.rotation, transform.parent, configure);
        go.GetComponentInChildren<Animation>()?.BindRig();
        // The spawn routine runs on this spawner: its handle is made now, not when the soldier is sent in.
        var ai = go.GetComponentInChildren<AI>();
        if (ai is not null) PrepareRoutine(ai.SpawnNPC());
        go.SetActive(false);
        warm.Add(go);
    }

    /// <summary>Begins the waves (once); the mission calls it when the briefing closes.</summary>
    public void StartWaves()
    {
        if (started) return;
        started = true;
        nextWaveAt = Time.time + startDelay;
    }

    /// <summary>Drops a soldier from the living list; its death frees a place under the cap. Safe to call twice.</summary>
    public void UnregisterSpawnedNPC(AI npc)
    {
        if (spawnedNpcs.Remove(npc)) deaths++;
    }

    public override void Update()
    {
        if (warmLeft > 0 && Time.frameCount > warmAfterFrame) WarmOne();
        if (!started) return;
        for (int i = spawnedNpcs.Count - 1; i >= 0; i--)
        {
            if (spawnedNpcs[i] is { IsDestroyed: false }) continue;
            spawnedNpcs.RemoveAt(i);
            deaths++;
        }

        if (pendingInWave == 0)
        {
            if (waves > 0 && wavesBegun >= waves) return;
            if (Time.time < nextWaveAt || NPCPrefab is null || npcsPerWave <= 0) return;
            wavesBegun++;
            pendingInWave = npcsPerWave;
        }
        // One soldier a frame at most: building a soldier is not free.
        if (spawnedNpcs.Count >= maxAlive) return;
        SpawnOne();
        pendingInWave--;
        if (pendingInWave == 0) nextWaveAt = Time.time + waveInterval;
    }

    void SpawnOne()
    {
        Transform at = transform;
        if (spawnPoints.Count > 0)
        {
            var point = spawnPoints[totalSpawned % spawnPoints.Count];
            if (point is not null && !point.IsDestroyed) at = point;
        }
        GameObject go;
        int last = warm.Count - 1;
        while (last >= 0 && warm[last].IsDestroyed) warm.RemoveAt(last--);
        if (last >= 0)
        {
            go = warm[last];
            warm.RemoveAt(last);
            go.transform.position = at.position;
            go.transform.rotation = at.rotation;
            go.SetActive(true);
        }
        else go = Instantiate(NPCPrefab!, at.position, at.rotation, transform.parent, configure);
        totalSpawned++;
        var ai = go.GetComponentInChildren<AI>();
        if (ai is null) return;
        spawnedNpcs.Add(ai);
        StartCoroutine(ai.SpawnNPC());
    }

    // Runs before the soldier's own set-up, so its OnEnable already sees these.
    void Configure(GameObject go)
    {
        var ai = go.GetComponentInChildren<AI>();
        if (ai is null) return;
        ai.spawned = true;
        ai.NPCSpawnerComponent = this;
        ai.waypointGroup = waypointGroup;
        ai.firstWaypoint = firstWaypoint;
        ai.walkOnPatrol = false;
        if (huntPlayer) ai.huntPlayer = true;
    }
}

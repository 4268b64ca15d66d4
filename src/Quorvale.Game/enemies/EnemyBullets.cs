// EnemyBullets — an emplacement's homing projectile: it flies straight at the player, and what it meets on the way
// (the player, terrain, scenery) stops it with a burst; only the player is hurt.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Enemies;

public class EnemyBullets : GameBehaviour
{
    /// <summary>The projectile launched last.</summary>
    public static EnemyBullets? instance;

    public float speed;
    public Prefab? Effect;
    public float damage_ammount;
    /// <summary>Size of the swept contact: a shell fast enough to cross a thin wall between two frames still meets it.</summary>
    public float radius = 0.2f;

    /// <summary>What a sweep may meet. The player's lean point is left out: it is for soldiers' eyes, and a shell
    /// stopping on it would never reach the player's body.</summary>
    public const int ContactMask = Physics.DefaultRaycastLayers & ~(1 << Layers.Lean);

    static readonly RaycastHit[] hits = new RaycastHit[16];
    static readonly Dictionary<string, string> hitLines = new(16), playerLines = new(4);

    Vector3 launchedFrom;
    bool spent;

    public static EnemyBullets? Instance => instance;

    // Each launch, a reused shell's too: it starts from where it is placed now, unspent.
    public override void OnEnable()
    {
        spent = false;
        launchedFrom = transform.position;
        if (!PrefabPool.IsWarming(gameObject)) instance = this;
        // The shared buffers are made the first time anything of the class is read: while the pool warms, not at
        // the first launch in play.
        else _ = hits.Length;
    }

    // The last launch is remembered across levels; a gone level's shell must not keep that level in memory.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Update()
    {
        if (spent) return;
        var player = GameObject.FindWithTag(Tags.Player);
        if (player is null) return;
        Vector3 p = player.transform.position;
        transform.LookAt(p);
        Vector3 from = transform.position;
        Vector3 to = Vec3.MoveTowards(from, p, speed * Time.deltaTime);
        transform.position = to;
        Sweep(from, to);
    }

    /// <summary>Meets whatever lies between the last position and this one, nearest first, until something stops it.</summary>
    void Sweep(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-6f) return;
        Vector3 dir = d / length;
        int n = Physics.SphereCastNonAlloc(from, radius, dir, hits, length, ContactMask);
        for (int i = 0; i < n && !spent; i++)
        {
            var other = hits[i].collider;
            if (other is null) continue;
            // The burst shows where the round met it, not where this frame's step would have ended.
            transform.position = from + dir * hits[i].distance;
            Contact(other.gameObject);
        }
        if (!spent) transform.position = to;
        // The shared buffer holds no colliders of a scene after it is gone.
        Array.Clear(hits, 0, n);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!spent) Contact(other.gameObject);
    }

    void Contact(GameObject other)
    {
        string tag = other.tag;
        // Exact, case and all: the lower-case "player" is not the player.
        if (tag != "player" && tag != "drone" && tag != "heli" && tag != Tags.Tank && tag != "abc")
        {
            Log.Write(Line(hitLines, "bullet hit  ", other.name));
            PrefabPool.Release(gameObject);
            spent = true;
            Burst(0.3f);
        }
        if (tag == Tags.Player)
        {
            Log.Write(Line(playerLines, "bullet hit player ", other.name));
            PrefabPool.Release(gameObject);
            spent = true;
            other.GetComponent<FPSPlayer>()?.ApplyDamageFrom(damage_ammount, launchedFrom);
            Burst(0.7f);
        }
    }

    void Burst(float seconds)
    {
        if (Effect is null) return;
        var effect = PrefabPool.Take(Effect, transform.position, Quaternion.Identity);
        PrefabPool.Release(effect, seconds);
    }

    // The same few names come up again and again; their lines are made once.
    static string Line(Dictionary<string, string> cache, string prefix, string name)
    {
        if (!cache.TryGetValue(name, out var line))
        {
            line = prefix + name;
            if (cache.Count < 256) cache[name] = line;
        }
        return line;
    }
}

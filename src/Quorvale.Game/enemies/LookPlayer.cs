// LookPlayer — an emplacement (a tank's gun, a helicopter's rocket pods): it faces its target, looks along the line
// to the player every frame and launches a homing projectile whenever its reload time has passed.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;

namespace Quorvale.Game.Enemies;

public class LookPlayer : GameBehaviour
{
    /// <summary>The emplacement created last.</summary>
    public static LookPlayer? instance;

    public Transform? target;
    public float damping;
    public bool smooth = true;
    public int hp = 100;
    public GameObject? object1;
    public GameObject? object2;
    public Transform? direction;
    /// <summary>The muzzles; each launch leaves from one of them.</summary>
    public List<Transform> spawnlocation = new();
    /// <summary>Projectile templates (objects carrying <see cref="EnemyBullets"/>).</summary>
    public List<Prefab> whattospawn = new();
    /// <summary>Game time since the last launch.</summary>
    public float timeDelay;
    /// <summary>Reload time: the least time between two launches.</summary>
    public float timeDelay2;
    public float speed = 50f;
    public float damageAmt;
    /// <summary>Reach of the ray towards the player.</summary>
    public float DistanceRang;
    public AudioClip? BulletSound;

    /// <summary>The range the tank's gun takes once the mission's end is near.</summary>
    public const float WideRange = 20000f;

    AudioSource? voice;

    public static LookPlayer? Instance => instance;

    public override void Awake()
    {
        instance = this;
        voice = GetComponent<AudioSource>();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Update()
    {
        timeDelay += Time.deltaTime;
        var player = GameObject.FindWithTag(Tags.Player);

        if (CharacterDamage.rangeincrerase && gameObject.tag == Tags.Tank)
        {
            CharacterDamage.rangeincrerase = false;
            DistanceRang = WideRange;
        }

        if (player is null) return;
        Vector3 from = transform.position;
        Vector3 toPlayer = player.transform.position - from;
        float distance = toPlayer.Length();
        if (distance < 1e-5f) return;
        // Whatever the ray meets counts, cover included: the shell homes in round it.
        if (Physics.Raycast(from, toPlayer / distance, DistanceRang)) spawn1();
    }

    /// <summary>The launch attempt: a projectile from a random muzzle once the reload time has passed.</summary>
    public void spawn1()
    {
        if (timeDelay < timeDelay2) return;
        if (whattospawn.Count == 0 || spawnlocation.Count == 0) return;
        var template = whattospawn[Rng.Range(0, whattospawn.Count)];
        var muzzle = spawnlocation[Rng.Range(0, spawnlocation.Count)];
        if (template is null || muzzle == null) return;
        // A landed shell of the same kind flies again; only a pool with none free builds one.
        PrefabPool.Take(template, muzzle.position, Quaternion.Identity);
        // Looked up again if missing: the source may have been added after the emplacement.
        if (BulletSound is not null) (voice ??= GetComponent<AudioSource>())?.PlayOneShot(BulletSound);
        muzzle.GetComponent<MuzzleBlast>()?.Fire();
        timeDelay = 0f;
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        Vector3 look = target.position - transform.position;
        if (look.LengthSquared() < 1e-10f) return;
        // Unlike a soldier, the emplacement tilts as well as turns.
        var facing = Quat.LookRotation(look, Vector3.UnitY);
        transform.rotation = smooth ? Quat.Slerp(transform.rotation, facing, Time.deltaTime * damping) : facing;
    }
}

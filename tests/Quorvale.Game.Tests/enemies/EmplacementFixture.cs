// EmplacementFixture — a flat floor, a bare player body and emplacements made on demand, for driving guns and shells.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Damage;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Enemies;

sealed class EmplacementFixture : IDisposable
{
    public readonly GameHost host;
    public readonly NullAudioBackend audio;
    public FPSPlayer player = null!;
    public static readonly AudioClip Bang = new("test_bang", 1000, new short[100]);

    /// <summary>Shells made from <see cref="Shell"/> so far.</summary>
    public int shellsMade;
    public readonly Prefab burst = new("Burst", () => new GameObject("Burst"));

    /// <summary>A 200 m floor with its top at y 0 and the player's body (a 1.8 m capsule centred on it) at <paramref name="playerAt"/>.</summary>
    public EmplacementFixture(Vector3 playerAt, bool recordSounds = true)
    {
        Reset();
        audio = new NullAudioBackend(recordSounds);
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Audio = audio, CatchExceptions = false });
        host.RegisterScene("Guns", _ =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
            var body = new GameObject("FPS Player") { tag = Tags.Player, layer = Layers.Player };
            body.transform.position = playerAt;
            var rb = body.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.height = 1.8f;
            capsule.radius = 0.4f;
            body.AddComponent<AudioSource>().playOnAwake = false;
            player = body.AddComponent<FPSPlayer>();
        });
        host.LoadScene("Guns");
        host.Step();
    }

    static void Reset()
    {
        FPSPlayer.PD = false;
        CharacterDamage.rangeincrerase = false;
        CharacterDamage.deathcount = 0;
        UIManager.levelnum = 0;
    }

    public Transform Player => player.transform;

    /// <summary>A shell template flying at <paramref name="speed"/> that bursts into <see cref="burst"/>.</summary>
    public Prefab Shell(float speed, float damage = 10f) => new("Shell", () =>
    {
        shellsMade++;
        var go = new GameObject("Shell");
        var b = go.AddComponent<EnemyBullets>();
        b.speed = speed;
        b.damage_ammount = damage;
        b.Effect = burst;
        return go;
    });

    /// <summary>An emplacement at <paramref name="at"/> with one muzzle 1 m in front of it.</summary>
    public LookPlayer Gun(Vector3 at, Prefab shell, float reload = 2f, float range = 100f, string tag = Tags.Untagged)
    {
        var go = new GameObject("Gun") { tag = tag };
        go.transform.position = at;
        go.AddComponent<AudioSource>().playOnAwake = false;
        var muzzle = new GameObject("Muzzle");
        muzzle.transform.SetParent(go.transform, false);
        muzzle.transform.localPosition = new Vector3(0f, 0f, 1f);
        var gun = go.AddComponent<LookPlayer>();
        gun.timeDelay2 = reload;
        gun.DistanceRang = range;
        gun.BulletSound = Bang;
        gun.spawnlocation.Add(muzzle.transform);
        gun.whattospawn.Add(shell);
        return gun;
    }

    public static GameObject Wall(Vector3 centre, Vector3 size, string tag = Tags.Untagged)
    {
        var go = new GameObject("Wall") { tag = tag };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Live top-level objects called <paramref name="name"/> (shells and bursts stand on their own; a landed one
    /// waits switched off in its pool).</summary>
    public static int Count(string name) => Roots(name).Count;

    public static List<GameObject> Roots(string name)
    {
        var found = new List<GameObject>();
        foreach (var go in SceneManager.GetActiveScene().GetRootGameObjects())
            if (go.name == name && !go.IsDestroyed && go.activeSelf) found.Add(go);
        return found;
    }

    public void Dispose()
    {
        host.Dispose();
        Reset();
    }
}

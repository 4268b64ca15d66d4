// DroneGun — the allied drone's launcher: while a downed enemy lies tagged "Finish" it fires homing rounds at it.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Player;

/// <summary>
/// Fires from the muzzle at an object tagged Finish, spacing shots by MaxFireDelayTime and pausing
/// for MaxReloadDelayTime when the magazine is empty. Update handles the timing and aim, then
/// passes speed, lifetime, push and target tags to the csGunBullet on the spawned round.
/// </summary>
public class DroneGun : csGunBase
{
    public Prefab? bulletPrefab;
    public Transform? muzzle;
    public float bulletSpeed = 10f, bulletLife = 4f, pushForce = 12f, pushRadius = 6f;
    public int bulletAmmo;
    float nextFire, reloadEnd;

    static readonly List<string> EnemyTags = [Tags.Enemy];

    public override void Start() => bulletAmmo = MaxBulletAmmo;

    public override void Update()
    {
        if (bulletPrefab is null || Time.deltaTime <= 0f) return;
        float now = Time.time;
        if (bulletAmmo <= 0)
        {
            // Zero means no reload is running. The deadline is set once, on the first empty frame;
            // setting it every frame would keep pushing it away.
            if (reloadEnd == 0f) reloadEnd = now + MaxReloadDelayTime;
            if (now < reloadEnd) return;
            bulletAmmo = MaxBulletAmmo;
            reloadEnd = 0f;
        }
        if (now < nextFire) return;
        var target = GameObject.FindWithTag(Tags.Finish);
        // Finding no target costs neither ammo nor delay, so a loaded launcher can fire as soon as
        // one appears.
        if (target is null) return;
        nextFire = now + MaxFireDelayTime;
        bulletAmmo--;
        var from = muzzle ?? transform;
        var rot = Quat.LookRotation(Vec3.Normalized(target.transform.position - from.position));
        Instantiate(bulletPrefab, from.position, rot, b =>
        {
            var bullet = b.GetComponent<csGunBullet>();
            if (bullet is null) return;
            bullet.Speed = bulletSpeed;
            bullet.LifeTime = bulletLife;
            bullet._BulletKind = _BulletKind;
            bullet.RigidBodyHitForce = pushForce;
            bullet.RigidBodyHitRadious = pushRadius;
            // The tags are added to the round's own list, so the shared static list is not handed
            // out.
            bullet.TargetTag.AddRange(EnemyTags);
        });
    }

    /// <summary>A small glowing round with the bullet component and a kinematic body for contacts.</summary>
    public static Prefab BulletPrefab { get; } = new("Drone Round", () =>
    {
        var go = new GameObject("Drone Round");
        // Longest along local z, the axis LookRotation points at the target.
        go.transform.localScale = new Vector3(0.15f, 0.15f, 0.4f);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Sphere;
        r.material = new Material(new Color(1f, 0.5f, 0.2f)) { unlit = true, emission = 1f };
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        go.AddComponent<csGunBullet>();
        return go;
    });
}

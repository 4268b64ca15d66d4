// csGunBullet — a gun-effect projectile: flies straight, or homes in on the first killed enemy, and may explode.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class csGunBullet : csFunctionGroup
{
    public float LifeTime = 3f;
    public float _Time;
    public float RigidBodyHitForce = 10f;
    public float RigidBodyHitRadious = 5f;
    public Transform? HitEffect;
    public List<string> TargetTag = new();
    public float Speed = 10f;
    public float dist;
    public BulletKind _BulletKind;
    public Transform? target;

    static readonly List<GameObject> finish = new(8);

    public override void Update()
    {
        float dt = Time.deltaTime;
        finish.Clear();
        GameObject.FindGameObjectsWithTag(Tags.Finish, finish);
        bool homing = finish.Count > 0;
        if (homing)
        {
            target = finish[0].transform;
            dist = Vector3.Distance(target.position, transform.position);
            Log.Write(target.name);
        }

        _Time += dt;
        if (_Time > LifeTime)
        {
            if (_BulletKind == BulletKind.Explosive) ApplyForce(TargetTag, RigidBodyHitForce, RigidBodyHitRadious, transform.position);
            // Gone at the end of the frame, so it still moves once below.
            Destroy(gameObject);
        }

        if (homing && target is not null)
        {
            transform.LookAt(target.position);
            transform.position = Vec3.MoveTowards(transform.position, target.position, Speed * dt);
            Log.Write("Enemy ha");
            Log.Write(target.name);
            return;
        }
        // Straight flight is a quarter faster than homing.
        transform.position += transform.forward * (Speed * 1.25f * dt);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (_BulletKind == BulletKind.Explosive) ApplyForce(TargetTag, RigidBodyHitForce, RigidBodyHitRadious, transform.position);
        StopOn(collision.gameObject);
    }

    /// <summary>The flat-physics contact: only the stop on a listed tag, no explosion. The game has no 2D bodies to call it.</summary>
    public void OnCollisionEnter2D(Collision collision) => StopOn(collision.gameObject);

    void StopOn(GameObject struck)
    {
        for (int i = 0; i < TargetTag.Count; i++)
            if (struck.CompareTag(TargetTag[i]))
            {
                Destroy(gameObject);
                return;
            }
    }
}

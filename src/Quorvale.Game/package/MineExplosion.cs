// MineExplosion — a buried mine: stepping on it or shooting it sets it off.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class MineExplosion : GameBehaviour
{
    public float radius = 5f;
    public float explosionDamage = 150f;
    public float explosionForce = 10f;
    public AudioClip? explosionSound;
    public bool exploded;

    // The showing of the blast is readied with the scene, not built the moment it goes off.
    public override void Awake() => Quorvale.Game.Art.BlastEffect.Warm(Explosion.WarmBlasts);

    public void ApplyDamage(float damage)
    {
        if (damage > 0f) Detonate();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Player) || other.GetComponentInParent<Quorvale.Game.Player.FPSPlayer>() is not null) Detonate();
    }

    public void Detonate()
    {
        if (exploded) return;
        exploded = true;
        Explosion.Blast(transform.position, radius, explosionDamage, explosionForce, gameObject, explosionSound);
        Destroy(gameObject);
    }
}

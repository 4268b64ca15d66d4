// ExplosiveObject — a fuel barrel: enough damage sets it off, hurting and pushing everything near it.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class ExplosiveObject : GameBehaviour
{
    public float hitPoints = 20f;
    public float radius = 8f;
    public float explosionDamage = 220f;
    public float explosionForce = 14f;
    /// <summary>A barrel set off by another blast goes a moment later, so chains ripple.</summary>
    public float chainDelay = 0.15f;
    public AudioClip? explosionSound;
    public bool exploded;
    bool primed;

    // The showing of the blast is readied with the scene, not built the moment it goes off.
    public override void Awake() => Quorvale.Game.Art.BlastEffect.Warm(Explosion.WarmBlasts);

    public void ApplyDamage(float damage)
    {
        if (exploded || primed) return;
        hitPoints -= damage;
        if (hitPoints > 0f) return;
        if (Explosion.InBlast) { primed = true; Invoke(nameof(Detonate), chainDelay); }
        else Detonate();
    }

    public void Detonate()
    {
        if (exploded) return;
        exploded = true;
        Explosion.Blast(transform.position, radius, explosionDamage, explosionForce, gameObject, explosionSound);
        Destroy(gameObject);
    }
}

// FallingObject — something hanging or propped up that drops when shot, hurting whoever it lands on.
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

/// <summary>
/// Damage wears hitPoints down until Drop hands the object to physics; from then on, the first hard
/// enough collision with a player deals landDamage, once.
/// </summary>
public class FallingObject : GameBehaviour
{
    public float hitPoints = 10f;
    public float landDamage = 60f;
    public AudioClip? fallSound;
    public bool falling;
    bool hurt;

    public void ApplyDamage(float damage)
    {
        if (falling) return;
        hitPoints -= damage;
        if (hitPoints <= 0f) Drop();
    }

    public void Drop()
    {
        if (falling) return;
        falling = true;
        var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        // A kinematic body ignores gravity, so one set that way would stay hanging without this.
        body.isKinematic = false;
        body.useGravity = true;
        if (fallSound is not null) PlayAudioAtPos.instance?.PlayClipAt(fallSound, transform.position, 1f, 1f, 1f);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (!falling || hurt) return;
        // A touch at speed 3 or less leaves hurt unset, so a later, faster one can still do the
        // damage.
        if (collision.gameObject.GetComponentInParent<FPSPlayer>() is { } player && collision.relativeVelocity.Length() > 3f)
        {
            hurt = true;
            player.ApplyDamage(landDamage);
        }
    }
}

// FPSPlayer — the player's health, death and medic kits in play.
using Quorvale.Platform;
using Quorvale.Game.Package;

namespace Quorvale.Game.Player;

public partial class FPSPlayer : GameBehaviour
{
    /// <summary>The player has died.</summary>
    public static bool PD;

    public float hitPoints = 100f;
    public float maximumHitPoints = 200f;
    public bool godMode;
    public float timeLastDamaged;

    /// <summary>The weapon in hand; set on every switch.</summary>
    public WeaponBehavior? WeaponBehaviorComponent;

    public void ApplyDamage(float damage)
    {
        if (hitPoints < 1f || godMode) return;
        timeLastDamaged = Time.time;
        hitPoints -= damage;
        if (hitPoints < 1f) SendMessage("Die");
    }

    public void Die()
    {
        PD = true;
    }
}

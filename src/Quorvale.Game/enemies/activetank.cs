// activetank — the zone around the tank: its emplacement fights while the player is inside.
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public class activetank : GameBehaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == Tags.Player) SetTank(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag == Tags.Player) SetTank(false);
    }

    static void SetTank(bool on)
    {
        var emplacement = GameObject.FindWithTag(Tags.Tank)?.GetComponent<LookPlayer>();
        if (emplacement is not null) emplacement.enabled = on;
    }
}

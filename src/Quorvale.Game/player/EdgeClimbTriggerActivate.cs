// EdgeClimbTriggerActivate — switches on the climbing volume of a ladder or ledge once anything comes near it.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class EdgeClimbTriggerActivate : GameBehaviour
{
    /// <summary>The climb volume, switched off in the scene until something enters this trigger.</summary>
    public BoxCollider? triggerToActivate;

    // Whatever entered; the volume stays on from then on.
    public override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate is not null && !triggerToActivate.IsDestroyed) triggerToActivate.enabled = true;
    }
}

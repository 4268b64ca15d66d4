// EdgeClimbTriggerActivate — wakes the climbing volumes of a ladder or ledge while the player is near it,
// so a player walking past elsewhere is never pulled onto the climb.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class EdgeClimbTriggerActivate : GameBehaviour
{
    public GameObject[] climbTriggers = [];
    int inside;

    public override void Start() => Switch(false);

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (inside++ == 0) Switch(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (--inside <= 0) { inside = 0; Switch(false); }
    }

    void Switch(bool on)
    {
        foreach (var t in climbTriggers)
            if (t is not null && !t.IsDestroyed && t.activeSelf != on) t.SetActive(on);
    }
}

// RemoveBody — clears a dead soldier's body away after a while.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class RemoveBody : GameBehaviour
{
    public float bodyStayTime = 15f;
    public GameObject? GunPickup;
    public bool spawned;
}

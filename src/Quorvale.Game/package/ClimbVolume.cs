// ClimbVolume — the trigger volume of a ladder or a ledge: inside it the player climbs with the forward input.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class ClimbVolume : GameBehaviour
{
    /// <summary>Metres per second up the ladder at full forward input.</summary>
    public float climbSpeed = 2.5f;
}

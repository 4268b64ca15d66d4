// FPSPlayer — the player's health, death and medic kits in play.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class FPSPlayer : GameBehaviour
{
    /// <summary>The player has died.</summary>
    public static bool PD;
}

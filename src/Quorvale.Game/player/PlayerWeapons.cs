// PlayerWeapons — the player's weapon slots and switching.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class PlayerWeapons : GameBehaviour
{
    /// <summary>Index of the weapon slot in hand.</summary>
    public static int currentwapon1;
}

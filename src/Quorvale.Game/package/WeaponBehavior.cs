// WeaponBehavior — one of the player's weapons: firing, ammunition, reloading and what its hits do.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class WeaponBehavior : GameBehaviour
{
    /// <summary>The player's latest hit was a head hit.</summary>
    public static bool HeadShot;

    /// <summary>The player's latest hit was a body hit.</summary>
    public static bool BodyShot;

    /// <summary>The player carries this weapon.</summary>
    public bool haveWeapon;
}

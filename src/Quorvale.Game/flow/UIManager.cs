// UIManager — the menu scene's controller: pages, read-outs, level buttons and the shop.
// Declared in two files: the menu here, the shop in UIManager.Shop.cs.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public partial class UIManager : GameBehaviour
{
    /// <summary>The level number chosen in the menu, 1 to 20; carried into the mission scene.</summary>
    public static int levelnum;

    /// <summary>A free-currency request was made from the shop.</summary>
    public static bool cash, gold;

    // Shop objects, set by the menu scene builder; the menu start shows their lock state, the shop changes it.

    /// <summary>[0] and [3]: the sniper-rifle view of the shop; [1] and [2]: the sub-machine-gun view.</summary>
    public List<GameObject> GunsView = new();

    /// <summary>For sniper pair p (0 to 6): [2p] the lock object with its buy buttons, [2p + 1] the owned object with its equip button.</summary>
    public List<GameObject> SniperLock = new();

    /// <summary>[0] to [13]: the same pairs for the sub-machine guns; [14]: the low-cash popup of both kinds.</summary>
    public List<GameObject> SMGLock = new();
}

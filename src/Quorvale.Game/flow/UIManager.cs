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
}

// ShopView — brings the shop's lock and equipped marks up to date whenever the shop page is shown.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class ShopView : GameBehaviour
{
    public UIManager? ui;

    // The menu start may store the default weapons after the page was built, so the marks are read on showing.
    public override void OnEnable() => ui?.RefreshShopLocks();
}

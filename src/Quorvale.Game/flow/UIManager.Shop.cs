// UIManager.Shop — the shop page of the menu: weapon views, purchases, equipping, medic packs, free-currency requests.
using System.Globalization;
using Quorvale.Game.Package;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public partial class UIManager
{
    /// <summary>Price and kit count of medic pack k sit at index k − 1.</summary>
    static readonly int[] MedicCashPrice = [1000, 2000, 3000];
    static readonly int[] MedicGoldPrice = [1, 2, 3];
    static readonly int[] MedicKits = [1, 3, 5];

    const float LowCashSeconds = 1f;
    const float ShopMessageSeconds = 2f;

    // Shop read-outs beside the lists above, set by the shop page builder; each is optional.

    /// <summary>"Equipped" marks of the sub-machine guns by code − 2; shown for the stored "SMG" code.</summary>
    public List<GameObject> SmgEquipped = new();

    /// <summary>"Equipped" marks of the sniper rifles by code − 2; shown for the stored "Sniper" code.</summary>
    public List<GameObject> SniperEquipped = new();

    /// <summary>The line that confirms a purchase or an equip for a moment.</summary>
    public Text? ShopMessage;

    /// <summary>What is shown and hidden with the confirmation (its backing); the line's own object when unset.</summary>
    public GameObject? ShopMessagePanel;

    /// <summary>Shows one of the shop's two views.</summary>
    public void gunsView(string view)
    {
        if (view == "Smg") ShowGunsView(false, true, true, false);
        else if (view == "Sniper") ShowGunsView(true, false, false, true);
    }

    void ShowGunsView(bool a, bool b, bool c, bool d)
    {
        SetActiveAt(GunsView, 0, a);
        SetActiveAt(GunsView, 1, b);
        SetActiveAt(GunsView, 2, c);
        SetActiveAt(GunsView, 3, d);
    }

    /// <summary>Equips a sub-machine gun by its equip value; "Next" moves on to mission selection.</summary>
    public void SmgEquip(string value)
    {
        if (value == "Next")
        {
            ShowMissionSelection();
            return;
        }
        Equip(WeaponCatalog.ByEquipValue(WeaponKind.SubMachineGun, value), "SMG");
    }

    /// <summary>Equips a sniper rifle by its equip value.</summary>
    public void SniperEquip(string value) => Equip(WeaponCatalog.ByEquipValue(WeaponKind.Sniper, value), "Sniper");

    void Equip(WeaponInfo? weapon, string key)
    {
        if (weapon is null) return;
        // Ownership is not tested: the equip button sits on the owned object, hidden until the weapon is bought.
        Prefs.SetInt(key, weapon.code);
        RefreshEquippedMarks();
        Confirm(weapon.displayName + " equipped");
    }

    /// <summary>Buys a sub-machine gun by the value of its cash or gold button.</summary>
    public void SMGUnlock(string button) => Purchase(WeaponKind.SubMachineGun, button, SMGLock);

    /// <summary>Buys a sniper rifle by the value of its cash or gold button.</summary>
    public void SniperUnlock(string button) => Purchase(WeaponKind.Sniper, button, SniperLock);

    void Purchase(WeaponKind kind, string button, List<GameObject> locks)
    {
        var weapon = WeaponCatalog.ByBuyButton(kind, button, out bool gold);
        if (weapon is null || weapon.isFree) return;
        string balanceKey = gold ? "TotalGold" : "TotalScore";
        int price = gold ? weapon.goldPrice : weapon.cashPrice;
        if (StoredValues.Count(balanceKey) < price)
        {
            ShowLowCash();
            return;
        }
        Prefs.SetInt(weapon.ownershipKey!, 2);
        SetActiveAt(locks, 2 * weapon.pair, false);
        SetActiveAt(locks, 2 * weapon.pair + 1, true);
        int balance = StoredValues.Add(balanceKey, -price);
        ShowCurrency(gold, balance);
        Confirm(weapon.displayName + " bought");
    }

    void ShowLowCash()
    {
        SetActiveAt(SMGLock, 14, true);
        CancelInvoke(nameof(CloseLowCash));
        Invoke(nameof(CloseLowCash), LowCashSeconds);
    }

    /// <summary>Hides the low-cash popup; a failed purchase schedules it.</summary>
    public void CloseLowCash() => SetActiveAt(SMGLock, 14, false);

    /// <summary>Buys medic pack 1, 2 or 3 for cash; the low-cash popup when short.</summary>
    public void CashMedic(int pack) => BuyMedic(pack, "TotalScore", MedicCashPrice);

    /// <summary>Buys medic pack 1, 2 or 3 for gold; the low-cash popup when short.</summary>
    public void GoldMedic(int pack) => BuyMedic(pack, "TotalGold", MedicGoldPrice);

    void BuyMedic(int pack, string balanceKey, int[] prices)
    {
        if (pack < 1 || pack > prices.Length) return;
        int price = prices[pack - 1];
        int balance = StoredValues.Count(balanceKey);
        // Told like a weapon purchase: a silent button reads as a broken one.
        if (balance < price)
        {
            ShowLowCash();
            return;
        }
        Prefs.SetInt(balanceKey, balance - price);
        int kits = MedicKits[pack - 1];
        StoredValues.Add(StoredKeys.Medic, kits);
        ShowCurrency(balanceKey == "TotalGold", balance - price);
        Confirm(kits == 1 ? "+1 medic kit" : "+" + kits.ToString(CultureInfo.InvariantCulture) + " medic kits");
    }

    /// <summary>Records a free-currency request; nothing in the game pays one yet, so the player is told.</summary>
    public void freecash(string currency)
    {
        if (currency == "cash") cash = true;
        else if (currency == "gold") gold = true;
        else return;
        Confirm("No free offer right now");
    }

    /// <summary>
    /// Shows the stored ownership and equip state on the shop's objects: the menu start calls it (its shop-lock step),
    /// and it is safe to call again at any time.
    /// </summary>
    internal void RefreshShopLocks()
    {
        RefreshLocks(WeaponKind.SubMachineGun, SMGLock);
        RefreshLocks(WeaponKind.Sniper, SniperLock);
        RefreshEquippedMarks();
    }

    static void RefreshLocks(WeaponKind kind, List<GameObject> locks)
    {
        foreach (var w in WeaponCatalog.OfKind(kind))
        {
            if (w.isFree || !WeaponCatalog.IsOwned(w)) continue;
            SetActiveAt(locks, 2 * w.pair, false);
            SetActiveAt(locks, 2 * w.pair + 1, true);
        }
    }

    void RefreshEquippedMarks()
    {
        MarkEquipped(SmgEquipped, Prefs.GetInt("SMG", 0));
        MarkEquipped(SniperEquipped, Prefs.GetInt("Sniper", 0));
    }

    static void MarkEquipped(List<GameObject> marks, int code)
    {
        for (int i = 0; i < marks.Count; i++) SetActiveAt(marks, i, i == code - 2);
    }

    void Confirm(string message)
    {
        if (ShopMessage is null) return;
        ShopMessage.text = message;
        (ShopMessagePanel ?? ShopMessage.gameObject).SetActive(true);
        CancelInvoke(nameof(HideShopMessage));
        Invoke(nameof(HideShopMessage), ShopMessageSeconds);
    }

    /// <summary>Ends the purchase or equip confirmation.</summary>
    public void HideShopMessage()
    {
        if (ShopMessagePanel is not null) ShopMessagePanel.SetActive(false);
        else ShopMessage?.gameObject.SetActive(false);
    }

    /// <summary>A missing entry of a scene list leaves that step undone.</summary>
    static void SetActiveAt(List<GameObject> list, int index, bool active)
    {
        if (index >= 0 && index < list.Count && list[index] is { } go) go.SetActive(active);
    }

    // The menu's own page and read-out fields live with the menu; these hooks reach them once it declares them.
    partial void ShowCurrency(bool goldCurrency, int balance);
    partial void ShowMissionSelection();
}

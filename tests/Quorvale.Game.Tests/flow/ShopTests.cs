/*
 * Tests the weapon shop on a small scene holding only a canvas, the shop page and a UIManager. A
 * test writes balances, kit counts and ownership keys into in-memory settings, calls Open to build
 * the page from them, then clicks a button or calls the UIManager operation behind it. Results are
 * read back from the same settings and from which lock, owned, equipped and popup objects are
 * active. Weapon panels are found by position: pair p has its locked panel at 2p and its owned
 * panel at 2p + 1.
 */
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Scenes;
using Quorvale.Platform;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// The shared collection keeps these tests from running beside others that use the static UIManager
/// flags and GameObject lookups.
/// </summary>
[Collection("Engine")]
public sealed class ShopTests : IDisposable
{
    readonly GameHost host;
    /// <summary>
    /// Set by the scene builder, so it is null until Open has run.
    /// </summary>
    UIManager ui = null!;

    public ShopTests()
    {
        // These flags are static and outlive a host, so a request recorded by one test would
        // otherwise show in the next.
        UIManager.cash = UIManager.gold = false;
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, CatchExceptions = false });
        // Registering only keeps the builder; the objects are made when Open loads the scene. The
        // canvas comes first because the page is parented to it.
        host.RegisterScene("ShopHost", _ =>
        {
            new GameObject("Canvas").AddComponent<Canvas>();
            var page = new GameObject("Shop Page");
            page.transform.SetParent(GameObject.Find("Canvas")!.transform, false);
            ui = new GameObject("UI Manager").AddComponent<UIManager>();
            ShopPage.Build(page, ui);
        });
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Call this after storing the values a test starts from. The step gives the new objects their
    /// first frame before anything is checked.
    /// </summary>
    void Open()
    {
        host.LoadScene("ShopHost");
        host.Step();
    }

    /// <summary>
    /// Finds a button by what its click calls, not by its name or label. Inactive children are
    /// searched too, since either the locked or the owned panel of a pair is hidden. Returns null
    /// when nothing matches.
    /// </summary>
    static Button? FindButton(GameObject under, string method, string? value)
    {
        foreach (var b in under.GetComponentsInChildren<Button>(true))
            foreach (var a in b.onClick)
                if (a.method == method && a.stringArgument == value) return b;
        return null;
    }

    /// <summary>
    /// Seven pairs fill places 0 to 13 of the list, so the popup sits at 14.
    /// </summary>
    GameObject LowCash => ui.SMGLock[14];

    /// <summary>
    /// The rows sit on the edges of a price: 20000 buys and leaves 0, while 19999 is refused and
    /// left untouched. 150500 leaves 500, so that weapon costs 150000.
    /// </summary>
    [Theory]
    [InlineData(WeaponKind.Sniper, "AwmCash", "TotalScore", 20000, true, 0)]
    [InlineData(WeaponKind.Sniper, "AwmCash", "TotalScore", 19999, false, 19999)]
    [InlineData(WeaponKind.SubMachineGun, "m4a1Gold", "TotalGold", 100, true, 0)]
    [InlineData(WeaponKind.Sniper, "AwmGold", "TotalGold", 100, false, 100)]
    [InlineData(WeaponKind.SubMachineGun, "AK47Cash1", "TotalScore", 150500, true, 500)]
    [InlineData(WeaponKind.Sniper, "HeavyGold1", "TotalGold", 699, false, 699)]
    public void A_purchase_pays_from_its_own_currency_or_shows_the_low_cash_popup(
        WeaponKind kind, string button, string balanceKey, int balance, bool bought, int left)
    {
        string otherKey = balanceKey == "TotalScore" ? "TotalGold" : "TotalScore";
        host.Settings.SetInt(balanceKey, balance);
        // The other currency could pay for anything here, so a purchase that drew on it would show
        // in the balance check below.
        host.Settings.SetInt(otherKey, 1_000_000);
        Open();
        var weapon = WeaponCatalog.ByBuyButton(kind, button, out _)!;
        var locks = kind == WeaponKind.Sniper ? ui.SniperLock : ui.SMGLock;
        var lockObj = locks[2 * weapon.pair];
        var owned = locks[2 * weapon.pair + 1];

        // The shop opens on the sub-machine-gun tab, so the sniper tab is shown before one of its
        // buttons is clicked.
        if (kind == WeaponKind.Sniper) ui.gunsView("Sniper");
        var buy = FindButton(lockObj, kind == WeaponKind.Sniper ? "SniperUnlock" : "SMGUnlock", button);
        Assert.NotNull(buy);
        buy!.Click();

        Assert.Equal(left, host.Settings.GetInt(balanceKey));
        Assert.Equal(1_000_000, host.Settings.GetInt(otherKey));
        // 2 marks a weapon as bought; 0 is what a key that was not written reads as.
        Assert.Equal(bought ? 2 : 0, host.Settings.GetInt(weapon.ownershipKey!));
        Assert.Equal(!bought, lockObj.activeSelf);
        Assert.Equal(bought, owned.activeSelf);
        Assert.Equal(!bought, LowCash.activeSelf);
        if (bought) Assert.True(ui.ShopMessagePanel!.activeSelf);

        // The popup has to close by itself within this time, with no click.
        host.RunFor(1.1f);
        Assert.False(LowCash.activeSelf);
    }

    /// <summary>
    /// Both balances are large, so a refusal comes from the value and not from a lack of money.
    /// That is also why the popup must stay hidden.
    /// </summary>
    [Theory]
    [InlineData("SMGUnlock", "Ak47Cash")]   // the cash button is spelled "AK47Cash"
    [InlineData("SMGUnlock", "AwmCash")]    // a sniper button on the sub-machine-gun operation
    [InlineData("SniperUnlock", "m4a1Gold")]
    [InlineData("SniperUnlock", "")]
    public void A_button_value_outside_the_tables_does_nothing(string operation, string value)
    {
        host.Settings.SetInt("TotalScore", 500_000);
        host.Settings.SetInt("TotalGold", 5_000);
        Open();
        if (operation == "SMGUnlock") ui.SMGUnlock(value); else ui.SniperUnlock(value);
        Assert.Equal(500_000, host.Settings.GetInt("TotalScore"));
        Assert.Equal(5_000, host.Settings.GetInt("TotalGold"));
        Assert.False(LowCash.activeSelf);
        // Free weapons are skipped, as they are not bought and need no ownership key.
        foreach (var w in WeaponCatalog.SubMachineGuns) if (!w.isFree) Assert.Equal(0, host.Settings.GetInt(w.ownershipKey!));
        foreach (var w in WeaponCatalog.Snipers) if (!w.isFree) Assert.Equal(0, host.Settings.GetInt(w.ownershipKey!));
    }

    /// <summary>
    /// The kits column is the gain on top of the 2 kits held at the start. Pack 2 takes 2000 from
    /// 2500 and adds 3, giving 5. Packs 0 and 4 change nothing and show no popup, even with plenty
    /// of money.
    /// </summary>
    [Theory]
    [InlineData("CashMedic", 2, 2500, 500, 3, false)]
    [InlineData("CashMedic", 3, 2500, 2500, 0, true)]
    [InlineData("CashMedic", 1, 1000, 0, 1, false)]
    [InlineData("GoldMedic", 3, 3, 0, 5, false)]
    [InlineData("GoldMedic", 2, 1, 1, 0, true)]
    [InlineData("CashMedic", 0, 9000, 9000, 0, false)]
    [InlineData("GoldMedic", 4, 9000, 9000, 0, false)]
    public void Medic_packs_pay_and_add_kits_or_show_the_low_cash_popup(string operation, int pack, int balance, int left, int kits, bool lowCash) =>
        BuyMedic(operation, pack, balance, 2, left, 2 + kits, lowCash);

    [Theory]
    [InlineData("CashMedic", 2, 5000, int.MaxValue - 1, 3000, int.MaxValue, false)] // kits stop at the largest count
    [InlineData("CashMedic", 1, -50, 4, -50, 4, true)]                               // a negative balance buys nothing
    [InlineData("GoldMedic", 1, 3, -8, 2, 1, false)]                                 // a negative kit count starts from none
    public void Medic_counts_and_balances_stay_in_range(string operation, int pack, int balance, int medic, int left, int medicAfter, bool lowCash) =>
        BuyMedic(operation, pack, balance, medic, left, medicAfter, lowCash);

    /// <summary>
    /// Shared by both medic tests: medicAfter is the final count, not the gain. The other currency
    /// holds 77 as a marker that must not change.
    /// </summary>
    void BuyMedic(string operation, int pack, int balance, int medic, int left, int medicAfter, bool lowCash)
    {
        string key = operation == "CashMedic" ? "TotalScore" : "TotalGold";
        string other = operation == "CashMedic" ? "TotalGold" : "TotalScore";
        host.Settings.SetInt(key, balance);
        host.Settings.SetInt(other, 77);
        host.Settings.SetInt("Medic", medic);
        Open();
        // The popup's parent is used as the root of the search for the medic buttons.
        var root = ui.SMGLock[14].transform.parent!.gameObject;
        var button = FindMedicButton(root, operation, pack);
        // A pack number that no button carries goes straight to the operation, so numbers outside
        // the offered packs can be tried too.
        if (button is not null) button.Click();
        else if (operation == "CashMedic") ui.CashMedic(pack); else ui.GoldMedic(pack);

        Assert.Equal(left, host.Settings.GetInt(key));
        Assert.Equal(77, host.Settings.GetInt(other));
        Assert.Equal(medicAfter, host.Settings.GetInt("Medic"));
        Assert.Equal(lowCash, LowCash.activeSelf);
        host.RunFor(1.1f);
        Assert.False(LowCash.activeSelf);
    }

    /// <summary>
    /// Works like FindButton, but medic buttons pass their pack as an integer argument.
    /// </summary>
    static Button? FindMedicButton(GameObject root, string method, int pack)
    {
        foreach (var b in root.GetComponentsInChildren<Button>(true))
            foreach (var a in b.onClick)
                if (a.method == method && a.intArgument == pack) return b;
        return null;
    }

    [Fact]
    public void The_lists_hold_each_pair_in_order_with_its_buttons_and_the_popup_last()
    {
        Open();
        Assert.Equal(4, ui.GunsView.Count);
        // Seven pairs of two panels make 14; the sub-machine-gun list has one more for the popup.
        Assert.Equal(14, ui.SniperLock.Count);
        Assert.Equal(15, ui.SMGLock.Count);
        foreach (var (kind, locks, buy, equip) in new[]
                 {
                     (WeaponKind.SubMachineGun, ui.SMGLock, "SMGUnlock", "SmgEquip"),
                     (WeaponKind.Sniper, ui.SniperLock, "SniperUnlock", "SniperEquip"),
                 })
        {
            foreach (var w in WeaponCatalog.OfKind(kind))
            {
                if (w.isFree) continue;
                // Both ways to pay belong on the locked panel and the equip button on the owned
                // one, so a swapped pair would fail here.
                Assert.NotNull(FindButton(locks[2 * w.pair], buy, w.cashButton));
                Assert.NotNull(FindButton(locks[2 * w.pair], buy, w.goldButton));
                Assert.NotNull(FindButton(locks[2 * w.pair + 1], equip, w.equipValue));
            }
        }
        Assert.NotSame(ui.SMGLock[14], ui.SMGLock[13]);
    }

    [Fact]
    public void Lock_state_on_showing_the_shop_follows_the_ownership_keys()
    {
        host.Settings.SetInt("ShotUnlock", 2);     // SMG pair 1
        host.Settings.SetInt("Ak47Unlock1", 2);    // SMG pair 6
        host.Settings.SetInt("HeavyUnlock", 2);    // sniper pair 2
        host.Settings.SetInt("AwmUnlock", 1);      // 1 means not bought
        Open();
        for (int p = 0; p < 7; p++)
        {
            // These pair numbers mirror the keys stored above. The sniper key holding 1 is left
            // out because only 2 counts as bought.
            bool smg = p is 1 or 6, sniper = p == 2;
            Assert.Equal(!smg, ui.SMGLock[2 * p].activeSelf);
            Assert.Equal(smg, ui.SMGLock[2 * p + 1].activeSelf);
            Assert.Equal(!sniper, ui.SniperLock[2 * p].activeSelf);
            Assert.Equal(sniper, ui.SniperLock[2 * p + 1].activeSelf);
        }

        // A key stored while the page is hidden shows the next time the page opens.
        var page = GameObject.Find("Shop Page")!;
        page.SetActive(false);
        host.Settings.SetInt("m4a1Unlock", 2);
        // No host step follows, so the locks have to be refreshed by the activation itself.
        page.SetActive(true);
        Assert.False(ui.SMGLock[0].activeSelf);
        Assert.True(ui.SMGLock[1].activeSelf);
    }

    [Theory]
    [InlineData("SmgEquip", "m4a11", "SMG", 7)]
    [InlineData("SmgEquip", "MP5A", "SMG", 2)]
    [InlineData("SniperEquip", "Heavy1", "Sniper", 9)]
    [InlineData("SniperEquip", "Ak74", "Sniper", 2)]
    [InlineData("SmgEquip", "Heavy1", "SMG", 5)]      // a sniper value on the SMG button: unchanged
    [InlineData("SniperEquip", "heavy1", "Sniper", 5)] // values are case-sensitive
    public void Equip_stores_the_weapon_code_and_moves_the_equipped_mark(string operation, string value, string key, int code)
    {
        // Both slots start at 5, so a refused value shows as 5 still stored and still marked.
        host.Settings.SetInt("SMG", 5);
        host.Settings.SetInt("Sniper", 5);
        host.Settings.SetInt("NoGun", 2); // past the first run, whose menu start stores the default weapons
        Open();
        // Weapon codes run from 2 to 9 and the marks from 0 to 7, so code 9 is the mark at 7.
        // Checking the whole range also catches an old mark left on.
        for (int c = 2; c <= 9; c++) Assert.Equal(c == 5, ui.SmgEquipped[c - 2].activeSelf);
        if (operation == "SmgEquip") ui.SmgEquip(value); else ui.SniperEquip(value);
        Assert.Equal(code, host.Settings.GetInt(key));
        var marks = key == "SMG" ? ui.SmgEquipped : ui.SniperEquipped;
        for (int c = 2; c <= 9; c++) Assert.Equal(c == code, marks[c - 2].activeSelf);
    }

    [Fact]
    public void The_tabs_switch_between_the_two_views()
    {
        Open();
        // Views 1 and 2 belong to the sub-machine-gun tab, views 0 and 3 to the sniper tab.
        Assert.Equal([false, true, true, false], ui.GunsView.Select(v => v.activeSelf));
        ui.gunsView("Sniper");
        Assert.Equal([true, false, false, true], ui.GunsView.Select(v => v.activeSelf));
        ui.gunsView("sniper");
        Assert.Equal([true, false, false, true], ui.GunsView.Select(v => v.activeSelf));
        ui.gunsView("Smg");
        Assert.Equal([false, true, true, false], ui.GunsView.Select(v => v.activeSelf));
    }

    [Fact]
    public void Free_currency_buttons_only_record_the_request()
    {
        host.Settings.SetInt("TotalScore", 10);
        Open();
        ui.freecash("gold");
        Assert.True(UIManager.gold);
        Assert.False(UIManager.cash);
        ui.freecash("cash");
        Assert.True(UIManager.cash);
        // Asking for free currency must not pay anything out by itself.
        Assert.Equal(10, host.Settings.GetInt("TotalScore"));
    }
}

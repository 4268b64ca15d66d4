// ShopPage — builds the menu's weapon shop page: the two weapon views, medic packs, free currency, popups, the calendar.
using System.Globalization;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Platform;
using static Quorvale.Game.Art.UiKit;

namespace Quorvale.Game.Scenes;

/// <summary>
/// Builds the weapon shop's object tree once and wires its buttons to UIManager operations by
/// method name and argument. Build lays out header, tabs, two card grids, side panel and footer
/// inside a fixed-size content box, then adds the popup and the daily calendar over the whole root.
/// On the way it fills the manager's lists, whose positions carry meaning, so the order of the Add
/// calls must not change. Purchases, equipping and switching of views are left to the operations
/// the buttons name.
/// </summary>
public static class ShopPage
{
    /// <summary>
    /// Four cards and three gaps take 972 units, ending at x 1000, 16 short of the side panel. Two
    /// rows end at y 656, 12 above the footer; a ninth weapon of one kind would start at y 668, on
    /// top of it.
    /// </summary>
    const float GridX = 28, GridY = 140, CardW = 234, CardH = 252, Gap = 12;

    /// <summary>Builds the shop under <paramref name="page"/> and hands <paramref name="ui"/> its lists, in the order its operations index them.</summary>
    public static void Build(GameObject page, UIManager ui)
    {
        // A bare page, such as the one the preview scene passes, gets a stretched rectangle; a
        // page that already has one keeps its layout.
        if (page.GetComponent<RectTransform>() is null) page.AddComponent<RectTransform>().Stretch();
        var root = Fill(page, "Shop");
        root.AddComponent<Image>().color = Dialog;
        var content = Centered(root, "Content");

        // Emptied first, because a second Build on the same manager would otherwise append and
        // leave the old objects at the expected positions.
        ui.GunsView.Clear();
        ui.SniperLock.Clear();
        ui.SMGLock.Clear();
        ui.SmgEquipped.Clear();
        ui.SniperEquipped.Clear();

        BuildHeader(content, out var dailyButton, out var badge);
        var sniperGrid = Fill(content, "Sniper View");
        var smgGrid = Fill(content, "SMG View");
        var (smgTab, sniperTab) = BuildTabs(content, ui);
        // Positions in this list are fixed: 0 sniper grid, 1 sub-machine-gun grid, 2
        // sub-machine-gun tab strip, 3 sniper tab strip.
        ui.GunsView.Add(sniperGrid);
        ui.GunsView.Add(smgGrid);
        ui.GunsView.Add(smgTab);
        ui.GunsView.Add(sniperTab);

        BuildGrid(smgGrid, ui, WeaponKind.SubMachineGun, ui.SMGLock, ui.SmgEquipped);
        BuildGrid(sniperGrid, ui, WeaponKind.Sniper, ui.SniperLock, ui.SniperEquipped);
        BuildSidePanel(content, ui);
        BuildFooter(content, ui);

        // Both kinds share one popup, kept after the sub-machine-gun pairs.
        ui.SMGLock.Add(BuildLowCash(root));

        // Built under root rather than content, so it is not confined to the design box. The
        // header must exist by now, since it supplies the badge and the button.
        var daily = DailyRewardPanel.Build(root);
        daily.claimableBadge = badge;
        dailyButton.OnClick(daily, nameof(DailyReward.ShowCalendar));

        // Uses the same argument as the sub-machine-gun tab button, so the shop opens as if that
        // tab had been pressed. It has to follow the filling of the lists.
        ui.gunsView("Smg");
        root.AddComponent<ShopView>().ui = ui;
    }

    /// <summary>
    /// Hands back the daily button and its badge because the panel they belong to does not exist
    /// yet; Build connects them later.
    /// </summary>
    static void BuildHeader(GameObject root, out Button dailyButton, out GameObject badge)
    {
        var bar = Box(root, "Header", 0, 0, 1280, 72, Shade).gameObject;
        Label(bar, "Title", 28, 0, 300, 72, "ARMOURY", 34, TextMain, TextAnchor.MiddleLeft, true);
        Label(bar, "Hint", 236, 0, 380, 72, "Buy and equip your weapons for the next mission", 14, TextDim);
        // Each readout is its width plus 44 wide: this one ends at 820 and the next starts at 832,
        // a gap of 12.
        Readout(bar, "Cash", 636, ShopArt.CashIcon(), "TotalScore", 140);
        Readout(bar, "Gold", 832, ShopArt.GoldIcon(), "TotalGold", 90);
        Readout(bar, "Medic", 978, ShopArt.MedicIcon(), "Medic", 70);
        // No target and an empty method name here; Build attaches ShowCalendar once the panel is
        // there.
        dailyButton = FillButton(bar, "Daily Reward", 1108, 16, 150, 40, "DAILY REWARD", AccentDeep, null, "", fontSize: 14);
        // Hangs 6 units over the button's top and right edges, since 138 + 18 is 156 on a 150-wide
        // button.
        badge = Box(dailyButton.gameObject, "Claimable", 138, -6, 18, 18, new Color(0.9f, 0.2f, 0.15f), 9f).gameObject;
        badge.GetComponent<Image>()!.raycastTarget = false;
        Label(badge, "Mark", 0, 0, 18, 18, "!", 13, TextMain, TextAnchor.MiddleCenter, true);
    }

    /// <summary>
    /// The width is that of the number, not the box. The key tells BalanceText which balance to
    /// use, and "0" is just the starting text.
    /// </summary>
    static void Readout(GameObject parent, string name, float x, Texture2D icon, string key, float width)
    {
        var box = Box(parent, name, x, 16, width + 44, 40, new Color(1f, 1f, 1f, 0.06f), 6f).gameObject;
        box.GetComponent<Image>()!.raycastTarget = false;
        Picture(box, "Icon", 6, 5, 30, 30, icon);
        var t = Label(box, "Value", 42, 0, width - 4, 40, "0", 20, TextMain, TextAnchor.MiddleLeft, true);
        var readout = t.gameObject.AddComponent<BalanceText>();
        readout.key = key;
        readout.target = t;
    }

    /// <summary>
    /// Returns the two accent strips, not the buttons, as the marks of the selected tab. Neither
    /// strip is hidden here.
    /// </summary>
    static (GameObject smgTab, GameObject sniperTab) BuildTabs(GameObject root, UIManager ui)
    {
        var row = Node(root, "Tabs", GridX, 84, 972, 44);
        FillButton(row, "SMG Tab", 0, 0, 250, 44, "SUB-MACHINE GUNS", PlainButton, ui, nameof(UIManager.gunsView), "Smg");
        FillButton(row, "Sniper Tab", 262, 0, 250, 44, "SNIPER RIFLES", PlainButton, ui, nameof(UIManager.gunsView), "Sniper");
        var smgOn = Box(row, "SMG Selected", 0, 40, 250, 4, Accent).gameObject;
        var sniperOn = Box(row, "Sniper Selected", 262, 40, 250, 4, Accent).gameObject;
        smgOn.GetComponent<Image>()!.raycastTarget = false;
        sniperOn.GetComponent<Image>()!.raycastTarget = false;
        return (smgOn, sniperOn);
    }

    /// <summary>
    /// Adds one equipped mark per weapon but a locked and owned pair only for those that must be
    /// bought, so the two lists are indexed differently: code 3 has mark 1 but pair 0.
    /// </summary>
    static void BuildGrid(GameObject grid, UIManager ui, WeaponKind kind, List<GameObject> locks, List<GameObject> equippedMarks)
    {
        var weapons = WeaponCatalog.OfKind(kind);
        for (int i = 0; i < weapons.Length; i++)
        {
            var w = weapons[i];
            // Fills rows of four: i = 5 gives column 1, row 1, so x is 274 and y is 404.
            float x = GridX + (i % 4) * (CardW + Gap), y = GridY + (i / 4) * (CardH + Gap);
            BuildCard(grid, ui, w, x, y, out var lockObj, out var ownedObj, out var equipped);
            equippedMarks.Add(equipped);
            // A free weapon has no lock, so its owned layer stays visible and it adds no pair.
            if (lockObj is null) continue;
            // The catalogue runs by code, so pair p (code p + 3) lands at 2p and 2p + 1.
            locks.Add(lockObj);
            locks.Add(ownedObj);
            ownedObj.SetActive(false);
        }
    }

    /// <summary>
    /// Puts the owned, locked and equipped states on the card as full-size layers, so a change of
    /// state needs only showing and hiding. A null lockObj tells BuildGrid that the weapon is free.
    /// </summary>
    static void BuildCard(GameObject grid, UIManager ui, WeaponInfo w, float x, float y,
        out GameObject? lockObj, out GameObject ownedObj, out GameObject equipped)
    {
        var card = Box(grid, "Card " + w.equipValue, x, y, CardW, CardH, Card, 8f).gameObject;
        Outline(card, "Edge", 0, 0, CardW, CardH, CardEdge, 1f, 8f);
        Label(card, "Name", 12, 6, 210, 24, w.displayName, 18, TextMain, TextAnchor.MiddleLeft, true);
        // Clear of the OWNED / LOCKED tag at the right: the line ran under it on a small window.
        Label(card, "Kind", 12, 30, CardW - 70 - 12 - 6, 16, Describe(w), 12, TextDim);
        Picture(card, "Picture", 17, 48, 200, 64, ShopArt.WeaponIcon(w));

        for (int s = 0; s < WeaponCatalog.StatCount; s++)
        {
            // Rows are 16 apart and the buttons start at y 204, so five stats fit; a sixth would
            // run into them.
            float by = 118 + s * 16;
            Label(card, WeaponCatalog.StatNames[s], 12, by, 76, 14, WeaponCatalog.StatNames[s], 12, TextDim);
            Box(card, "Bar Back", 92, by + 3, 130, 8, new Color(1f, 1f, 1f, 0.10f), 3f).raycastTarget = false;
            // Must be a fraction from 0 to 1, as it scales the 130-unit track: 0.5 draws 65 units.
            float v = WeaponCatalog.Bar(w, (WeaponStat)s);
            Box(card, "Bar", 92, by + 3, 130 * v, 8, Accent, 3f).raycastTarget = false;
        }

        ownedObj = Node(card, "Owned", 0, 0, CardW, CardH);
        Tag(ownedObj, "Owned Tag", CardW - 70, 28, 60, w.isFree ? "FREE" : "OWNED", Owned);
        string equipMethod = w.kind == WeaponKind.SubMachineGun ? nameof(UIManager.SmgEquip) : nameof(UIManager.SniperEquip);
        FillButton(ownedObj, "Equip", 12, 204, CardW - 24, 38, "EQUIP", PlainButton, ui, equipMethod, w.equipValue);

        lockObj = null;
        if (!w.isFree)
        {
            lockObj = Node(card, "Locked", 0, 0, CardW, CardH);
            Tag(lockObj, "Lock Tag", CardW - 70, 28, 60, "LOCKED", Locked);
            // Both currencies call the same method; the argument, cashButton or goldButton, tells
            // them apart.
            string buy = w.kind == WeaponKind.SubMachineGun ? nameof(UIManager.SMGUnlock) : nameof(UIManager.SniperUnlock);
            PriceButton(lockObj, "Buy Cash", 12, 204, 116, 38, ShopArt.CashIcon(), Money(w.cashPrice), CashButton, ui, buy, w.cashButton);
            PriceButton(lockObj, "Buy Gold", 134, 204, 88, 38, ShopArt.GoldIcon(), Money(w.goldPrice), GoldButton, ui, buy, w.goldButton);
        }

        // The mark covers the equip button: the equipped weapon needs no second press.
        equipped = Node(card, "Equipped", 0, 0, CardW, CardH);
        Outline(equipped, "Frame", 0, 0, CardW, CardH, Accent, 2f, 8f);
        var plate = Box(equipped, "Plate", 12, 204, CardW - 24, 38, Accent, 6f).gameObject;
        Label(plate, "Text", 0, 0, CardW - 24, 38, "EQUIPPED", 16, Ink, TextAnchor.MiddleCenter, true);
        equipped.SetActive(false);
    }

    /// <summary>
    /// Gives lines such as "Automatic · 30/90" for magazine and reserve. Pellets matter only for
    /// automatic weapons, and the last case covers the remaining fire modes.
    /// </summary>
    static string Describe(WeaponInfo w)
    {
        string mode = w.fireMode switch
        {
            FireMode.Automatic => w.pellets > 1 ? "Auto shotgun" : "Automatic",
            FireMode.Burst => w.burstCount.ToString(CultureInfo.InvariantCulture) + "-round burst",
            _ => w.kind == WeaponKind.Sniper ? "Sniper rifle" : "Semi-auto",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{mode} · {w.magazine}/{w.reserve}");
    }

    /// <summary>
    /// Groups thousands the same way in every locale: 3000 becomes "3,000".
    /// </summary>
    static string Money(int v) => v.ToString("N0", CultureInfo.InvariantCulture);

    static void BuildSidePanel(GameObject root, UIManager ui)
    {
        var side = Box(root, "Medic Kits", 1016, 84, 236, 318, Card, 8f).gameObject;
        Picture(side, "Icon", 12, 10, 32, 32, ShopArt.MedicIcon());
        Label(side, "Title", 52, 10, 170, 32, "MEDIC KITS", 18, TextMain, TextAnchor.MiddleLeft, true);
        Label(side, "Hint", 12, 44, 212, 16, "Refill your health during a mission", 12, TextDim);
        // Kit counts and prices here are display text. The operations receive just the pack number
        // k, so a change must be matched where they handle it.
        int[] kits = [1, 3, 5];
        int[] cash = [1000, 2000, 3000];
        for (int k = 1; k <= 3; k++)
        {
            // Packs start at 70, 152 and 234; the last ends at 308 in a panel 318 high.
            float y = 70 + (k - 1) * 82;
            Box(side, "Pack " + k, 8, y, 220, 74, new Color(1f, 1f, 1f, 0.05f), 6f).raycastTarget = false;
            Label(side, "Pack Name " + k, 18, y + 4, 200, 24, kits[k - 1] == 1 ? "1 KIT" : kits[k - 1] + " KITS", 15, TextMain, TextAnchor.MiddleLeft, true);
            PriceButton(side, "Medic Cash " + k, 16, y + 30, 110, 36, ShopArt.CashIcon(), Money(cash[k - 1]), CashButton, ui, nameof(UIManager.CashMedic), null, k);
            PriceButton(side, "Medic Gold " + k, 132, y + 30, 88, 36, ShopArt.GoldIcon(), k.ToString(CultureInfo.InvariantCulture), GoldButton, ui, nameof(UIManager.GoldMedic), null, k);
        }

        var free = Box(root, "Free Currency", 1016, 414, 236, 126, Card, 8f).gameObject;
        Label(free, "Title", 12, 8, 212, 28, "FREE CURRENCY", 18, TextMain, TextAnchor.MiddleLeft, true);
        // Both buttons call freecash, and the argument picks the currency.
        PriceButton(free, "Free Cash", 12, 42, 212, 34, ShopArt.CashIcon(), "FREE CASH", CashButton, ui, nameof(UIManager.freecash), "cash");
        PriceButton(free, "Free Gold", 12, 82, 212, 34, ShopArt.GoldIcon(), "FREE GOLD", GoldButton, ui, nameof(UIManager.freecash), "gold");
    }

    static void BuildFooter(GameObject root, UIManager ui)
    {
        var back = FillButton(root, "Back", GridX, 668, 160, 42, "BACK", PlainButton, ui, "Back", "back");
        back.shortcut = KeyCode.Escape;
        // Goes through SmgEquip with "Next", so that method receives this word as well as weapon
        // values.
        FillButton(root, "Next", 1092, 668, 160, 42, "NEXT", AccentDeep, ui, nameof(UIManager.SmgEquip), "Next");

        var toast = Box(root, "Shop Message", 440, 668, 400, 42, new Color(0f, 0f, 0f, 0.75f), 8f).gameObject;
        toast.GetComponent<Image>()!.raycastTarget = false;
        ui.ShopMessage = Label(toast, "Text", 0, 0, 400, 42, "", 17, Accent, TextAnchor.MiddleCenter, true);
        ui.ShopMessagePanel = toast;
        toast.SetActive(false);
    }

    /// <summary>
    /// Made hidden and without a button of its own, so code that shows it through the last SMGLock
    /// entry must also hide it.
    /// </summary>
    static GameObject BuildLowCash(GameObject root)
    {
        var popup = Fill(root, "Low Cash");
        popup.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        var box = Box(Centered(popup, "Centre"), "Box", 380, 270, 520, 150, new Color(0.16f, 0.08f, 0.07f, 0.97f), 10f).gameObject;
        Outline(box, "Edge", 0, 0, 520, 150, Locked, 2f, 10f);
        Label(box, "Title", 0, 28, 520, 40, "NOT ENOUGH FUNDS", 28, TextMain, TextAnchor.MiddleCenter, true);
        Label(box, "Hint", 0, 78, 520, 30, "Earn cash and gold with head shots and kills in missions.", 15, TextDim, TextAnchor.MiddleCenter);
        popup.SetActive(false);
        return popup;
    }
}

/*
 * Checks the weapon catalogue through OfKind, ByCode and Rating, for sub-machine guns and for
 * snipers. One test walks a kind's list in order and ties index, code, pair, price and rating
 * together, then probes the codes just outside 2 to 9. The other pins the armoury child number at
 * both ends of each kind.
 */
using Quorvale.Game.Package;

namespace Quorvale.Game.Tests.Package;

public class WeaponCatalogTests
{
    [Theory]
    [InlineData(WeaponKind.SubMachineGun)]
    [InlineData(WeaponKind.Sniper)]
    public void Each_kind_has_codes_2_to_9_and_a_dearer_weapon_rates_higher(WeaponKind kind)
    {
        var list = WeaponCatalog.OfKind(kind);
        Assert.Equal(8, list.Length);
        for (int i = 0; i < list.Length; i++)
        {
            Assert.Equal(i + 2, list[i].code);
            Assert.Equal(i == 0, list[i].isFree);
            Assert.Equal(i - 1, list[i].pair);
            Assert.Same(list[i], WeaponCatalog.ByCode(kind, i + 2));
            // Index 1 would be compared with the free weapon, so prices start at index 2 and its
            // rating is checked after the loop.
            if (i < 2) continue;
            Assert.True(list[i].cashPrice > list[i - 1].cashPrice && list[i].goldPrice > list[i - 1].goldPrice);
            Assert.True(WeaponCatalog.Rating(list[i]) > WeaponCatalog.Rating(list[i - 1]),
                $"{list[i].equipValue} rates {WeaponCatalog.Rating(list[i]):0.000}, not above {list[i - 1].equipValue}");
        }
        Assert.True(WeaponCatalog.Rating(list[1]) > WeaponCatalog.Rating(list[0]));
        Assert.Null(WeaponCatalog.ByCode(kind, 1));
        Assert.Null(WeaponCatalog.ByCode(kind, 10));
    }

    /// <summary>
    /// The rows fit code - 1 for sub-machine guns and code + 7 for snipers.
    /// </summary>
    [Theory]
    [InlineData(WeaponKind.SubMachineGun, 2, 1)]
    [InlineData(WeaponKind.SubMachineGun, 9, 8)]
    [InlineData(WeaponKind.Sniper, 2, 9)]
    [InlineData(WeaponKind.Sniper, 9, 16)]
    public void A_code_maps_to_its_armoury_child(WeaponKind kind, int code, int child) =>
        Assert.Equal(child, WeaponCatalog.ByCode(kind, code)!.armouryChild);
}

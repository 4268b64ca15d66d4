// WeaponCatalog — the sixteen weapons of the game: what the shop sells and what the player's weapon slots fire.
namespace Quorvale.Game.Package;

/// <summary>The figures the shop shows as bars, each scaled 0 to 1 within the weapon's kind.</summary>
public enum WeaponStat { Damage, FireRate, Accuracy, Range, Handling }

public static class WeaponCatalog
{
    public const int StatCount = 5;
    public static readonly string[] StatNames = ["Damage", "Fire rate", "Accuracy", "Range", "Handling"];

    /// <summary>Sub-machine guns by code: index 0 is code 2 (free), index 7 is code 9.</summary>
    public static readonly WeaponInfo[] SubMachineGuns =
    [
        Smg(2, "MP5A", "Vesper 9", null, -1, null, 0, null, 0,
            damage: 20, rate: 10f, mode: FireMode.Automatic, mag: 30, reserve: 120, spread: 2.8f, kick: 1.2f, range: 60, fov: 50, WeaponSound.Smg),
        Smg(3, "m4a1", "Kestrel C4", "m4a1Unlock", 0, "m4a1Cash", 10000, "m4a1Gold", 100,
            damage: 25, rate: 10f, mode: FireMode.Burst, mag: 30, reserve: 150, spread: 2.4f, kick: 1.2f, range: 85, fov: 45, WeaponSound.Rifle, burst: 3),
        Smg(4, "ShotGun", "Breacher 12", "ShotUnlock", 1, "ShotCash", 20000, "ShotGold", 200,
            damage: 12, rate: 4.5f, mode: FireMode.Automatic, mag: 8, reserve: 48, spread: 1.9f, kick: 1.9f, range: 75, fov: 52, WeaponSound.Shotgun, pellets: 8, pelletSpread: 3.5f),
        Smg(5, "AK47", "Ravager 47", "Ak47Unlock", 2, "AK47Cash", 50000, "Ak47Gold", 300,
            damage: 34, rate: 9.5f, mode: FireMode.Automatic, mag: 30, reserve: 180, spread: 2.0f, kick: 1.4f, range: 115, fov: 45, WeaponSound.Rifle),
        Smg(6, "MP5A1", "Vesper 9 Mk II", "mp5aUnlock1", 3, "mp5aCash1", 75000, "mp5aGold1", 350,
            damage: 30, rate: 14f, mode: FireMode.Automatic, mag: 40, reserve: 200, spread: 1.7f, kick: 0.8f, range: 95, fov: 48, WeaponSound.Smg),
        Smg(7, "m4a11", "Kestrel C4 Mk II", "m4a1Unlock1", 4, "m4a1Cash1", 100000, "m4a1Gold1", 400,
            damage: 38, rate: 12f, mode: FireMode.Burst, mag: 36, reserve: 216, spread: 1.5f, kick: 0.9f, range: 120, fov: 42, WeaponSound.Rifle, burst: 3),
        Smg(8, "ShotGun1", "Breacher 12 Mk II", "ShotUnlock1", 5, "ShotCash1", 125000, "ShotGold1", 450,
            damage: 15, rate: 7.5f, mode: FireMode.Automatic, mag: 12, reserve: 72, spread: 1.0f, kick: 1.1f, range: 110, fov: 50, WeaponSound.Shotgun, pellets: 9, pelletSpread: 3f),
        Smg(9, "AK471", "Ravager 47 Mk II", "Ak47Unlock1", 6, "AK47Cash1", 150000, "Ak47Gold1", 500,
            damage: 46, rate: 11.5f, mode: FireMode.Automatic, mag: 40, reserve: 240, spread: 1.1f, kick: 1.0f, range: 150, fov: 42, WeaponSound.Rifle),
    ];

    /// <summary>Sniper rifles by code: index 0 is code 2 (free), index 7 is code 9.</summary>
    public static readonly WeaponInfo[] Snipers =
    [
        Sniper(2, "Ak74", "Ridgeline DMR", null, -1, null, 0, null, 0,
            damage: 75, rate: 2.4f, mag: 10, reserve: 40, spread: 0.55f, kick: 3.0f, range: 300, fov: 20, WeaponSound.Marksman),
        Sniper(3, "Awm", "Longshot LR", "AwmUnlock", 0, "AwmCash", 20000, "AwmGold", 150,
            damage: 130, rate: 1.2f, mag: 5, reserve: 30, spread: 0.3f, kick: 4.0f, range: 480, fov: 12, WeaponSound.Marksman),
        Sniper(4, "P88", "Sentinel P8", "P88Unlock", 1, "P88Cash", 30000, "P88Gold", 200,
            damage: 105, rate: 2.6f, mag: 10, reserve: 50, spread: 0.35f, kick: 3.0f, range: 420, fov: 15, WeaponSound.Marksman),
        Sniper(5, "Heavy", "Anvil .50", "HeavyUnlock", 2, "HeavyCash", 50000, "HeavyGold", 300,
            damage: 220, rate: 0.9f, mag: 5, reserve: 25, spread: 0.25f, kick: 5.0f, range: 600, fov: 10, WeaponSound.Heavy),
        Sniper(6, "Ak741", "Ridgeline DMR Mk II", "Ak74Unlock1", 3, "Ak74Cash1", 75000, "Ak74Gold1", 400,
            damage: 125, rate: 3.0f, mag: 12, reserve: 60, spread: 0.3f, kick: 2.6f, range: 480, fov: 16, WeaponSound.Marksman),
        Sniper(7, "Awm1", "Longshot LR Mk II", "AwmUnlock1", 4, "AwmCash1", 100000, "AwmGold1", 500,
            damage: 180, rate: 1.6f, mag: 6, reserve: 36, spread: 0.18f, kick: 3.4f, range: 620, fov: 10, WeaponSound.Marksman),
        Sniper(8, "P881", "Sentinel P8 Mk II", "P88Unlock1", 5, "P88Cash1", 150000, "P88Gold1", 600,
            damage: 165, rate: 3.2f, mag: 12, reserve: 60, spread: 0.2f, kick: 2.4f, range: 580, fov: 12, WeaponSound.Marksman),
        Sniper(9, "Heavy1", "Anvil .50 Mk II", "HeavyUnlock1", 6, "HeavyCash1", 200000, "HeavyGold1", 700,
            damage: 290, rate: 1.2f, mag: 6, reserve: 30, spread: 0.08f, kick: 4.2f, range: 780, fov: 8, WeaponSound.Heavy),
    ];

    // Bar scales per kind: the best figure a weapon of that kind can show as a full bar.
    static readonly float[] SmgScale = [60f, 15f, 5f, 160f, 4f];
    static readonly float[] SniperScale = [300f, 4f, 1f, 800f, 8f];

    public static WeaponInfo[] OfKind(WeaponKind kind) => kind == WeaponKind.SubMachineGun ? SubMachineGuns : Snipers;

    /// <summary>The weapon stored under a code, or null for a code outside 2 to 9.</summary>
    public static WeaponInfo? ByCode(WeaponKind kind, int code)
    {
        var list = OfKind(kind);
        int i = code - 2;
        return i >= 0 && i < list.Length ? list[i] : null;
    }

    /// <summary>The weapon whose equip button carries <paramref name="value"/> (case-sensitive), or null.</summary>
    public static WeaponInfo? ByEquipValue(WeaponKind kind, string? value)
    {
        foreach (var w in OfKind(kind))
            if (string.Equals(w.equipValue, value, StringComparison.Ordinal)) return w;
        return null;
    }

    /// <summary>The weapon one of whose buy buttons carries <paramref name="value"/>; <paramref name="gold"/> tells which.</summary>
    public static WeaponInfo? ByBuyButton(WeaponKind kind, string? value, out bool gold)
    {
        gold = false;
        if (value is null) return null;
        foreach (var w in OfKind(kind))
        {
            if (string.Equals(w.cashButton, value, StringComparison.Ordinal)) return w;
            if (string.Equals(w.goldButton, value, StringComparison.Ordinal)) { gold = true; return w; }
        }
        return null;
    }

    /// <summary>The free weapons are always owned; the others once their flag is at least 2.</summary>
    public static bool IsOwned(WeaponInfo w) => w.isFree || Quorvale.Platform.Prefs.GetInt(w.ownershipKey!, 0) >= 2;

    /// <summary>A figure as a bar length from 0 to 1, against the best of the weapon's kind.</summary>
    public static float Bar(WeaponInfo w, WeaponStat stat)
    {
        var scale = w.kind == WeaponKind.SubMachineGun ? SmgScale : SniperScale;
        float s = scale[(int)stat];
        float v = stat switch
        {
            WeaponStat.Damage => w.damagePerShot / s,
            WeaponStat.FireRate => w.fireRate / s,
            WeaponStat.Accuracy => 1f - w.spread / s,
            WeaponStat.Range => w.range / s,
            _ => 1f - w.kick / s,
        };
        return Math.Clamp(v, 0.04f, 1f);
    }

    /// <summary>Mean bar length: the one figure by which a dearer weapon must beat a cheaper one of its kind.</summary>
    public static float Rating(WeaponInfo w)
    {
        float sum = 0f;
        for (int i = 0; i < StatCount; i++) sum += Bar(w, (WeaponStat)i);
        return sum / StatCount;
    }

    static WeaponInfo Smg(int code, string equip, string name, string? key, int pair, string? cashButton, int cashPrice,
        string? goldButton, int goldPrice, float damage, float rate, FireMode mode, int mag, int reserve, float spread,
        float kick, float range, float fov, WeaponSound sound, int burst = 1, int pellets = 1, float pelletSpread = 0f) => new()
        {
            kind = WeaponKind.SubMachineGun, code = code, equipValue = equip, displayName = name, ownershipKey = key, pair = pair,
            cashButton = cashButton, cashPrice = cashPrice, goldButton = goldButton, goldPrice = goldPrice,
            damage = damage, pellets = pellets, fireRate = rate, fireMode = mode, burstCount = burst, magazine = mag, reserve = reserve,
            spread = spread, pelletSpread = pelletSpread, kick = kick, range = range, zoomFov = fov, sound = sound,
        };

    static WeaponInfo Sniper(int code, string equip, string name, string? key, int pair, string? cashButton, int cashPrice,
        string? goldButton, int goldPrice, float damage, float rate, int mag, int reserve, float spread,
        float kick, float range, float fov, WeaponSound sound) => new()
        {
            kind = WeaponKind.Sniper, code = code, equipValue = equip, displayName = name, ownershipKey = key, pair = pair,
            cashButton = cashButton, cashPrice = cashPrice, goldButton = goldButton, goldPrice = goldPrice,
            damage = damage, fireRate = rate, fireMode = FireMode.Semi, magazine = mag, reserve = reserve,
            spread = spread, kick = kick, range = range, zoomFov = fov, sound = sound,
        };
}

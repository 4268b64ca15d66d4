// WeaponInfo — one weapon of the game: its shop row (codes, key, prices) and the figures it fights with.
namespace Quorvale.Game.Package;

public enum WeaponKind { SubMachineGun, Sniper }

public enum FireMode { Automatic, Burst, Semi }

/// <summary>Which family of shot sound the weapon plays.</summary>
public enum WeaponSound { Smg, Rifle, Shotgun, Marksman, Heavy }

public sealed class WeaponInfo
{
    public WeaponKind kind;
    /// <summary>The stored weapon code, 2 to 9; 2 is the free weapon of its kind.</summary>
    public int code;
    /// <summary>The value on the equip button.</summary>
    public string equipValue = "";
    /// <summary>The name the shop shows.</summary>
    public string displayName = "";
    /// <summary>Ownership flag key; null for the free weapon.</summary>
    public string? ownershipKey;
    /// <summary>Position of the lock and owned objects in the kind's lock list; -1 for the free weapon.</summary>
    public int pair = -1;
    public string? cashButton, goldButton;
    public int cashPrice, goldPrice;

    /// <summary>Damage of one pellet (one bullet for everything but the shotguns).</summary>
    public float damage;
    public int pellets = 1;
    /// <summary>Shots per second while the trigger is held (within a burst for burst weapons).</summary>
    public float fireRate;
    public FireMode fireMode;
    /// <summary>Shots per trigger pull in burst mode.</summary>
    public int burstCount = 1;
    public int magazine, reserve;
    /// <summary>Half-angle of the aim cone, in degrees, from the hip.</summary>
    public float spread;
    /// <summary>Half-angle of the pellet cone around the aim ray, in degrees (shotguns).</summary>
    public float pelletSpread;
    /// <summary>Upward camera kick per shot, in degrees.</summary>
    public float kick;
    /// <summary>Furthest distance a shot reaches, in metres.</summary>
    public float range;
    /// <summary>Field of view while aiming through the sights or scope, in degrees.</summary>
    public float zoomFov;
    public WeaponSound sound;

    /// <summary>The free weapon of its kind: owned from the start, no lock objects.</summary>
    public bool isFree => ownershipKey is null;

    /// <summary>Index of the level armoury's child that carries this weapon.</summary>
    public int armouryChild => kind == WeaponKind.SubMachineGun ? code - 1 : code + 7;

    public float damagePerShot => damage * pellets;
}

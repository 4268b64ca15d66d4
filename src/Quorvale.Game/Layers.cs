// Layers — the physics and render layers that join code and level data.
namespace Quorvale.Game;

public static class Layers
{
    public const int Default = 0;
    /// <summary>Breakable objects the player's shots push and break.</summary>
    public const int Breakable = 1;
    public const int IgnoreRaycast = 2;
    /// <summary>Water surfaces: shots meet them, nothing walks on or bumps into them.</summary>
    public const int Water = 4;
    /// <summary>The held weapon models, drawn by the weapon camera only.</summary>
    public const int Weapon = 8;
    /// <summary>Falling objects.</summary>
    public const int Falling = 9;
    /// <summary>Sight-blocking scenery.</summary>
    public const int Scenery = 10;
    public const int Player = 11;
    public const int Enemy = 13;
    /// <summary>Breakables, explosives and mines.</summary>
    public const int Explosive = 19;
    /// <summary>The player's lean collider.</summary>
    public const int Lean = 20;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}

// StoredValues — progress and balances read back from the store within the ranges the game can use, and money added without overflow.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public static class StoredValues
{
    /// <summary>Levels cleared, 0 to 20: a hand-edited or damaged file cannot open levels that do not exist or lock the menu.</summary>
    public static int Levels => Math.Clamp(Prefs.GetInt(StoredKeys.Levels, 0), 0, MissionAreas.LevelCount);

    /// <summary>A count that cannot be below zero: cash, gold, medic kits, head and body shots.</summary>
    public static int Count(string key) => Math.Max(0, Prefs.GetInt(key, 0));

    /// <summary>Adds to a count, stopping at <see cref="int.MaxValue"/> and at zero rather than wrapping; returns the new count.</summary>
    public static int Add(string key, int amount)
    {
        int v = (int)Math.Clamp((long)Count(key) + amount, 0, int.MaxValue);
        Prefs.SetInt(key, v);
        return v;
    }
}

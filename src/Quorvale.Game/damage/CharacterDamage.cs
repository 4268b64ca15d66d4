// CharacterDamage — an enemy's hit points, death and the level's kill count.
using Quorvale.Platform;

namespace Quorvale.Game.Damage;

public class CharacterDamage : GameBehaviour
{
    /// <summary>Kills remaining in the current level.</summary>
    public static int deathcount;

    /// <summary>Level-complete signal, raised by the kill that brings the count to 0.</summary>
    public static bool LC;

    /// <summary>An enemy died while the body-shot flag was set.</summary>
    public static bool killed;

    /// <summary>The tank emplacement must widen its range.</summary>
    public static bool rangeincrerase;
}

// GameManager — the mission controller of a mission scene.
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public class GameManager : GameBehaviour
{
    /// <summary>The player is returning to the menu from a completed level.</summary>
    public static bool lvlcom;

    /// <summary>A medic kit has been used and waits to be applied.</summary>
    public static bool med;
}

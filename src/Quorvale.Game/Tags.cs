// Tags — the tag strings that join code and level data, compared exactly.
namespace Quorvale.Game;

/// <summary>
/// The compiler copies these constants into each assembly that uses them, so changing a value means
/// rebuilding those assemblies as well as matching the level data.
/// </summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string Player = "Player";
    public const string Armoury = "Armoury";
    public const string Head = "Head";
    public const string Flesh = "Flesh";
    public const string Finish = "Finish";
    public const string Killed = "Killed";
    public const string Guard = "Guard";
    /// <summary>
    /// Starts in lower case, unlike the other tags here; under an exact comparison "Tank" does not
    /// match it.
    /// </summary>
    public const string Tank = "tank";
    public const string Medic = "Medic";
    public const string Enemy = "Enemy";
    public const string MainCamera = "MainCamera";
    public const string Metal = "Metal";
    public const string Wood = "Wood";
    public const string Glass = "Glass";
    public const string Water = "Water";
}

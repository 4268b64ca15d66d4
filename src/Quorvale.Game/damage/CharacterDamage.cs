// CharacterDamage — an enemy's hit points, death and the level's kill count.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;
using Quorvale.Game.Package;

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

    public AI? AIComponent;
    public RemoveBody? RemoveBodyComponent;
    public float hitPoints = 100f;
    public float initialHitPoints;
    public Prefab? deadReplacement;
    public AudioClip? dieSound;
    public bool notParent;
    public bool removeBody;
    public float bodyStayTime = 15f;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public Transform? myTransform;
    public Transform? dead;
    public int raymask = 1 << 9;
    public GameObject? camera;
    public bool abc;
    public List<GameObject> SOl = new();

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer) =>
        throw new NotImplementedException();
}

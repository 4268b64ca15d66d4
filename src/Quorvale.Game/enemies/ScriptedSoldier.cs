// ScriptedSoldier — the simple enemy that walks a closed loop of four waypoints and waits at each one.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

/// <summary>
/// The patrol the two scripted variants share: walk a → b → c → d → a, at least 11 s a leg, and the first steps of a
/// death. The variants differ only in how they take a hit (<see cref="BulletHit"/>). They see nothing, carry no gun
/// and are no part of the level's kill count.
/// </summary>
public abstract class ScriptedSoldier : GameBehaviour
{
    /// <summary>The dwell timer a leg starts with; arrivals count only once it is down to <see cref="ArriveBelow"/>.</summary>
    public const float LegDelay = 12f, ArriveBelow = 1f;
    /// <summary>Set at death: it keeps the arrival checks off for what is left of the object's life.</summary>
    public const float DeadDelay = 30f;
    /// <summary>A dead soldier lingers this long before its object goes (a tank longer: <see cref="SoldiersAI.TankRemoveDelay"/>).</summary>
    public const float RemoveDelay = 0.1f;
    /// <summary>How near (in x and in z, bounds included) counts as at a waypoint.</summary>
    public const float Reach = 1f;
    /// <summary>Share of the way to its facing a soldier turns per second.</summary>
    public const float TurnRate = 3f;

    public GameObject? pointa, pointb, pointc, pointd;
    /// <summary>The current leg: the waypoint being walked to. None set once dead.</summary>
    public bool Pa, Pb, Pc, Pd;
    public float health = 100f;
    public Vector3 target;
    public Quaternion targetrotation = Quaternion.Identity;
    public Vector3 target1;
    public Quaternion targetrotation1 = Quaternion.Identity;
    public Vector3 target2;
    public Quaternion targetrotation2 = Quaternion.Identity;
    public Vector3 target3;
    public Quaternion targetrotation3 = Quaternion.Identity;
    public float speed;
    public float delay;
    public AudioClip? BlastSound;
    public Prefab? DestroyEffect;
    public GameObject? Bonus_Score;

    /// <summary>How the soldier looks walking and dying; optional, the rules above run without it.</summary>
    public ScriptedSoldierLook? Look;

    protected AudioSource? voice;

    public override void Awake()
    {
        voice = GetComponent<AudioSource>();
        Look ??= GetComponent<ScriptedSoldierLook>();
    }

    public override void Start()
    {
        Pa = true;
        delay = LegDelay;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        delay -= dt;

        if (Pa) Walk(pointa, ref target, ref targetrotation, dt);
        else if (Pb) Walk(pointb, ref target1, ref targetrotation1, dt);
        else if (Pc) Walk(pointc, ref target2, ref targetrotation2, dt);
        else if (Pd) Walk(pointd, ref target3, ref targetrotation3, dt);

        // Only the first check asks for the current leg: passing near b on the way to a cuts the loop short.
        if (Pa && delay <= ArriveBelow && Near(pointa)) { delay = LegDelay; SetLeg(false, true, false, false); }
        if (delay <= ArriveBelow && Near(pointb)) { delay = LegDelay; SetLeg(false, false, true, false); }
        if (delay <= ArriveBelow && Near(pointc)) { delay = LegDelay; SetLeg(false, false, false, true); }
        if (delay <= ArriveBelow && Near(pointd)) { delay = LegDelay; SetLeg(true, false, false, false); }
    }

    /// <summary>A hit from the player's weapon: the variant's own health and death rules.</summary>
    public abstract void BulletHit(float damage);

    /// <summary>The leg being walked, 0 to 3 for a to d; −1 once dead.</summary>
    public int Leg => Pa ? 0 : Pb ? 1 : Pc ? 2 : Pd ? 3 : -1;

    /// <summary>The first steps of every death: stand still, for good.</summary>
    protected void StopForGood()
    {
        speed = 0f;
        delay = DeadDelay;
        SetLeg(false, false, false, false);
        Look?.Died();
    }

    /// <summary>Removes the soldier shortly and leaves the effect of its death where it stood.</summary>
    protected void RemoveLeavingEffect(float effectLife)
    {
        Destroy(gameObject, RemoveDelay);
        if (DestroyEffect is not null)
        {
            var fx = Instantiate(DestroyEffect, transform.position, Quaternion.Identity);
            Destroy(fx, effectLife);
        }
    }

    protected void PlayBlast()
    {
        if (voice is not null && BlastSound is not null) voice.PlayOneShot(BlastSound, 1f);
    }

    protected void ShowBonus() => Bonus_Score?.SetActive(true);

    void Walk(GameObject? point, ref Vector3 goal, ref Quaternion facing, float dt)
    {
        if (point is null) return;
        var t = transform;
        Vector3 p = point.transform.position;
        Vector3 own = t.position;
        goal = p;
        facing = Quat.LookRotation(p - own, Vector3.UnitY);
        t.rotation = Quat.Slerp(t.rotation, facing, TurnRate * dt);
        t.position = Vec3.MoveTowards(own, p, speed * dt);
    }

    bool Near(GameObject? point)
    {
        if (point is null) return false;
        Vector3 p = point.transform.position, own = transform.position;
        return own.X >= p.X - Reach && own.X <= p.X + Reach && own.Z >= p.Z - Reach && own.Z <= p.Z + Reach;
    }

    void SetLeg(bool a, bool b, bool c, bool d)
    {
        Pa = a;
        Pb = b;
        Pc = c;
        Pd = d;
    }
}

// CharacterDamage — an enemy's hit points, death and the level's kill count.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;
using Quorvale.Game.Flow;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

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

    /// <summary>Slowest time scale the final kill may set: a zero would freeze the game for good.</summary>
    const float SlowestFinalScale = 0.0001f;

    static readonly List<GameObject> alerted = new(32);
    static readonly List<Rigidbody> bodies = new(16);

    public override void OnEnable()
    {
        myTransform = transform;
        AIComponent = GetComponent<AI>();
        flinch = GetComponent<HitFlinch>();
        initialHitPoints = hitPoints;
    }

    public override void Start() => abc = true;

    /// <summary>The tank switch-on: in the tank levels, with two kills left, the tank's gun joins in with its widest range.</summary>
    public override void Update()
    {
        int level = UIManager.levelnum;
        // Level 20 asks each enemy once; levels 5, 10 and 15 switch it on again every frame.
        bool tankLevel = level == 5 || level == 10 || level == 15 || (level == 20 && abc);
        if (!tankLevel || deathcount != 2) return;
        var tank = GameObject.FindWithTag(Tags.Tank);
        if (tank is null) return;
        var emplacement = tank.GetComponent<LookPlayer>();
        if (emplacement is not null) emplacement.enabled = true;
        abc = false;
        rangeincrerase = true;
    }

    HitFlinch? flinch;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        // Dead or dying: no hit counts any more, not even for the bookkeeping below.
        if (hitPoints <= 0f) return;

        var ai = AIComponent;
        // The ratio is the one from before this hit.
        if (ai is not null && !ai.damaged && hitPoints / initialHitPoints < 0.65f && attacker is not null)
        {
            if (isPlayer)
            {
                if (!ai.ignoreFriendlyFire) TurnOnPlayer(ai);
            }
            else
            {
                ai.target = attacker;
                ai.TargetAIComponent = attacker.GetComponent<AI>();
                if (ai.TargetAIComponent is not null) ai.targetEyeHeight = ai.TargetAIComponent.eyeHeight;
            }
            // Blocked by ignoreFriendlyFire or not, this was the one retarget by damage.
            ai.damaged = true;
        }

        hitPoints = MathF.Max(hitPoints - damage, 0f);
        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        if (ai is not null) ai.attackedTime = Time.time;

        if (hitPoints <= 0f) Invoke(nameof(Die), 0f);
        else flinch?.Hit(attackDir);
    }

    static void TurnOnPlayer(AI ai)
    {
        var player = ai.playerObj;
        if (player is not null) ai.target = player.transform;
        var walker = ai.FPSWalker ?? player?.GetComponent<FPSRigidBodyWalker>();
        if (walker?.capsule is { } capsule) ai.targetEyeHeight = 0.25f * capsule.height;
        ai.playerAttacked = true;
        ai.TargetAIComponent = null;
    }

    /// <summary>The death: reached only through the delayed call that the killing hit schedules.</summary>
    public void Die()
    {
        var me = myTransform ?? transform;
        gameObject.tag = Tags.Finish;
        if (SOl.Count > 0 && SOl[0] is not null) SOl[0].SetActive(true);
        if (WeaponBehavior.BodyShot) killed = true;
        if (dieSound is not null) PlayAudioAtPos.instance?.PlayClipAt(dieSound, me.position, 1f, 1f, 1f);

        var ai = AIComponent;
        if (ai is not null)
        {
            ai.NPCRegistryComponent?.UnregisterNPC(ai);
            if (ai.spawned && ai.NPCSpawnerComponent is not null) ai.NPCSpawnerComponent.UnregisterSpawnedNPC(ai);
            ai.agent?.Stop();
            ai.StopAllCoroutines();
            // Nothing of the soldier's mind or gun runs on after death, whether or not a ragdoll replaces it.
            ai.enabled = false;
        }
        var gun = GetComponent<NPCAttack>();
        if (gun is not null) gun.enabled = false;

        if (deadReplacement is not null)
        {
            dead = Instantiate(deadReplacement, me.position, me.rotation).transform;
            RemoveBodyComponent = dead.gameObject.GetComponent<RemoveBody>();
            CopyTransformsRecurse(me, dead);
            PushBody(me, dead);
            if (RemoveBodyComponent is not null)
            {
                if (removeBody)
                {
                    RemoveBodyComponent.enabled = true;
                    RemoveBodyComponent.bodyStayTime = bodyStayTime;
                }
                else RemoveBodyComponent.enabled = false;
            }
            var gone = notParent && me.parent is not null ? me.parent.gameObject : gameObject;
            Destroy(gone);
        }

        deathcount--;
        AlertSurvivors(Tags.Killed);
        AlertSurvivors(Tags.Guard);

        if (deathcount == 0)
        {
            Time.timeScale = MathF.Max(0.2f * Time.smoothDeltaTime, SlowestFinalScale);
            // The player's bullet-time easing brings the slow motion back to normal speed in a couple of seconds.
            FPSPlayer.bulletTimeActive = true;
            if (camera is not null)
            {
                if (me.childCount > 1)
                {
                    var view = me.GetChild(1);
                    camera.transform.position = view.position;
                    camera.transform.rotation = view.rotation;
                }
                FinalKillView.Focus = ChestOf(dead ?? me);
                camera.SetActive(true);
            }
            LC = true;
        }
    }

    /// <summary>The death push: the swept body when the shot had a sideways component, else every "Chest".</summary>
    void PushBody(Transform me, Transform body)
    {
        Vector3 dir = attackDir2;
        // A zero x skips the sweep outright: its result would not be used.
        if (dir.X != 0f && Physics.SphereCast(attackerPos2, 0.2f, dir, out RaycastHit hit, 750f, raymask) && hit.rigidbody is not null)
        {
            hit.rigidbody.AddForce(dir * 10f, ForceMode.Impulse);
            return;
        }
        Vector3 away = Vec3.Normalized(me.position - attackerPos2) * 10f;
        bodies.Clear();
        body.gameObject.GetComponentsInChildren(bodies, true);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].gameObject.name == Ragdoll.Chest) bodies[i].AddForce(away, ForceMode.Impulse);
        bodies.Clear();
    }

    static void AlertSurvivors(string tag)
    {
        alerted.Clear();
        GameObject.FindGameObjectsWithTag(tag, alerted);
        for (int i = 0; i < alerted.Count; i++)
        {
            var ai = alerted[i].GetComponent<AI>();
            if (ai is null) continue;
            ai.listenRange = 2000f;
            ai.shootRange = 2000f;
            ai.attackRange = 2000f;
        }
        alerted.Clear();
    }

    static Transform ChestOf(Transform body) => body.FindDeep(Ragdoll.Chest) ?? body;

    /// <summary>
    /// Gives <paramref name="dst"/> the world pose of <paramref name="src"/>, then does the same for each child of
    /// <paramref name="dst"/> and the child of <paramref name="src"/> of the same name; unmatched children keep their pose.
    /// </summary>
    public void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.position = src.position;
        dst.rotation = src.rotation;
        for (int i = 0; i < dst.childCount; i++)
        {
            var child = dst.GetChild(i);
            var match = ChildNamed(src, child.gameObject.name);
            if (match is not null) CopyTransformsRecurse(match, child);
        }
    }

    static Transform? ChildNamed(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
        }
        return null;
    }
}

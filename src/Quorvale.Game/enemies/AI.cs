// AI — an enemy soldier's mind: set-up, registration, perception, movement and the watch/patrol/attack routines.
using System.Collections;
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Damage;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Enemies;

public partial class AI : GameBehaviour
{
    public bool spawned;
    public GameObject? playerObj;
    public Transform? playerTransform;
    public GameObject? NPCMgrObj;
    public GameObject? weaponObj;
    public FPSRigidBodyWalker? FPSWalker;
    public NPCAttack? NPCAttackComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public WeaponBehavior? WeaponBehaviorComponent;
    public CharacterDamage? TargetCharacterDamageComponent;
    public NPCSpawner? NPCSpawnerComponent;
    public NPCRegistry? NPCRegistryComponent;
    public AI? TargetAIComponent;
    public NavMeshAgent? agent;
    public CapsuleCollider? capsule;
    public Animation? AnimationComponent;
    public Animator? AnimatorComponent;
    public float animSpeed;
    public bool useAnimator;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1f;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    public float walkAnimSpeed = 1f;
    public float runAnimSpeed = 1f;
    public float speedAmt = 1f;
    public float rotationSpeed = 5f;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    /// <summary>Game time of the latest hit; starts long past so a fresh level does not count as "just hit".</summary>
    public float attackedTime = -100f;
    public Transform? myTransform;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool countBackwards;
    public float pickNextWaypointDistance = 2f;
    public Vector3 startPosition;
    public AudioSource? footStepsFx;
    public List<AudioClip>? footSteps;
    public float walkStepTime = 1f;
    public float runStepTime = 1f;
    public float stepInterval;
    public float stepTime;
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float shootAnimSpeed = 1f;
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    public float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;
    public Transform? target;
    public Collider? targetCol;
    public float targetRadius;
    public float attackTime = -16f;
    public bool attackFinished = true;
    public bool turning;
    public float targetDistance;
    public Vector3 targetDirection;
    public RaycastHit[] hits = new RaycastHit[32];
    public bool sightBlocked;
    public float targetEyeHeight;
    public bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool damaged;
    public bool damagedState;
    public int searchMask;

    /// <summary>The attack routine is running (read-outs and benchmarks; the routines keep no other state).</summary>
    public bool attacking { get; internal set; }

    /// <summary>Sight layers: scenery, the player, enemies, breakables and the player's lean collider.</summary>
    public const int SearchLayers = (1 << 10) | (1 << 11) | (1 << 13) | (1 << 19) | (1 << 20);

    public const string NavmeshMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    const string PlayerName = "FPS Player";
    const string ManagerName = "NPC Manager";

    // The player's root object, looked up again only once it is gone.
    GameObject? playerRoot;
    AnimationState? walkState, runState;

    /// <summary>Entries of <see cref="hits"/> filled by the last sight sweep.</summary>
    public int hitCount;

    public override void Awake() => PrepareRoutines();

    public override void OnEnable()
    {
        myTransform = transform;
        startPosition = myTransform.position;
        timeout = 0f;
        capsule = GetComponent<CapsuleCollider>();

        // One footstep source per soldier: a re-enable keeps the one it added the first time.
        if (footStepsFx is null || footStepsFx.IsDestroyed)
        {
            footStepsFx = gameObject.AddComponent<AudioSource>();
            footStepsFx.playOnAwake = false;
        }
        footStepsFx.spatialBlend = 1f;
        footStepsFx.volume = 1f;
        footStepsFx.pitch = 1f;
        footStepsFx.dopplerLevel = 0f;
        footStepsFx.bypassEffects = true;
        footStepsFx.bypassListenerEffects = true;
        footStepsFx.bypassReverbZones = true;
        footStepsFx.maxDistance = 10f;
        footStepsFx.rolloffMode = AudioRolloffMode.Linear;

        searchMask = SearchLayers;

        if (objectWithAnims is null || objectWithAnims.IsDestroyed) objectWithAnims = myTransform;
        if (useAnimator)
        {
            AnimatorComponent = objectWithAnims.GetComponent<Animator>();
        }
        else
        {
            AnimationComponent = objectWithAnims.GetComponent<Animation>();
            var anim = AnimationComponent;
            if (anim is not null)
            {
                anim.wrapMode = WrapMode.Loop;
                var shoot = anim["shoot"];
                if (shoot is not null) { shoot.wrapMode = WrapMode.Once; shoot.speed = shootAnimSpeed; }
                var idle = anim["idle"];
                if (idle is not null) idle.layer = -1;
                walkState = anim["walk"];
                if (walkState is not null) { walkState.layer = -1; walkState.speed = walkAnimSpeed; }
                runState = anim["run"];
                if (runState is not null) { runState.layer = -1; runState.speed = runAnimSpeed; }
                anim.Stop();
            }
        }

        var kick = Camera.main?.GetComponent<CameraKick>();
        playerObj = kick?.playerObj;
        playerTransform = playerObj?.transform;
        PlayerWeaponsComponent = kick?.weaponObj?.GetComponentInChildren<PlayerWeapons>();
        FPSWalker = playerObj?.GetComponent<FPSRigidBodyWalker>();

        NPCAttackComponent = GetComponent<NPCAttack>();
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.speed = runSpeed;
            agent.acceleration = 60f;
            if (capsule is not null) agent.radius = capsule.radius;
        }

        if (capsule is not null) pickNextWaypointDistance = 1.25f * capsule.height;
        attackRangeAmt = attackRange;

        IdlePose();

        if (!spawned) StartCoroutine(SpawnNPC());
    }

    public override void OnDisable()
    {
        // The routines stopped with the component; their "running" flags must not outlive them,
        // or a re-enabled soldier would never turn or fire again.
        turning = false;
        attackFinished = true;
        attacking = false;
    }

    public override void Start()
    {
        NPCMgrObj = GameObject.Find(ManagerName);
        NPCRegistryComponent = NPCMgrObj?.GetComponent<NPCRegistry>();
        if (Rng.value > randomSpawnChance)
        {
            Destroy(gameObject);
            return;
        }
        NPCRegistryComponent?.RegisterNPC(this);
    }

    public override void Update()
    {
        if (playerRoot is null || playerRoot.IsDestroyed) playerRoot = GameObject.Find(PlayerName);
        target = playerRoot?.transform;
    }

    public override void LateUpdate()
    {
        // The gait clips follow the agent's real ground speed so the feet stay planted; which clip plays
        // is still SetSpeed's choice.
        if (useAnimator || agent is null || (walkState is null && runState is null)) return;
        Vector3 v = agent.velocity;
        float ground = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        if (walkState is not null) walkState.speed = walkAnimSpeed * ground / SoldierAnimations.WalkSpeed;
        if (runState is not null) runState.speed = runAnimSpeed * ground / SoldierAnimations.RunSpeed;
    }

    public override void OnDestroy()
    {
        // A soldier removed without dying (spawn draw, level unload) leaves the rolls too.
        NPCRegistryComponent?.UnregisterNPC(this);
        NPCSpawnerComponent?.UnregisterSpawnedNPC(this);
    }

    /// <summary>Stands the soldier in its idle pose: the animator's "Idle" state or the "idle" clip.</summary>
    void IdlePose()
    {
        if (useAnimator)
        {
            if (AnimatorComponent is null) return;
            AnimatorComponent.SetBool("Idle", true);
            AnimatorComponent.SetBool("Walk", false);
            AnimatorComponent.SetBool("Run", false);
        }
        else
        {
            AnimationComponent?.CrossFade("idle", 0.3f);
        }
    }

    /// <summary>Turns the soldier on the player: the player becomes the target, aimed at a quarter of its capsule up.</summary>
    void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = PlayerEyeHeight;
    }

    float PlayerEyeHeight => FPSWalker?.capsule is { } c ? 0.25f * c.height : 0f;

    Vector3 EyePoint => myTransform!.position + myTransform.up * eyeHeight;

    bool IsPlayerTarget => target is not null && ReferenceEquals(target, playerTransform);

    Transform? LeanPoint => FPSWalker?.leanObj?.transform;
}

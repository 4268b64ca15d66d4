// AI — an enemy soldier's mind: set-up, registration, perception, movement and the watch/patrol/attack routines.
using System.Collections;
using System.Numerics;
using Quorvale.Platform;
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

    /// <summary>Sight layers: scenery, the player, enemies, breakables and the player's lean collider.</summary>
    public const int SearchLayers = (1 << 10) | (1 << 11) | (1 << 13) | (1 << 19) | (1 << 20);

    public const string NavmeshMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    public IEnumerator SpawnNPC() => throw new NotImplementedException();
    public IEnumerator StandWatch() => throw new NotImplementedException();
    public IEnumerator Patrol() => throw new NotImplementedException();
    public IEnumerator AttackTarget() => throw new NotImplementedException();
    public IEnumerator Shoot() => throw new NotImplementedException();
    public bool CanSeeTarget() => throw new NotImplementedException();
    public void SearchTarget(Vector3 position) => throw new NotImplementedException();
    public void MoveTowards(Vector3 position) => throw new NotImplementedException();
    public IEnumerator RotateTowards(Vector3 position) => throw new NotImplementedException();
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber) => throw new NotImplementedException();
    public void SetSpeed(float speed) => throw new NotImplementedException();
    public IEnumerator PlayFootSteps() => throw new NotImplementedException();
}

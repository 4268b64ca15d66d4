// AI.Routines — the soldier's behaviour over time: spawn, stand watch, patrol, attack and the timed shot.
using System.Collections;
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public partial class AI
{
    // Waits are cached per soldier: dozens of soldiers run these routines for the whole level.
    readonly WaitForSeconds waitOneSecond = new(1f);
    readonly WaitForFixedUpdate waitPhysicsStep = new();
    readonly WaitForSeconds waitDelayShoot = new(0f), waitShotPause = new(0f);
    // The first watch or patrol wait after spawning is this much longer, so that the once-a-second passes of
    // soldiers spawned together do not all land on the same frame.
    readonly WaitForSeconds staggerWait = new(0f);
    bool staggerPending;

    SpawnRoutine? spawnRoutine;
    FootstepsRoutine? footstepsRoutine;
    WatchRoutine? watchRoutine;
    PatrolRoutine? patrolRoutine;
    AttackRoutine? attackRoutine;
    ShootRoutine? shootRoutine;

    /// <summary>One second after it starts: strands the soldier off the mesh, or sends it hunting, patrolling or watching.</summary>
    public IEnumerator SpawnNPC()
    {
        spawnRoutine ??= new SpawnRoutine(this);
        spawnRoutine.Reset();
        return spawnRoutine;
    }

    /// <summary>The end of <see cref="SpawnNPC"/>, after its one-second wait.</summary>
    void Arrive()
    {
        // The spawner runs this on itself; the soldier may have been removed by its spawn draw meanwhile.
        if (IsDestroyed || !isActiveAndEnabled) return;
        if (agent is null || !agent.isOnNavMesh)
        {
            Log.Write(NavmeshMessage);
            return;
        }
        StartCoroutine(PlayFootSteps());
        if (huntPlayer)
        {
            factionNum = 2;
            TargetPlayer();
            if (target != null) lastVisibleTargetPosition = target.position + target.up * targetEyeHeight;
            attackRange = 2048f;
            StartCoroutine(AttackTarget());
            speedAmt = runSpeed;
            if (target != null) MoveTowards(target.position);
            return;
        }
        staggerWait.seconds = 1f + Rng.value;
        staggerPending = true;
        var points = waypointGroup?.wayPoints;
        if (points is not null && firstWaypoint - 1 >= 0 && firstWaypoint - 1 < points.Count)
        {
            curWayPoint = points[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.position;
            MoveTowards(startPosition);
            StartCoroutine(Patrol());
            return;
        }
        MoveTowards(startPosition);
        StartCoroutine(StandWatch());
    }

    /// <summary>
    /// Builds the soldier's routines and their handles once, when it is made: a pooled soldier switched on in play
    /// then starts them without allocating.
    /// </summary>
    void PrepareRoutines()
    {
        PrepareRoutine(SpawnNPC());
        PrepareRoutine(PlayFootSteps());
        PrepareRoutine(StandWatch());
        PrepareRoutine(Patrol());
        PrepareRoutine(AttackTarget());
        PrepareRoutine(Shoot());
        PrepareRoutine(RotateTowards(Vector3.Zero));
    }

    /// <summary>Once a second: attack what it perceives, else ask the registry for a target and keep to its post.</summary>
    public IEnumerator StandWatch()
    {
        watchRoutine ??= new WatchRoutine(this);
        watchRoutine.Reset();
        return watchRoutine;
    }

    /// <summary>Once a second: walk the route from waypoint to waypoint, attacking what it perceives.</summary>
    public IEnumerator Patrol()
    {
        patrolRoutine ??= new PatrolRoutine(this);
        patrolRoutine.Reset();
        return patrolRoutine;
    }

    /// <summary>Every physics step until death: aim, fire, hold, chase or give up on the target.</summary>
    public IEnumerator AttackTarget()
    {
        attackRoutine ??= new AttackRoutine(this);
        attackRoutine.Reset();
        return attackRoutine;
    }

    /// <summary>One shot: the shooting animation, the wind-up, the weapon's fire and the pause after it.</summary>
    public IEnumerator Shoot()
    {
        shootRoutine ??= new ShootRoutine(this);
        shootRoutine.Reset();
        return shootRoutine;
    }

    /// <summary>The attack distance in force: three times the base range for 6 s after a hit.</summary>
    void RefreshAttackRange()
    {
        if (huntPlayer) return;
        attackRangeAmt = Time.time < attackedTime + 6f ? 3f * attackRange : attackRange;
    }

    /// <summary>The wait after a watch or patrol pass: 1 s, the first one after spawning staggered.</summary>
    YieldInstruction PassWait()
    {
        if (!staggerPending) return waitOneSecond;
        staggerPending = false;
        return staggerWait;
    }

    // The routines below are hand-written state machines so that each soldier reuses one object per routine
    // instead of allocating a compiler iterator at every restart. Each has a step number; MoveNext runs from
    // that step up to the next wait, sets Current to the wait and returns true, or returns false at the end.

    /// <summary>What every reusable routine of a soldier shares: its soldier, its step and the wait it is on.</summary>
    abstract class Routine(AI ai) : IEnumerator
    {
        protected readonly AI ai = ai;
        protected int step;

        public object? Current { get; private set; }
        public void Reset() { step = 0; Current = null; }
        public abstract bool MoveNext();

        /// <summary>Waits on <paramref name="wait"/> and resumes at step <paramref name="next"/>.</summary>
        protected bool Wait(object? wait, int next)
        {
            Current = wait;
            step = next;
            return true;
        }
    }

    /// <summary>The spawn routine, <see cref="SpawnNPC"/>: one second's wait, then <see cref="Arrive"/>.</summary>
    sealed class SpawnRoutine(AI ai) : Routine(ai)
    {
        public override bool MoveNext()
        {
            if (step == 0) return Wait(ai.waitOneSecond, 1);
            if (step == 1)
            {
                step = 2;
                ai.Arrive();
            }
            return false;
        }
    }

    /// <summary>The footstep routine, <see cref="PlayFootSteps"/>: one pass a frame for the rest of the soldier's life.</summary>
    sealed class FootstepsRoutine(AI ai) : Routine(ai)
    {
        public override bool MoveNext()
        {
            ai.FootstepPass();
            return Wait(null, 0);
        }
    }

    /// <summary>The watch routine, <see cref="StandWatch"/>.</summary>
    sealed class WatchRoutine(AI ai) : Routine(ai)
    {

        public override bool MoveNext()
        {
            if (step == 0)
            {
                ai.RefreshAttackRange();
                if ((ai.target != null && ai.CanSeeTarget()) || ai.heardPlayer)
                {
                    return Wait(ai.StartCoroutine(ai.AttackTarget()), 1);
                }
                ai.NPCRegistryComponent?.FindClosestTarget(ai.gameObject, ai.attackRangeAmt, ai.factionNum);
            }
            // Step 1 resumes here once the attack has finished (it never does before death).
            if (ai.attackTime < Time.time)
            {
                Vector3 me = ai.myTransform!.position;
                if (Vector3.Distance(ai.startPosition, me) > ai.pickNextWaypointDistance)
                {
                    ai.speedAmt = ai.walkSpeed;
                    ai.MoveTowards(ai.startPosition);
                }
                else
                {
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    ai.IdlePose();
                }
            }
            return Wait(ai.PassWait(), 0);
        }
    }

    /// <summary>The patrol routine, <see cref="Patrol"/>.</summary>
    sealed class PatrolRoutine(AI ai) : Routine(ai)
    {
        Vector3 p;

        public override bool MoveNext()
        {
            if (step == 0)
            {
                var group = ai.waypointGroup;
                if (ai.curWayPoint == null || group == null)
                {
                    ai.StartCoroutine(ai.StandWatch());
                    return false;
                }
                var points = group.wayPoints;
                p = ai.curWayPoint.position;
                float d = Vector3.Distance(p, ai.myTransform!.position);
                int i = points.IndexOf(ai.curWayPoint);
                bool there = d < ai.pickNextWaypointDistance;
                if (ai.patrolOnce && i == points.Count - 1)
                {
                    if (there) return StopAtPost(ai);
                }
                else if (there)
                {
                    if (points.Count == 1) return StopAtPost(ai);
                    ai.curWayPoint = ai.PickNextWaypoint(ai.curWayPoint, i);
                    // A spawned soldier runs to its first waypoint and walks from there on.
                    if (ai.spawned) ai.walkOnPatrol = true;
                }
                ai.RefreshAttackRange();
                if ((ai.target != null && ai.CanSeeTarget()) || ai.heardPlayer)
                {
                    return Wait(ai.StartCoroutine(ai.AttackTarget()), 1);
                }
                ai.NPCRegistryComponent?.FindClosestTarget(ai.gameObject, ai.attackRangeAmt, ai.factionNum);
                if (ai.attackTime < Time.time)
                {
                    ai.speedAmt = ai.walkOnPatrol ? ai.walkSpeed : ai.runSpeed;
                    // Towards the waypoint of this pass: one just reached is visited once more.
                    ai.MoveTowards(p);
                }
            }
            return Wait(ai.PassWait(), 0);
        }

        bool StopAtPost(AI ai)
        {
            ai.speedAmt = 0f;
            ai.startPosition = p;
            ai.StartCoroutine(ai.StandWatch());
            return false;
        }
    }

    /// <summary>The attack routine, <see cref="AttackTarget"/>: one pass per physics step, with up to two one-frame waits inside.</summary>
    sealed class AttackRoutine(AI ai) : Routine(ai)
    {
        // Pivot-to-pivot distance to the target, fixed for the whole pass.
        float d;

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.attacking = true;
                    d = ai.target != null ? Vector3.Distance(ai.myTransform!.position, ai.target.position) : float.PositiveInfinity;
                    if (d > ai.attackRangeAmt && !ai.huntPlayer)
                    {
                        ai.speedAmt = ai.walkSpeed;
                        return Wait(null, 1);
                    }
                    goto case 1;
                case 1:
                    if (ai.huntPlayer)
                    {
                        ai.speedAmt = ai.runSpeed;
                        if (ai.target != null) ai.MoveTowards(ai.target.position);
                    }
                    if (d > ai.attackRangeAmt && !ai.huntPlayer)
                    {
                        ai.speedAmt = ai.walkSpeed;
                        return Wait(null, 2);
                    }
                    goto case 2;
                case 2:
                    return Sense(ai);
                default:
                    // After the shot or the give-up frame: the pass ends with the physics-step wait.
                    return Wait(ai.waitPhysicsStep, 0);
            }
        }

        bool Sense(AI ai)
        {
            float now = Time.time;
            if (ai.pursueTarget && ai.LeanPoint is { } lean) ai.lastVisibleTargetPosition = lean.position;
            else if (!ai.pursueTarget && ai.target != null)
                ai.lastVisibleTargetPosition = ai.target.position + ai.target.up * ai.targetEyeHeight;

            if (!ai.huntPlayer && ai.heardPlayer && ai.target is not null && ReferenceEquals(ai.target, ai.playerTransform)
                && d > ai.shootRange)
            {
                ai.speedAmt = ai.runSpeed;
                ai.SearchTarget(ai.lastVisibleTargetPosition);
            }

            if (ai.CanSeeTarget())
            {
                ai.timeout = now + 10f;
                if (d <= ai.shootRange)
                {
                    if (!ai.turning) ai.StartCoroutine(ai.RotateTowards(ai.lastVisibleTargetPosition));
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    if (ai.agent is not null) ai.agent.speed = 0f;
                }
                if (d > ai.shootRange && !ai.huntPlayer) ai.SearchTarget(ai.lastVisibleTargetPosition);
                ai.speedAmt = ai.runSpeed;

                Transform me = ai.myTransform!;
                Vector3 toAim = ai.lastVisibleTargetPosition - (me.position + me.up * ai.eyeHeight);
                toAim.Y = 0f;
                float a = Vec3.Angle(me.forward, toAim);
                if (d < ai.shootRange && a < ai.shootAngle)
                {
                    if (ai.attackFinished) return Wait(ai.StartCoroutine(ai.Shoot()), 3);
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    ai.agent?.Stop();
                }
            }
            else if (!ai.huntPlayer && ai.attackFinished)
            {
                if (ai.timeout > now)
                {
                    ai.speedAmt = ai.runSpeed;
                    ai.SetSpeed(ai.runSpeed);
                    ai.SearchTarget(ai.lastVisibleTargetPosition);
                }
                else
                {
                    // Given up: stand where it is and forget the shot it heard.
                    ai.heardPlayer = false;
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    ai.agent?.Stop();
                    ai.targetCol = null;
                    return Wait(null, 3);
                }
            }
            return Wait(ai.waitPhysicsStep, 0);
        }
    }

    /// <summary>The shot routine, <see cref="Shoot"/>.</summary>
    sealed class ShootRoutine(AI ai) : Routine(ai)
    {

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    ai.attackFinished = false;
                    if (ai.useAnimator) ai.AnimatorComponent?.CrossFade("Attack", 0.1f, -1, 0f);
                    else ai.AnimationComponent?.CrossFade("shoot", 0.3f);
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    ai.agent?.Stop();
                    ai.waitDelayShoot.seconds = ai.delayShootTime;
                    return Wait(ai.waitDelayShoot, 1);
                case 1:
                {
                    ai.NPCAttackComponent?.Fire();
                    ai.attackTime = Time.time + 2f;
                    float pause = Rng.Range(ai.shotDuration, ai.shotDuration + 0.75f) + ai.delayShootTime;
                    if (!ai.useAnimator && ai.AnimationComponent?["shoot"] is { } shot) pause += shot.length;
                    ai.waitShotPause.seconds = pause;
                    return Wait(ai.waitShotPause, 2);
                }
                case 2:
                    ai.attackFinished = true;
                    Wait(null, 3);
                    return false;
                default:
                    return false;
            }
        }
    }
}

// DemoSoldiers — the demo's animated soldiers: agents that walk the field, and the exhibit that idles, walks, runs and shoots.
using System.Numerics;
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Game.Scenes;

/// <summary>Footsteps on the gait clips' foot plants: the left foot lands at the start of a cycle, the right half-way.</summary>
internal struct StepClock
{
    float lastPhase;
    bool primed;

    /// <summary>True on the frame a foot lands, given the clip's normalised time.</summary>
    public bool Landed(float normalizedTime)
    {
        float phase = normalizedTime - MathF.Floor(normalizedTime);
        bool landed = primed && (phase < lastPhase || (lastPhase < 0.5f && phase >= 0.5f));
        lastPhase = phase;
        primed = true;
        return landed;
    }

    public void Reset() => primed = false;
}

/// <summary>An agent soldier: plays idle, walk or run at the speed it really moves, so its feet hold the ground.</summary>
public sealed class DemoWalker : GameBehaviour
{
    /// <summary>Seconds a sent agent stands where it was sent before it wanders again.</summary>
    public const float StayAfterOrder = 10f;

    public bool running;
    public int seed;

    NavMeshAgent agent = null!;
    Animation anim = null!;
    AudioSource audioSource = null!;
    AnimationState walkState = null!, runState = null!;
    string playing = "";
    StepClock steps;
    float waitUntil;
    float orderedUntil;
    Vector3 goal;
    RandomSource random = null!;

    /// <summary>The path to the current goal, planned when the goal is set (the debug view draws it).</summary>
    public readonly NavMeshPath path = new();
    public readonly Vector3[] corners = new Vector3[64];
    public int cornerCount { get; private set; }
    public NavMeshAgent Agent => agent;
    public Vector3 Goal => goal;
    public bool Moving => agent.velocity.LengthSquared() > 0.02f;

    public override void Awake()
    {
        agent = GetComponent<NavMeshAgent>()!;
        anim = GetComponent<Animation>()!;
        audioSource = GetComponent<AudioSource>()!;
        walkState = anim[SoldierAnimations.Walk]!;
        runState = anim[SoldierAnimations.Run]!;
        random = new RandomSource(1000 + seed);
        waitUntil = 0.5f + seed * 0.7f;
    }

    public void GoTo(Vector3 point, bool ordered)
    {
        goal = point;
        if (ordered) orderedUntil = float.PositiveInfinity;
        agent.SetDestination(point);
        cornerCount = NavMesh.CalculatePath(agent.nextPosition, point, path) ? path.GetCornersNonAlloc(corners) : 0;
    }

    public override void Update()
    {
        if (!agent.isOnNavMesh) return;
        bool there = !agent.hasPath || agent.remainingDistance < 0.25f;
        if (there && orderedUntil == float.PositiveInfinity) orderedUntil = Time.time + StayAfterOrder;
        if (there && cornerCount > 0 && Time.time >= orderedUntil) cornerCount = 0;
        // Free agents wander the field; sent ones stand a moment where they were sent first.
        if (there && Time.time >= waitUntil && Time.time >= orderedUntil)
        {
            var p = new Vector3(random.Range(DemoScene.FieldMin.X, DemoScene.FieldMax.X), 0f, random.Range(DemoScene.FieldMin.Y, DemoScene.FieldMax.Y));
            p.Y = transform.position.Y;
            if (NavMesh.SamplePosition(p, out NavMeshHit hit, 3f)) GoTo(hit.position, ordered: false);
            waitUntil = Time.time + random.Range(1.5f, 4f);
        }
    }

    public override void LateUpdate()
    {
        // The agent moved this frame (before LateUpdate); the clip follows its real ground speed.
        Vector3 v = agent.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        string want = speed < 0.12f ? SoldierAnimations.Idle : running ? SoldierAnimations.Run : SoldierAnimations.Walk;
        if (!ReferenceEquals(want, playing))
        {
            anim.CrossFade(want, 0.25f);
            playing = want;
            steps.Reset();
        }
        walkState.speed = speed / SoldierAnimations.WalkSpeed;
        runState.speed = speed / SoldierAnimations.RunSpeed;
        var gait = running ? runState : walkState;
        if (gait.weight > 0.5f && steps.Landed(gait.normalizedTime))
            audioSource.PlayOneShot(SoundBank.Shared.Step("soil", random.Value()), running ? 0.7f : 0.5f);
    }
}

/// <summary>The exhibit soldier: keys 1–4 and the panel switch its clip with cross-fades; it fires with flash and sound.</summary>
public sealed class DemoShowcase : GameBehaviour
{
    public enum Mode { Idle, Walk, Run, Shoot }

    const float Fade = 0.3f;
    /// <summary>Aiming, the shot comes every this many seconds: the clip goes back to just before its recoil.</summary>
    const float ShotInterval = 0.6f;
    const float FlashTime = 0.06f;

    public MeshRenderer[] flash = [];

    Animation anim = null!;
    AudioSource audioSource = null!;
    AnimationState walkState = null!, runState = null!, shootState = null!;
    StepClock steps;
    float flashOff;
    bool firedThisCycle;
    RandomSource random = null!;

    public Mode mode { get; private set; }
    public int shots { get; private set; }
    public int footsteps { get; private set; }
    /// <summary>Called when the mode changes (the panel marks the current button).</summary>
    public event Action<Mode>? modeChanged;

    public override void Awake()
    {
        anim = GetComponent<Animation>()!;
        audioSource = GetComponent<AudioSource>()!;
        walkState = anim[SoldierAnimations.Walk]!;
        runState = anim[SoldierAnimations.Run]!;
        shootState = anim[SoldierAnimations.Shoot]!;
        // Held at the end instead of stopping, so the aim stays up between shots.
        shootState.wrapMode = WrapMode.ClampForever;
        random = new RandomSource(77);
    }

    public override void Start()
    {
        SetFlash(false);
        Play(Mode.Walk);
    }

    public void Play(Mode m)
    {
        if (m == mode && anim.isPlaying) return;
        mode = m;
        string clip = m switch
        {
            Mode.Walk => SoldierAnimations.Walk,
            Mode.Run => SoldierAnimations.Run,
            Mode.Shoot => SoldierAnimations.Shoot,
            _ => SoldierAnimations.Idle,
        };
        if (m == Mode.Shoot)
        {
            shootState.time = 0f;
            firedThisCycle = false;
        }
        anim.CrossFade(clip, Fade);
        steps.Reset();
        modeChanged?.Invoke(m);
    }

    public override void LateUpdate()
    {
        float now = Time.time;
        if (flashOff > 0f && now >= flashOff)
        {
            flashOff = 0f;
            SetFlash(false);
        }
        switch (mode)
        {
            case Mode.Walk or Mode.Run:
            {
                var gait = mode == Mode.Walk ? walkState : runState;
                if (gait.weight > 0.5f && steps.Landed(gait.normalizedTime))
                {
                    footsteps++;
                    audioSource.PlayOneShot(SoundBank.Shared.Step("soil", random.Value()), mode == Mode.Run ? 0.8f : 0.6f);
                }
                break;
            }
            case Mode.Shoot:
                if (!firedThisCycle && shootState.time >= SoldierAnimations.ShootRecoilTime)
                {
                    firedThisCycle = true;
                    Fire();
                }
                // Back to the raised aim just before the recoil, for the next shot.
                if (shootState.time >= SoldierAnimations.ShootRecoilTime + ShotInterval - 0.1f)
                {
                    shootState.time = SoldierAnimations.ShootRecoilTime - 0.1f;
                    firedThisCycle = false;
                }
                break;
        }
    }

    void Fire()
    {
        shots++;
        audioSource.PlayOneShot(SoundBank.Shared.RifleShot, 0.9f);
        SetFlash(true);
        flashOff = Time.time + FlashTime;
    }

    void SetFlash(bool on)
    {
        for (int i = 0; i < flash.Length; i++) flash[i].enabled = on;
    }
}

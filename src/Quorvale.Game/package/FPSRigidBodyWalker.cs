// FPSRigidBodyWalker — the player's body: walking, sprinting, crouching, going prone, leaning, jumping, landing,
// climbing ladders and fall damage, on a physics capsule whose collider is the one enemies see and shoot.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

public class FPSRigidBodyWalker : GameBehaviour
{
    // Speeds, metres per second.
    public float walkSpeed = 4f;
    public float sprintSpeed = 7f;
    public float crouchSpeed = 2f;
    public float proneSpeed = 1f;
    /// <summary>Share of the speed kept while aiming through the sights.</summary>
    public float zoomSpeedAmt = 0.5f;
    /// <summary>Share of the speed kept walking backwards.</summary>
    public float backwardSpeedAmt = 0.85f;
    /// <summary>How fast the body reaches its speed on the ground, and how much of that it has in the air.</summary>
    public float acceleration = 40f;
    public float airControl = 0.2f;
    /// <summary>Upward speed of a jump (about 1 m high).</summary>
    public float jumpSpeed = 4.5f;
    /// <summary>Steepest ground the player stands on, in degrees.</summary>
    public float slopeLimit = 50f;

    // Body.
    public float standHeight = 2f;
    public float crouchHeight = 1.2f;
    public float proneHeight = 0.8f;
    public float radius = 0.4f;
    /// <summary>Eye heights above the feet.</summary>
    public float standEye = 1.7f, crouchEye = 1.05f, proneEye = 0.45f;
    /// <summary>Extra standing height: taller bodies see and reach further.</summary>
    public float playerHeightMod;

    // Lean.
    /// <summary>How far the head moves sideways at full lean, and the lean amount there (the camera rolls 3° per unit).</summary>
    public float leanDistance = 0.45f;
    public float leanMax = 3f;
    public float leanSpeed = 5f;

    // Falls.
    /// <summary>Falls shorter than this do no harm; every metre beyond costs <see cref="fallDamageMultiplier"/> hit points.</summary>
    public float fallDamageThreshold = 4.5f;
    public float fallDamageMultiplier = 15f;

    // Head bob.
    public float bobAmount = 0.04f;
    public float bobStride = 1.7f;
    /// <summary>The view bobs with the stride (a player's setting).</summary>
    public bool headBob = true;

    /// <summary>Crouch and sprint act while held, or switch on and off with each press (stored settings).</summary>
    public bool crouchToggle, sprintToggle;
    public const string CrouchToggleKey = "toggleCrouch";
    public const string SprintToggleKey = "toggleSprint";

    // References.
    public CapsuleCollider? capsule;
    public Rigidbody? RigidbodyComponent;
    /// <summary>The object that holds the player in a level; none in our scenes.</summary>
    public GameObject? mainObj;
    public GameObject? leanObj;
    public Collider? leanCol;
    public InputControl? InputComponent;
    public FPSPlayer? FPSPlayerComponent;
    public CameraKick? CameraKickComponent;
    /// <summary>Where footsteps play; none keeps the walker silent.</summary>
    public AudioSource? footsteps;
    public float footstepVolume = 0.35f;
    /// <summary>The ground's footstep set: "soil", "sand", "snow" or "hard".</summary>
    public string surface = "soil";

    // State other components read.
    public float inputX, inputY;
    public bool grounded, jumping, crouched, prone, proneMove;
    public bool sprintActive, canRun, cancelSprint;
    public bool holdingObject, holdingBreath, drowning, lowerGunForSwim;
    /// <summary>Climbing a ladder or ledge: the weapon is put away.</summary>
    public bool hideWeapon, climbing;
    /// <summary>Set by the aiming component while the player aims: the body slows down.</summary>
    public bool zoomSpeed;
    /// <summary>Signed lean amount (right positive), 0 when upright; and the head's sideways offset in metres.</summary>
    public float leanAmt, leanPos;
    /// <summary>Metres fallen in the current fall; 0 on the ground.</summary>
    public float fallingDistance;
    /// <summary>Set on the step the body lands, until it leaves the ground again.</summary>
    public bool landState;
    public Vector3 groundNormal = Vector3.UnitY;

    int ignoreMask;
    float airTop;
    bool sprintToggled, crouchHeldLast;
    float eyeHeight, bobPhase, bobWeight;
    int climbVolumes;
    // A press is seen in a frame, the jump happens on the next physics step.
    bool jumpQueued;
    float jumpQueuedAt;
    ClimbVolume? climbVolume;

    public float standHalf => (standHeight + playerHeightMod) * 0.5f;
    /// <summary>The current body height for the posture.</summary>
    public float postureHeight => prone ? proneHeight : crouched ? crouchHeight : standHeight + playerHeightMod;
    float postureEye => prone ? proneEye : crouched ? crouchEye : standEye + playerHeightMod;

    public override void Awake()
    {
        capsule ??= GetComponent<CapsuleCollider>();
        RigidbodyComponent ??= GetComponent<Rigidbody>();
        InputComponent ??= GetComponent<InputControl>();
        FPSPlayerComponent ??= GetComponent<FPSPlayer>();
        if (RigidbodyComponent is not null) RigidbodyComponent.freezeRotation = true;
        crouchToggle = Prefs.GetInt(CrouchToggleKey, 0) >= 2;
        sprintToggle = Prefs.GetInt(SprintToggleKey, 0) >= 2;
        // The ground probe must not find the player's own body or head.
        // Nor a water surface: the player wades through it.
        ignoreMask = ~((1 << Layers.Player) | (1 << Layers.Lean) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Weapon) | (1 << Layers.Water));
        // The lean head sits inside the body: the two must never push each other apart.
        Physics.IgnoreLayerCollision(Layers.Player, Layers.Lean);
        eyeHeight = postureEye;
        ApplyCapsule();
    }

    public override void Start()
    {
        // Levels give the start as a point on the ground; the body stands on it.
        var p = transform.position;
        if (Physics.Raycast(p + Vector3.UnitY * 1.5f, -Vector3.UnitY, out var hit, 4f, ignoreMask))
            p.Y = hit.point.Y + standHalf + 0.02f;
        else
            p.Y += standHalf;
        transform.position = p;
        airTop = p.Y;
        if (RigidbodyComponent is not null) RigidbodyComponent.velocity = Vector3.Zero;
    }

    public override void Update()
    {
        SyncLeanCollider();
        var input = InputComponent;
        bool alive = FPSPlayerComponent is null || FPSPlayerComponent.hitPoints >= 1f;
        if (input is null || !alive || Time.timeScale <= 0f)
        {
            if (!alive) { inputX = inputY = 0f; sprintActive = canRun = false; }
            return;
        }
        inputX = input.moveX;
        inputY = input.moveY;

        // Postures: crouch and prone presses switch between standing, crouching and lying.
        if (crouchToggle)
        {
            if (input.crouchPress) SetPosture(!crouched, false);
        }
        else
        {
            if (input.crouchHold != crouchHeldLast) SetPosture(input.crouchHold, false);
            crouchHeldLast = input.crouchHold;
        }
        if (input.pronePress || input.xboxDpadUpPress) SetPosture(false, !prone);
        if (input.jumpPress)
        {
            // Jump first stands the player up.
            if (crouched || prone) SetPosture(false, false);
            else { jumpQueued = true; jumpQueuedAt = Time.time; }
        }

        // Sprint: only forward, only upright, only while not aiming.
        bool sprintInput;
        if (sprintToggle)
        {
            if (input.sprintPress) sprintToggled = !sprintToggled;
            sprintInput = sprintToggled;
        }
        else sprintInput = input.sprintHold;
        if (!sprintInput) cancelSprint = false;
        if (sprintInput && (crouched || prone) && input.sprintPress) SetPosture(false, false);
        sprintActive = sprintInput && !cancelSprint && !crouched && !prone && !zoomSpeed && !climbing && inputY > 0.1f;
        if (!sprintActive && sprintToggle && inputY <= 0.1f) sprintToggled = false;
        canRun = sprintActive && grounded;
        proneMove = prone && (MathF.Abs(inputX) > 0.1f || MathF.Abs(inputY) > 0.1f);

        // Lean only while standing or crouched and not sprinting.
        float leanTarget = 0f;
        if (!prone && !sprintActive && !climbing)
            leanTarget = (input.leanRightHold ? leanMax : 0f) - (input.leanLeftHold ? leanMax : 0f);
        leanAmt = Mathf.MoveTowards(leanAmt, leanTarget, leanSpeed * leanMax * Time.deltaTime);
        if (MathF.Abs(leanAmt) < 0.001f) leanAmt = 0f;
        leanPos = leanAmt / leanMax * leanDistance;

        UpdateHead();
    }

    void Footstep()
    {
        if (footsteps is null || prone) return;
        float vol = footstepVolume * (sprintActive ? 1.4f : crouched ? 0.5f : 1f);
        footsteps.PlayOneShot(Art.SoundBank.Shared.Step(surface, Rng.value), vol);
    }

    /// <summary>Goes to a posture if there is room to (standing up under a roof does nothing).</summary>
    public void SetPosture(bool crouch, bool lie)
    {
        if (lie) crouch = false;
        float newHeight = lie ? proneHeight : crouch ? crouchHeight : standHeight + playerHeightMod;
        if (newHeight > postureHeight + 0.01f && !RoomAbove(newHeight)) return;
        crouched = crouch;
        prone = lie;
        if (crouched || prone) sprintToggled = false;
        ApplyCapsule();
    }

    bool RoomAbove(float height)
    {
        var feet = transform.position - Vector3.UnitY * standHalf;
        var from = feet + Vector3.UnitY * (postureHeight - radius);
        float need = height - postureHeight;
        return !Physics.SphereCast(from, radius * 0.9f, Vector3.UnitY, out _, need + 0.05f, ignoreMask);
    }

    /// <summary>The capsule keeps its feet where standing feet are, so a posture change never lifts or drops the body.</summary>
    internal void ApplyCapsule()
    {
        if (capsule is null) return;
        float h = postureHeight;
        capsule.radius = radius;
        capsule.height = h;
        capsule.center = new Vector3(0f, h * 0.5f - standHalf, 0f);
    }

    /// <summary>
    /// Upright, the lean head sits inside the body and would stand in every soldier's line of sight to it:
    /// it takes part only while the player really leans out.
    /// </summary>
    void SyncLeanCollider()
    {
        if (leanCol is null) return;
        bool leaning = MathF.Abs(leanAmt) >= 0.1f;
        if (leanCol.enabled != leaning) leanCol.enabled = leaning;
    }

    /// <summary>Eye height, lean point and head bob, handed to the camera.</summary>
    void UpdateHead()
    {
        float dt = Time.deltaTime;
        eyeHeight = Mathf.MoveTowards(eyeHeight, postureEye, 3.5f * dt);
        var v = RigidbodyComponent?.velocity ?? Vector3.Zero;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        bool bobbing = grounded && speed > 0.5f && !zoomSpeed;
        bobWeight = Mathf.MoveTowards(bobWeight, bobbing ? 1f : 0f, 4f * dt);
        float before = bobPhase;
        bobPhase += speed * dt * MathF.PI / bobStride;
        // A footfall at each low point of the bob.
        if (bobbing && MathF.Floor(before / MathF.PI) != MathF.Floor(bobPhase / MathF.PI)) Footstep();
        if (bobPhase > MathF.Tau * 64f) bobPhase -= MathF.Tau * 64f;
        float amount = (headBob ? bobAmount : 0f) * bobWeight * (sprintActive ? 1.5f : crouched ? 0.6f : prone ? 0.3f : 1f);
        float bobY = -MathF.Abs(MathF.Sin(bobPhase)) * amount;
        float bobX = MathF.Sin(bobPhase) * amount * 0.5f;

        float eyeOffset = eyeHeight - standHalf;
        if (leanObj is not null) leanObj.transform.localPosition = new Vector3(leanPos, eyeOffset, 0f);
        SyncLeanCollider();
        if (CameraKickComponent is not null)
        {
            CameraKickComponent.dampOriginX = bobX;
            CameraKickComponent.dampOriginY = eyeOffset + bobY;
            // The camera takes bob angles as a rate against its return to rest: scaled so the tilt itself stays small.
            float rate = dt * CameraKickComponent.returnSpeed;
            CameraKickComponent.bobAngles = new Vector3(bobY * 15f * rate, 0f, bobX * 15f * rate);
        }
    }

    public override void FixedUpdate()
    {
        var rb = RigidbodyComponent;
        if (rb is null) return;
        float dt = Time.fixedDeltaTime;
        bool wasGrounded = grounded;
        ProbeGround();

        var v = rb.velocity;
        bool alive = FPSPlayerComponent is null || FPSPlayerComponent.hitPoints >= 1f;
        float ix = alive ? inputX : 0f, iy = alive ? inputY : 0f;

        // On a ladder, unless stepping back off it at the bottom.
        if (climbing && climbVolume is not null && !(grounded && iy < -0.1f))
        {
            rb.useGravity = false;
            hideWeapon = true;
            var pos = transform.position;
            var box = climbVolume.GetComponent<Collider>()!.bounds;
            // Held on the ladder's line: only its top lets the body off forwards.
            var toLine = new Vector3(box.center.X - pos.X, 0f, box.center.Z - pos.Z) * 4f;
            var want = Vector3.UnitY * (iy * climbVolume.climbSpeed) + toLine + transform.right * (ix * 0.5f);
            float feet = pos.Y - standHalf;
            if (iy > 0.1f && feet > box.max.Y - 0.8f) want += transform.forward * 1.5f;
            rb.velocity = want;
            fallingDistance = 0f;
            airTop = pos.Y;
            jumping = false;
            if (TakeJump())
            {
                LeaveClimb();
                rb.velocity = -transform.forward * 3f + Vector3.UnitY * 2f;
            }
            return;
        }
        rb.useGravity = true;
        hideWeapon = false;

        // Landing and falling.
        if (grounded)
        {
            if (!wasGrounded)
            {
                float fell = airTop - transform.position.Y;
                landState = true;
                jumping = false;
                if (fell > fallDamageThreshold && FPSPlayerComponent is not null)
                    FPSPlayerComponent.ApplyDamage((fell - fallDamageThreshold) * fallDamageMultiplier);
            }
            fallingDistance = 0f;
            airTop = transform.position.Y;
        }
        else
        {
            landState = false;
            if (transform.position.Y > airTop) airTop = transform.position.Y;
            fallingDistance = MathF.Max(0f, airTop - transform.position.Y);
        }

        // Wanted horizontal velocity.
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        if (zoomSpeed) speed *= zoomSpeedAmt;
        var move = new Vector2(ix, iy);
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        if (move.Y < 0f) speed *= backwardSpeedAmt;
        var fwd = transform.forward; fwd.Y = 0f;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        var want2 = (right * move.X + fwd * move.Y) * speed;

        var horiz = new Vector3(v.X, 0f, v.Z);
        float accel = (grounded ? acceleration : acceleration * airControl) * dt;
        if (!grounded && want2.LengthSquared() < 1e-4f) accel = 0f; // keep momentum in the air
        horiz = Vec3.MoveTowards(horiz, want2, accel);
        float vy = v.Y;

        if (grounded && !jumping)
        {
            // Follow the slope down instead of skipping off it, and do not slide while standing.
            var along = Vec3.ProjectOnPlane(horiz, groundNormal);
            vy = along.Y < 0f ? MathF.Min(vy, along.Y) : MathF.Min(vy, MathF.Max(along.Y, 0f));
            if (TakeJump() && alive && !prone && !crouched)
            {
                vy = jumpSpeed;
                jumping = true;
                grounded = false;
                landState = false;
            }
        }
        rb.velocity = new Vector3(horiz.X, vy, horiz.Z);
    }

    bool TakeJump()
    {
        if (!jumpQueued) return false;
        jumpQueued = false;
        // A press made in the air long before landing is not a jump.
        return Time.time - jumpQueuedAt < 0.25f;
    }

    const float skin = 0.08f;

    void ProbeGround()
    {
        var feet = transform.position - Vector3.UnitY * standHalf;
        float r = radius * 0.9f;
        var from = feet + Vector3.UnitY * (r + 0.2f);
        grounded = false;
        // A rising jump has left the ground even if the ground is still within reach.
        if (jumping && RigidbodyComponent is { velocity.Y: > 0.5f }) return;
        if (!Physics.SphereCast(from, r, -Vector3.UnitY, out var hit, 0.2f + skin + 0.1f, ignoreMask)) return;
        if (hit.normal == Vector3.Zero) { grounded = true; groundNormal = Vector3.UnitY; return; }
        if (hit.normal.Y < MathF.Cos(slopeLimit * Mathf.Deg2Rad)) return;
        if (hit.distance > 0.2f + skin) return;
        grounded = true;
        groundNormal = hit.normal;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var cv = other.GetComponent<ClimbVolume>();
        if (cv is null) return;
        climbVolumes++;
        climbVolume = cv;
        climbing = true;
        hideWeapon = true;
        if (crouched || prone) SetPosture(false, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<ClimbVolume>() is null) return;
        if (--climbVolumes > 0) return;
        // Out over the top of a ladder: a small hop forward lands the body on the ledge.
        bool overTop = climbing && inputY > 0.1f && transform.position.Y > other.bounds.center.Y;
        LeaveClimb();
        if (overTop && RigidbodyComponent is not null)
            RigidbodyComponent.velocity = transform.forward * 2.5f + Vector3.UnitY * 1.5f;
    }

    void LeaveClimb()
    {
        climbVolumes = 0;
        climbVolume = null;
        climbing = false;
        hideWeapon = false;
        if (RigidbodyComponent is not null) RigidbodyComponent.useGravity = true;
    }
}

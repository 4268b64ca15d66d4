// Ironsights — aiming through the sights: the zoom input, the field of view, look sensitivity and the weapon's hand pose.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

public class Ironsights : GameBehaviour
{
    public enum ZoomMode { hold = 0, toggle = 1, both = 2 }

    /// <summary>Stored choice of the zoom mode (0 hold, 1 toggle, 2 both).</summary>
    public const string ZoomModeKey = "zoomMode";

    public ZoomMode zoomMode = ZoomMode.both;
    public float defaultFov = 75f, sprintFov = 85f, weaponCamFovDiff = 20f;
    public float nextFov = 75f, newFov = 75f;
    public float FovSmoothSpeed = 0.15f;
    public float dampFOV;
    public bool reloading;
    public AudioClip? sightsUpSnd, sightsDownSnd;
    public bool zoomSfxState = true;

    /// <summary>The slot in hand and its weapon (set on every switch).</summary>
    public Transform? gun;
    public GameObject? gunObj;
    public WeaponBehavior? WeaponBehaviorComponent;
    /// <summary>Vertical offset of the weapon while a switch lowers it.</summary>
    public float switchMove;
    /// <summary>The landing dip's share for the weapon (written by the camera motion).</summary>
    public float jumpAmt;
    public float walkStrafeRoll = 1f, sprintStrafeRoll = 2f;

    /// <summary>Where the slot sits in the hands, from the hip and when aiming (relative to the eye).</summary>
    public Vector3 hipPosition = new(0.2f, -0.21f, 0.66f), zoomPosition = new(0f, -0.085f, 0.3f);
    /// <summary>At the hip the muzzle turns in towards the view's centre by this much (degrees); aiming straightens it.</summary>
    public float hipYaw = -6f;
    public float bobSpeed = 9f, bobAmount = 0.012f;
    public float swayAmount = 0.5f;

    public Camera? mainCamera, weaponCamera;
    public FPSPlayer? FPSPlayerComponent;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public InputControl? InputComponent;
    public PlayerWeapons? PlayerWeaponsComponent;
    public SmoothMouseLook? MouseLookComponent;
    public AudioSource? aSource;

    /// <summary>Aiming applies this frame (the field of view is moving to the weapon's zoom view).</summary>
    public bool aiming { get; private set; }

    /// <summary>The drift of the aim through a sniper scope and the held breath (Sprint) that steadies it.</summary>
    public readonly ScopeSway scopeSway = new();
    /// <summary>Looking through a sniper rifle's scope this frame.</summary>
    public bool scoped { get; private set; }
    /// <summary>Slots from this one on are the sniper rifles.</summary>
    public const int FirstSniperSlot = 9;
    // The part of the drift already laid on the look, taken back as the drift moves on.
    Vector2 swayApplied;

    Vector3 gunVelocity;
    float bobPhase, hipTurn = 1f;
    Vector2 sway;

    /// <summary>The player's field of view (vertical degrees) sets the normal and sprint views; the scopes keep their own.</summary>
    public void ApplyViewSettings(float fov)
    {
        bool atNormal = nextFov == defaultFov;
        defaultFov = fov;
        sprintFov = fov + Flow.GameSettings.SprintFovExtra;
        if (atNormal) nextFov = fov;
    }

    public override void Start()
    {
        FPSPlayerComponent ??= GetComponent<FPSPlayer>();
        FPSWalkerComponent ??= GetComponent<FPSRigidBodyWalker>();
        InputComponent ??= GetComponent<InputControl>();
        mainCamera ??= Camera.main;
        MouseLookComponent ??= mainCamera?.GetComponent<SmoothMouseLook>();
        PlayerWeaponsComponent ??= FindObjectOfType<PlayerWeapons>();
        zoomMode = Flow.GameSettings.AimMode;
        ApplyViewSettings(Flow.GameSettings.VerticalFov(Flow.GameSettings.Fov));
        if (aSource is null)
        {
            aSource = gameObject.AddComponent<AudioSource>();
            aSource.spatialBlend = 0f;
            aSource.playOnAwake = false;
        }
        if (mainCamera is not null) newFov = nextFov = mainCamera.fieldOfView = defaultFov;
    }

    public override void FixedUpdate()
    {
        var player = FPSPlayerComponent;
        if (player is null) return;
        var walker = FPSWalkerComponent;
        var w = WeaponBehaviorComponent;
        bool held = InputComponent is not null && InputComponent.zoomHold && w is not null && w.canZoom && !reloading
                    && (walker is null || (!walker.proneMove && !walker.hideWeapon));
        player.ZoomInput(held, walker is not null && walker.proneMove);
    }

    public override void Update()
    {
        var player = FPSPlayerComponent;
        if (player is not null) player.zoomDelay = FPSPlayer.ZoomDelayFor(zoomMode);
        float dt = Time.deltaTime;
        if (Time.timeScale <= 0f || dt <= 0f) return;

        if (mainCamera is not null)
        {
            float before = mainCamera.fieldOfView;
            newFov = Mathf.SmoothDamp(before, nextFov, ref dampFOV, FovSmoothSpeed, dt);
            if (weaponCamera is not null) weaponCamera.fieldOfView = before - weaponCamFovDiff;
            mainCamera.fieldOfView = newFov;
        }

        var w = WeaponBehaviorComponent;
        var walker = FPSWalkerComponent;
        var pw = PlayerWeaponsComponent;
        var look = MouseLookComponent;
        float now = Time.time;
        aiming = player is not null && w is not null && player.zoomed && player.hitPoints > 1f
                 && now > (pw?.switchTime ?? 0f) + w.readyTime
                 && !reloading
                 && w.SprintPose < 0.35f
                 && ((pw?.currentWeapon ?? 0) == 0 || w.reloadLastStartTime + w.reloadLastTime < now);
        if (aiming)
        {
            FovSmoothSpeed = 0.09f;
            nextFov = w!.zoomFOV;
            if (look is not null) look.sensitivityAmt = look.sensitivity * w.zoomSensitivity * look.zoomSensitivity;
            if (walker is not null) walker.zoomSpeed = true;
            if (zoomSfxState && !w.unarmed && w.meleeSwingDelay == 0f)
            {
                PlaySight(sightsUpSnd);
                zoomSfxState = false;
            }
        }
        else
        {
            FovSmoothSpeed = 0.18f;
            bool sprintView = walker is not null && walker.sprintActive && walker.inputY > 0f && !walker.prone && !reloading;
            nextFov = sprintView ? sprintFov : defaultFov;
            if (walker is not null) walker.zoomSpeed = false;
            if (look is not null) look.sensitivityAmt = look.sensitivity;
            if (!zoomSfxState && w is not null && !w.unarmed && w.meleeSwingDelay == 0f)
            {
                PlaySight(sightsDownSnd);
                zoomSfxState = true;
            }
        }

        Sway(dt);
        PoseGun(dt);
    }

    // The drift moves the look itself, so the shots follow the reticle; only the change since last frame is laid on.
    void Sway(float dt)
    {
        var walker = FPSWalkerComponent;
        scoped = aiming && (PlayerWeaponsComponent?.currentWeapon ?? 0) >= FirstSniperSlot;
        bool moving = walker is not null && walker.grounded && (walker.inputX != 0f || walker.inputY != 0f);
        var o = scopeSway.Step(dt, scoped, moving, InputComponent is not null && InputComponent.sprintHold);
        var look = MouseLookComponent;
        if (look is null) return;
        Vector2 d = o - swayApplied;
        swayApplied = o;
        look.rotationX += d.X;
        look.rotationY += d.Y;
    }

    void PlaySight(AudioClip? clip)
    {
        if (clip is null || aSource is null) return;
        aSource.pitch = Time.timeScale;
        aSource.PlayOneShot(clip, 1f);
    }

    // The hands: hip or sights, a walking bob, a sway against the look, and the switch and landing dips.
    void PoseGun(float dt)
    {
        if (gun is null) return;
        var walker = FPSWalkerComponent;
        bool moving = walker is not null && walker.grounded && (walker.inputX != 0f || walker.inputY != 0f);
        float bobScale = aiming ? 0.15f : walker is not null && walker.sprintActive ? 1.8f : 1f;
        if (moving) bobPhase += dt * bobSpeed * (walker!.sprintActive ? 1.4f : 1f);
        else bobPhase = Mathf.MoveTowards(bobPhase, MathF.Round(bobPhase / MathF.PI) * MathF.PI, dt * 4f);
        float amp = moving ? bobAmount * bobScale : 0f;
        var bob = new Vector3(MathF.Sin(bobPhase) * amp, -MathF.Abs(MathF.Cos(bobPhase)) * amp, 0f);

        Vector2 look = InputComponent is not null ? Input.mouseDelta : Vector2.Zero;
        sway = Vector2.Lerp(sway, new Vector2(Mathf.Clamp(look.X * 0.02f, -1f, 1f), Mathf.Clamp(look.Y * 0.02f, -1f, 1f)), dt * 8f);
        float swayScale = aiming ? 0.2f : 1f;

        Vector3 hands = aiming ? zoomPosition : hipPosition;
        if (aiming && WeaponBehaviorComponent is { } w) hands.Y = -w.sightHeight;
        // The reload tilts the weapon down; the hands come up a little so the magazine change stays in view.
        if (reloading) hands += new Vector3(-0.04f, 0.08f, -0.06f);
        Vector3 target = hands + bob + new Vector3(-sway.X * 0.01f * swayScale, -sway.Y * 0.01f * swayScale, 0f)
                         + new Vector3(0f, switchMove * 0.5f - jumpAmt, 0f);
        gun.localPosition = Vec3.SmoothDamp(gun.localPosition, target, ref gunVelocity, aiming ? 0.05f : 0.09f, dt);
        hipTurn = Mathf.MoveTowards(hipTurn, aiming ? 0f : 1f, dt * 6f);
        gun.localRotation = Quat.Euler(sway.Y * swayAmount * swayScale, -sway.X * swayAmount * swayScale + hipYaw * hipTurn,
            sway.X * swayAmount * 2f * swayScale);
    }
}

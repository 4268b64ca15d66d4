// CameraKick — places the player's camera on the smoothed player position every frame and composes its rotation
// from head bob, animated kicks, leaning and strafing roll; adds the landing dip the weapon follows.
// Enemies find the player and the armoury through it.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;

namespace Quorvale.Game.Player;

public class CameraKick : GameBehaviour
{
    /// <summary>The weapon slot in hand (written by the armoury).</summary>
    public GameObject? gun;
    public GameObject? playerObj;
    /// <summary>The player's weapons root.</summary>
    public GameObject? weaponObj;
    public Transform? myTransform;
    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public Ironsights? IronsightsComponent;
    /// <summary>The camera's own animations ("CameraSwitch" and the like) that drive the kick rates.</summary>
    public Animation? AnimationComponent;

    /// <summary>Kick rates of the camera's animations, degrees per second.</summary>
    public float CameraYawAmt, CameraPitchAmt, CameraRollAmt;
    /// <summary>Head-bob angles, written by the walker's head bob.</summary>
    public Vector3 bobAngles;
    public float returnSpeed = 4f;

    public bool landState;
    public float landStartTime, landElapsedTime;
    public float landTime = 0.35f;
    public float landAmt = 20f;
    public float landValue;
    /// <summary>The landing dip scaled for the weapon.</summary>
    public float gunDown;
    /// <summary>The weapon's share of the landing dip, as the aiming component takes it.</summary>
    public float jumpAmt;

    /// <summary>Sideways and vertical camera offsets from the walker's head (bob and eye height).</summary>
    public float dampOriginX, dampOriginY;
    public Vector3 tempLerpPos;
    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;
    public Transform? playerObjTransform, mainCameraTransform;
    public bool leanState;
    public Vector3 targetPos;
    public float strafeRollAmt;

    /// <summary>Strafe roll while walking and while sprinting when there is no aiming component.</summary>
    public float walkStrafeRoll = 1f, sprintStrafeRoll = 2f;

    bool anchored;

    public override void Awake()
    {
        myTransform = transform;
        mainCameraTransform = transform;
        if (playerObj is not null)
        {
            playerObjTransform = playerObj.transform;
            FPSWalkerComponent ??= playerObj.GetComponent<FPSRigidBodyWalker>();
            FPSPlayerComponent ??= playerObj.GetComponent<FPSPlayer>();
            IronsightsComponent ??= playerObj.GetComponent<Ironsights>();
        }
        AnimationComponent ??= GetComponent<Animation>();
    }

    public override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (Time.timeScale <= 0f || dt <= 0f || myTransform is null || playerObjTransform is null) return;
        var walker = FPSWalkerComponent;
        float now = Time.time;

        // 1. No camera animation is playing: no animated kick.
        if (AnimationComponent is null || !AnimationComponent.isPlaying) CameraYawAmt = CameraPitchAmt = CameraRollAmt = 0f;

        // 2. Smoothing time: looser while the player moves on its own, tight when carried by something else.
        bool free = FPSPlayerComponent is null || FPSPlayerComponent.removePrefabRoot
            ? playerObjTransform.parent is null
            : walker?.mainObj is not null && ReferenceEquals(playerObjTransform.parent, walker.mainObj.transform);
        lerpSpeedAmt = Mathf.MoveTowards(lerpSpeedAmt, free ? camSmoothSpeed : 0.025f, dt);

        // 3. Anchor.
        var right = playerObjTransform.right;
        targetPos = playerObjTransform.position + right * (walker?.leanPos ?? 0f);
        if (!anchored)
        {
            // The first frame starts on the player, not from the world origin.
            tempLerpPos = targetPos;
            anchored = true;
        }
        tempLerpPos = Vec3.SmoothDamp(tempLerpPos, targetPos, ref dampVel, lerpSpeedAmt, dt);

        // 4. Place the rig.
        var pos = tempLerpPos + right * dampOriginX + new Vector3(0f, dampOriginY, 0f);
        var parent = myTransform.parent;
        if (parent is not null) parent.position = pos;
        myTransform.position = pos;

        // 5, 6.
        returnSpeed = Time.timeSinceLevelLoad < 1f ? 32f : 4f;
        var sights = IronsightsComponent;
        bool sprinting = walker is not null && walker.sprintActive;
        strafeRollAmt = sights is not null
            ? (sprinting ? sights.sprintStrafeRoll : sights.walkStrafeRoll)
            : (sprinting ? sprintStrafeRoll : walkStrafeRoll);

        // 7, 8. Back toward rest, then bob, kicks, lean and strafe roll on top.
        myTransform.localRotation = Quat.Slerp(myTransform.localRotation, Quaternion.Identity, dt * returnSpeed);
        var e = myTransform.localEulerAngles;
        float lean = walker?.leanAmt ?? 0f, strafe = walker?.inputX ?? 0f;
        myTransform.localEulerAngles = new Vector3(
            e.X - bobAngles.X + CameraPitchAmt * dt * 75f,
            e.Y + bobAngles.Y + CameraYawAmt * dt * 75f,
            e.Z - bobAngles.Z + CameraRollAmt * dt * 75f + lean * -3f * dt * returnSpeed - strafe * strafeRollAmt * dt * returnSpeed);

        // 9. Landing: each touch-down starts one dip; the dip re-arms only in the air after it has run. The
        // elapsed time is read before a touch-down restarts it, so the dip begins on the next frame.
        landElapsedTime = now - landStartTime;
        bool onGround = walker is null || (walker.fallingDistance < 1.25f && !walker.jumping);
        if (onGround)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && landElapsedTime >= landTime) landState = false;

        // 10, 11. The dip falls for the first half and rises for the second.
        if (landElapsedTime < landTime)
        {
            if (landElapsedTime > landTime * 0.5f) landValue += landAmt * dt;
            else landValue -= landAmt * dt;
        }
        else landValue = 0f;
        bool zoomed = FPSPlayerComponent is not null && FPSPlayerComponent.zoomed;
        gunDown = jumpAmt = landValue / (zoomed ? 192f : 96f);
        if (sights is not null) sights.jumpAmt = gunDown;
    }
}

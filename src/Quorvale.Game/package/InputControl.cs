// InputControl — the player's controls for this frame, read once from the named actions so every player component sees the same presses.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class InputControl : GameBehaviour
{
    // Held states.
    public bool fireHold, zoomHold, sprintHold, crouchHold, proneHold, jumpHold, leanLeftHold, leanRightHold, useHold;

    // Pressed this frame.
    public bool firePress, zoomPress, reloadPress, jumpPress, crouchPress, pronePress, sprintPress, usePress;
    public bool dropPress, holsterPress, selectNextPress, selectPrevPress, pausePress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press,
        selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press;

    /// <summary>The wheel this frame: above 0 for the next weapon, below 0 for the previous.</summary>
    public float mouseWheel;

    /// <summary>Movement: strafe (-1 left, +1 right) and walk (-1 back, +1 forward).</summary>
    public float moveX, moveY;

    /// <summary>Look movement this frame (mouse and right stick), in the look axes' units.</summary>
    public float lookX, lookY;

    // A pad's d-pad and face buttons, pressed this frame; all false without a pad.
    public bool xboxDpadUpPress, xboxDpadDownPress, xboxDpadLeftPress, xboxDpadRightPress;
    public bool xboxAPress, xboxBPress, xboxXPress, xboxYPress, xboxStartPress;

    // A mouse button already down when play starts or resumes was pressed for a panel (Restart, Resume, Start
    // mission): it neither fires nor aims until it has been let go, or the new level began aimed or firing.
    bool fireArmed, zoomArmed;

    static readonly string[] weaponActions =
        ["Weapon 1", "Weapon 2", "Weapon 3", "Weapon 4", "Weapon 5", "Weapon 6", "Weapon 7", "Weapon 8", "Weapon 9"];

    public override void Update()
    {
        // A frozen game (pause, failure, completion) takes no orders: clicks on its panels must not fire or jump.
        if (Time.timeScale <= 0f)
        {
            Clear();
            return;
        }

        firePress = Input.GetButtonDown("Fire");
        fireHold = Input.GetButton("Fire");
        if (firePress || !fireHold) fireArmed = true;
        fireHold &= fireArmed;
        zoomPress = Input.GetButtonDown("Zoom");
        zoomHold = Input.GetButton("Zoom");
        if (zoomPress || !zoomHold) zoomArmed = true;
        zoomHold &= zoomArmed;
        reloadPress = Input.GetButtonDown("Reload");
        jumpHold = Input.GetButton("Jump");
        jumpPress = Input.GetButtonDown("Jump");
        crouchHold = Input.GetButton("Crouch");
        crouchPress = Input.GetButtonDown("Crouch");
        proneHold = Input.GetButton("Prone");
        pronePress = Input.GetButtonDown("Prone");
        sprintHold = Input.GetButton("Sprint");
        sprintPress = Input.GetButtonDown("Sprint");
        leanLeftHold = Input.GetButton("Lean Left");
        leanRightHold = Input.GetButton("Lean Right");
        useHold = Input.GetButton("Use");
        usePress = Input.GetButtonDown("Use");
        dropPress = Input.GetButtonDown("Drop");
        holsterPress = Input.GetButtonDown("Holster");
        pausePress = Input.GetButtonDown("Pause");
        selectNextPress = Input.GetButtonDown("Next Weapon");
        selectPrevPress = Input.GetButtonDown("Previous Weapon");
        selectWeap1Press = Input.GetButtonDown(weaponActions[0]);
        selectWeap2Press = Input.GetButtonDown(weaponActions[1]);
        selectWeap3Press = Input.GetButtonDown(weaponActions[2]);
        selectWeap4Press = Input.GetButtonDown(weaponActions[3]);
        selectWeap5Press = Input.GetButtonDown(weaponActions[4]);
        selectWeap6Press = Input.GetButtonDown(weaponActions[5]);
        selectWeap7Press = Input.GetButtonDown(weaponActions[6]);
        selectWeap8Press = Input.GetButtonDown(weaponActions[7]);
        selectWeap9Press = Input.GetButtonDown(weaponActions[8]);
        mouseWheel = Input.GetAxis("Mouse ScrollWheel");
        moveX = Input.GetAxis("Horizontal");
        moveY = Input.GetAxis("Vertical");
        lookX = Input.GetAxis("Mouse X");
        lookY = Input.GetAxis("Mouse Y");

        bool pad = Input.gamepadAvailable;
        xboxDpadUpPress = pad && Input.GetGamepadButtonDown(GamepadButton.DpadUp);
        xboxDpadDownPress = pad && Input.GetGamepadButtonDown(GamepadButton.DpadDown);
        xboxDpadLeftPress = pad && Input.GetGamepadButtonDown(GamepadButton.DpadLeft);
        xboxDpadRightPress = pad && Input.GetGamepadButtonDown(GamepadButton.DpadRight);
        xboxAPress = pad && Input.GetGamepadButtonDown(GamepadButton.South);
        xboxBPress = pad && Input.GetGamepadButtonDown(GamepadButton.East);
        xboxXPress = pad && Input.GetGamepadButtonDown(GamepadButton.West);
        xboxYPress = pad && Input.GetGamepadButtonDown(GamepadButton.North);
        xboxStartPress = pad && Input.GetGamepadButtonDown(GamepadButton.Start);
    }

    /// <summary>Nothing held, nothing pressed.</summary>
    public void Clear()
    {
        fireArmed = zoomArmed = false;
        fireHold = zoomHold = sprintHold = crouchHold = proneHold = jumpHold = leanLeftHold = leanRightHold = useHold = false;
        firePress = zoomPress = reloadPress = jumpPress = crouchPress = pronePress = sprintPress = usePress = false;
        dropPress = holsterPress = selectNextPress = selectPrevPress = pausePress = false;
        selectWeap1Press = selectWeap2Press = selectWeap3Press = selectWeap4Press = selectWeap5Press = false;
        selectWeap6Press = selectWeap7Press = selectWeap8Press = selectWeap9Press = false;
        mouseWheel = moveX = moveY = lookX = lookY = 0f;
        xboxDpadUpPress = xboxDpadDownPress = xboxDpadLeftPress = xboxDpadRightPress = false;
        xboxAPress = xboxBPress = xboxXPress = xboxYPress = xboxStartPress = false;
    }
}

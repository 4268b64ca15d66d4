// InputControl — the player's per-frame input flags, read from the named actions of the input layer.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class InputControl : GameBehaviour
{
    public bool fireHold, firePress, reloadPress, zoomHold, zoomPress, dropPress, holsterPress;
    public bool selectNextPress, selectPrevPress;
    public bool selectWeap1Press, selectWeap2Press, selectWeap3Press, selectWeap4Press, selectWeap5Press,
        selectWeap6Press, selectWeap7Press, selectWeap8Press, selectWeap9Press;
    public bool sprintHold, jumpPress, crouchPress, pronePress, leanLeftHold, leanRightHold, usePress;
    public bool xboxDpadDownPress, xboxDpadLeftPress, xboxDpadRightPress;
    public float mouseWheel;
    public float moveX, moveY;

    public override void Update()
    {
        // A paused game hears nothing.
        if (Time.timeScale <= 0f)
        {
            Clear();
            return;
        }
        fireHold = Input.GetButton("Fire");
        firePress = Input.GetButtonDown("Fire");
        reloadPress = Input.GetButtonDown("Reload");
        zoomHold = Input.GetButton("Zoom");
        zoomPress = Input.GetButtonDown("Zoom");
        dropPress = Input.GetButtonDown("Drop");
        holsterPress = Input.GetButtonDown("Holster");
        selectNextPress = Input.GetButtonDown("Next Weapon");
        selectPrevPress = Input.GetButtonDown("Previous Weapon");
        selectWeap1Press = Input.GetButtonDown("Weapon 1");
        selectWeap2Press = Input.GetButtonDown("Weapon 2");
        selectWeap3Press = Input.GetButtonDown("Weapon 3");
        selectWeap4Press = Input.GetButtonDown("Weapon 4");
        selectWeap5Press = Input.GetButtonDown("Weapon 5");
        selectWeap6Press = Input.GetButtonDown("Weapon 6");
        selectWeap7Press = Input.GetButtonDown("Weapon 7");
        selectWeap8Press = Input.GetButtonDown("Weapon 8");
        selectWeap9Press = Input.GetButtonDown("Weapon 9");
        sprintHold = Input.GetButton("Sprint");
        jumpPress = Input.GetButtonDown("Jump");
        crouchPress = Input.GetButtonDown("Crouch");
        pronePress = Input.GetButtonDown("Prone");
        leanLeftHold = Input.GetButton("Lean Left");
        leanRightHold = Input.GetButton("Lean Right");
        usePress = Input.GetButtonDown("Use");
        xboxDpadDownPress = Input.GetGamepadButtonDown(GamepadButton.DpadDown);
        xboxDpadLeftPress = Input.GetGamepadButtonDown(GamepadButton.DpadLeft);
        xboxDpadRightPress = Input.GetGamepadButtonDown(GamepadButton.DpadRight);
        mouseWheel = Input.mouseScrollDelta.Y;
        moveX = Input.GetAxisRaw("Horizontal");
        moveY = Input.GetAxisRaw("Vertical");
    }

    void Clear()
    {
        fireHold = firePress = reloadPress = zoomHold = zoomPress = dropPress = holsterPress = false;
        selectNextPress = selectPrevPress = false;
        selectWeap1Press = selectWeap2Press = selectWeap3Press = selectWeap4Press = selectWeap5Press = false;
        selectWeap6Press = selectWeap7Press = selectWeap8Press = selectWeap9Press = false;
        sprintHold = jumpPress = crouchPress = pronePress = leanLeftHold = leanRightHold = usePress = false;
        xboxDpadDownPress = xboxDpadLeftPress = xboxDpadRightPress = false;
        mouseWheel = moveX = moveY = 0f;
    }
}

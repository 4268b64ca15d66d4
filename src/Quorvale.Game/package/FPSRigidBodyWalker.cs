// FPSRigidBodyWalker — the player's movement state as the weapons read it.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class FPSRigidBodyWalker : GameBehaviour
{
    public bool grounded = true, sprintActive, holdingObject, hideWeapon, canRun, proneMove, cancelSprint;
    public bool crouched, prone, holdingBreath, lowerGunForSwim, jumping;
    /// <summary>Set by the aiming component while the player aims: the walker moves slower.</summary>
    public bool zoomSpeed;
    public float inputX, inputY, playerHeightMod, fallingDistance, leanAmt, leanPos;
    public CapsuleCollider? capsule;
}

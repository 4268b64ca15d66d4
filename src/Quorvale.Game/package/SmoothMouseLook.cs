// SmoothMouseLook — the player's mouse look: sensitivity in use and the recoil the weapons add.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class SmoothMouseLook : GameBehaviour
{
    public float sensitivity = 4f;
    public float sensitivityAmt = 4f;
    public float recoilX, recoilY;
}

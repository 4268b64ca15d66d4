// CameraKick — the main camera's motion; the weapons hand it the slot in hand.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class CameraKick : GameBehaviour
{
    public GameObject? gun;
    public GameObject? playerObj;
    public GameObject? weaponObj;
}

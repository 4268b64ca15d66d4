// RMBMouseLook — turns an object with the mouse while the right mouse button is held (inspection and preview views).
using Quorvale.Platform;

namespace Quorvale.Game.Player;

/// <summary>
/// Reads the mouse axes on each frame that button 1 is down and applies yaw, pitch or both to its
/// own transform, as axes selects. Yaw is read back from the transform, while pitch builds up in
/// rotationY so that it can be clamped.
/// </summary>
public class RMBMouseLook : GameBehaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationY;

    public override void Awake()
    {
        // A body free to rotate would let physics work against the angles Update writes.
        var rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.freezeRotation = true;
    }

    public override void Update()
    {
        if (!Input.GetMouseButton(1)) return;
        switch (axes)
        {
            case RotationAxes.MouseX:
                transform.Rotate(0f, Input.GetAxis("Mouse X") * sensitivityX, 0f);
                break;
            case RotationAxes.MouseY:
                // With the default limits, a pitch of 55 and an axis value of 1 give 70, held at
                // 60.
                rotationY = Mathf.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                transform.localEulerAngles = new System.Numerics.Vector3(-rotationY, transform.localEulerAngles.Y, 0f);
                break;
            default:
                float yaw = transform.localEulerAngles.Y + Input.GetAxis("Mouse X") * sensitivityX;
                rotationY = Mathf.Clamp(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
                transform.localEulerAngles = new System.Numerics.Vector3(-rotationY, yaw, 0f);
                break;
        }
    }
}

// SmoothMouseLook — the player's look: the mouse (raw) or the right stick turns the body left and right and the view up and down,
// with the weapon's recoil climbing the view.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class SmoothMouseLook : GameBehaviour
{
    /// <summary>Degrees per look-axis unit at the normal view.</summary>
    public float sensitivity = 1.5f;
    /// <summary>The sensitivity in use (lowered by the aiming component while aiming).</summary>
    public float sensitivityAmt = 1.5f;
    /// <summary>The player's own multiplier (stored; 1 unless the player changes it).</summary>
    public float userSensitivity = 1f;
    public const string UserSensitivityKey = "lookSensitivity";
    /// <summary>The player's multiplier on each weapon's aiming sensitivity (stored).</summary>
    public float zoomSensitivity = 1f;
    /// <summary>Degrees per second a fully pushed right stick turns the normal view.</summary>
    public float padLookRate = 140f;
    /// <summary>Recoil still to be added to the view: yaw and pitch degrees, laid on by each shot.</summary>
    public float recoilX, recoilY;
    /// <summary>How quickly outstanding recoil reaches the view (per second).</summary>
    public float recoilSpeed = 18f;
    public float minimumY = -89f, maximumY = 89f;

    /// <summary>The body that turns with the yaw.</summary>
    public Transform? playerBody;
    public InputControl? InputComponent;

    /// <summary>Current yaw and pitch (up positive).</summary>
    public float rotationX, rotationY;

    public override void Awake()
    {
        userSensitivity = Flow.GameSettings.LookSensitivity;
        zoomSensitivity = Flow.GameSettings.ZoomSensitivity;
        sensitivityAmt = sensitivity;
    }

    public override void Start()
    {
        if (playerBody is not null) rotationX = playerBody.eulerAngles.Y;
        // The stick feeds the same look axes as the mouse; its rate is set so a full push turns at padLookRate.
        var host = GameHost.Current;
        if (host is not null && sensitivity > 0f) host.Input.Bindings.stickLookRate = padLookRate / sensitivity;
    }

    public override void Update()
    {
        if (Time.timeScale <= 0f) return;
        float dx, dy;
        if (InputComponent is not null) { dx = InputComponent.lookX; dy = InputComponent.lookY; }
        else { dx = Input.GetAxisRaw("Mouse X"); dy = Input.GetAxisRaw("Mouse Y"); }
        // A free cursor points at panels: its moves (and the window's first warp to the centre) are not looks.
        if (!Input.cursorLocked) dx = dy = 0f;
        float k = sensitivityAmt * userSensitivity;

        // Recoil reaches the view over a few frames so a shot climbs rather than jumps.
        float share = Mathf.Clamp01(recoilSpeed * Time.deltaTime);
        float rx = recoilX * share, ry = recoilY * share;
        recoilX -= rx;
        recoilY -= ry;
        if (MathF.Abs(recoilX) < 1e-4f) recoilX = 0f;
        if (MathF.Abs(recoilY) < 1e-4f) recoilY = 0f;

        rotationX = Mathf.Repeat(rotationX + dx * k + rx, 360f);
        rotationY = Mathf.Clamp(rotationY + dy * k + ry, minimumY, maximumY);
        if (playerBody is not null) playerBody.rotation = Quat.Euler(0f, rotationX, 0f);
        var root = transform.parent ?? transform;
        root.rotation = Quat.Euler(-rotationY, rotationX, 0f);
    }
}

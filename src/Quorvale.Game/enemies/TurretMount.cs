// TurretMount — lets an emplacement that turns its whole object read as a tank: after the emplacement has turned,
// the hull is put back level on its own heading, the turret takes only the heading and the barrel the full aim.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public class TurretMount : GameBehaviour
{
    public Transform? hull;
    public Transform? turret;
    public Transform? barrel;

    Quaternion hullHeading;
    Vector3 hullOffset, turretOffset;

    public override void Start()
    {
        // Taken before the first turn, while the object still sits as it was placed.
        if (hull is not null)
        {
            hullHeading = hull.rotation;
            hullOffset = hull.localPosition;
        }
        if (turret is not null) turretOffset = turret.localPosition;
    }

    /// <summary>The heading part of <paramref name="q"/>: its forward laid flat.</summary>
    public static Quaternion Heading(Quaternion q)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0f;
        if (f.LengthSquared() < 1e-8f)
        {
            // Looking straight up or down: the up vector still says which way it faces.
            f = Vector3.Transform(Vector3.UnitY, q);
            f.Y = 0f;
            if (f.LengthSquared() < 1e-8f) return Quaternion.Identity;
        }
        return Quat.LookRotation(f, Vector3.UnitY);
    }

    // Runs after the emplacement's turn, which was added to the object before it.
    public override void LateUpdate()
    {
        var root = transform;
        Quaternion aim = root.rotation;
        Quaternion heading = Heading(aim);
        Vector3 at = root.position;
        if (hull is not null)
        {
            hull.rotation = hullHeading;
            hull.position = at + Vector3.Transform(hullOffset, hullHeading);
        }
        if (turret is not null)
        {
            turret.rotation = heading;
            turret.position = at + Vector3.Transform(turretOffset, heading);
        }
        if (barrel is not null) barrel.rotation = aim;
    }
}

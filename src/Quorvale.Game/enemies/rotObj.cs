// rotObj — swings its object around a pivot every frame: radar dishes, rotor blades, turning turrets.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public class rotObj : GameBehaviour
{
    public Transform? target;
    /// <summary>Degrees per frame, not per second: the swing is faster at higher frame rates.</summary>
    public float rotationangle = 15f;
    public bool up;
    public bool right;

    public override void Update()
    {
        if (target == null) return;
        Vector3 pivot = target.position;
        if (up) transform.RotateAround(pivot, Vector3.UnitY, rotationangle);
        if (right) transform.RotateAround(pivot, Vector3.UnitX, rotationangle);
    }
}

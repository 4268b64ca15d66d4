// MenuCamera — circles the menu's backdrop slowly, looking at the middle of the area.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class MenuCamera : GameBehaviour
{
    public Vector3 center;
    public float radius = 38f;
    public float height = 14f;
    public float lookHeight = 2f;
    public float degreesPerSecond = 3f;
    public float startAngle = 20f;
    /// <summary>A slow rise and fall of the camera, in metres.</summary>
    public float bob = 1.5f;

    public override void Start() => Place(0f);

    public override void LateUpdate() => Place(Time.time);

    void Place(float t)
    {
        float a = (startAngle + degreesPerSecond * t) * Mathf.Deg2Rad;
        var p = center + new Vector3(MathF.Sin(a) * radius, height + MathF.Sin(t * 0.21f) * bob, MathF.Cos(a) * radius);
        transform.position = p;
        transform.LookAt(center + new Vector3(0f, lookHeight, 0f));
    }
}

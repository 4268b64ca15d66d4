// HeliOrbit — a gunship circling its station: where it is on the circle follows the level's clock, with a gentle bob.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public class HeliOrbit : GameBehaviour
{
    public Vector3 centre;
    public float radius = 25f;
    /// <summary>Seconds for one lap; negative flies the other way round.</summary>
    public float period = 40f;
    public float phase;
    public float bob = 0.6f;

    public override void Update()
    {
        float a = phase + MathF.Tau * Time.timeSinceLevelLoad / period;
        transform.position = centre + new Vector3(MathF.Sin(a) * radius, MathF.Sin(a * 3.1f) * bob, MathF.Cos(a) * radius);
    }
}

// csFunctionGroup — the gun-effect classes' shared base: the explosion push on bodies tagged "Enemy".
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public enum DimissionType { _2D = 0, _3D = 1 }

public enum BulletKind { Normal = 0, Explosive = 1 }

public enum LaserKind { Normal = 0, Explosive = 1 }

public class csFunctionGroup : GameBehaviour
{
    static readonly List<GameObject> enemies = new(32);

    /// <summary>
    /// Pushes every object tagged "Enemy" that has a rigid body, once per entry of <paramref name="TargetTag"/> equal to
    /// "Enemy": a radial push of <paramref name="RigidBodyHitForce"/> within <paramref name="RigidBodyHitRadious"/>, lifted.
    /// </summary>
    public static void ApplyForce(IReadOnlyList<string> TargetTag, float RigidBodyHitForce, float RigidBodyHitRadious, Vector3 Position)
    {
        for (int t = 0; t < TargetTag.Count; t++)
        {
            enemies.Clear();
            GameObject.FindGameObjectsWithTag(Tags.Enemy, enemies);
            for (int i = 0; i < enemies.Count; i++)
            {
                var e = enemies[i];
                if (!e.CompareTag(TargetTag[t])) continue;
                if (e.GetComponent<Rigidbody>() is { } body)
                    body.AddExplosionForce(RigidBodyHitForce, Position, RigidBodyHitRadious, 3f);
            }
        }
    }
}

/// <summary>Defaults of the gun-effect launchers.</summary>
public class csGunBase : csFunctionGroup
{
    public DimissionType DimissionType = DimissionType._3D;
    public BulletKind _BulletKind = BulletKind.Explosive;
    public float MaxFireDelayTime = 0.5f;
    public float MaxReloadDelayTime = 2f;
    public int MaxBulletAmmo = 30;
}

/// <summary>Defaults of the gun-effect lasers.</summary>
public class csLaserBase : csFunctionGroup
{
    public LaserKind _LaserKind = LaserKind.Explosive;
    public float Offset = 1f;
    public float Width = 1.5f;
    public float MaxLength = float.PositiveInfinity;
}

/// <summary>Whether a guided launcher has locked on.</summary>
public class csGuidedCheck : csFunctionGroup
{
    public bool isLocked;
}

// NavMeshHit — a point found on the walkable surface by a sample or a walk test.
using System.Numerics;

namespace Quorvale.Platform;

public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

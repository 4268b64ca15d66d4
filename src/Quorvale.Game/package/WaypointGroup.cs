// WaypointGroup — a patrol route: its children, in order, are the waypoints.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class WaypointGroup : GameBehaviour
{
    public List<Transform> wayPoints = new();

    public override void Start()
    {
        wayPoints.Clear();
        for (int i = 0; i < transform.childCount; i++) wayPoints.Add(transform.GetChild(i));
    }
}

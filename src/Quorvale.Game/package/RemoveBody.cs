// RemoveBody — clears a dead soldier's body away after a while.
using Quorvale.Platform;

namespace Quorvale.Game.Package;

public class RemoveBody : GameBehaviour
{
    public float bodyStayTime = 15f;
    public GameObject? GunPickup;
    public bool spawned;

    float startTime;

    public override void Start() => startTime = Time.time;

    public override void FixedUpdate()
    {
        if (Time.time - startTime < bodyStayTime) return;
        // The dropped gun outlives the body, unless the soldier came from a spawner.
        if (!spawned && GunPickup is not null && !GunPickup.IsDestroyed) GunPickup.transform.SetParent(null, true);
        Destroy(gameObject);
        enabled = false;
    }
}

// csCameraSmoothMove — a chase camera that follows its target from behind and above (the intro shots of the vehicles).
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class csCameraSmoothMove : GameBehaviour
{
    public Transform? Target;
    /// <summary>Tag of the object to follow when no target is set.</summary>
    public string Tag = "";
    public float Distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    public override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed)
        {
            var found = Tag.Length > 0 ? GameObject.FindWithTag(Tag) : null;
            if (found is null) return;
            Target = found.transform;
        }
        float dt = Time.deltaTime;
        float wantedYaw = Target.eulerAngles.Y;
        float wantedHeight = Target.position.Y + height;
        float yaw = Mathf.LerpAngle(transform.eulerAngles.Y, wantedYaw, rotationDamping * dt);
        float h = Mathf.Lerp(transform.position.Y, wantedHeight, heightDamping * dt);
        var pos = Target.position - Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f)) * Distance;
        pos.Y = h;
        transform.position = pos;
        transform.LookAt(Target);
    }
}

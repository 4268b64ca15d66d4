// LeanColliderDamage — passes shots that strike the player's leaning head on to the player's health.
using Quorvale.Platform;
using Quorvale.Game.Player;

namespace Quorvale.Game.Package;

public class LeanColliderDamage : GameBehaviour
{
    public FPSPlayer? FPSPlayerComponent;

    public override void Awake() => FPSPlayerComponent ??= GetComponentInParent<FPSPlayer>();

    public void ApplyDamage(float damage) => FPSPlayerComponent?.ApplyDamage(damage);
}

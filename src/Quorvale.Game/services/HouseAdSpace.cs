// HouseAdSpace — marks a scene whose pages may carry the house banners (the menus); play scenes have none.
using Quorvale.Platform;

namespace Quorvale.Game.Services;

public sealed class HouseAdSpace : GameBehaviour
{
    static HouseAdSpace? current;

    /// <summary>A menu scene with room for banners is open.</summary>
    public static bool Open => current is { IsDestroyed: false, isActiveAndEnabled: true };

    public override void OnEnable() => current = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(current, this)) current = null;
    }
}

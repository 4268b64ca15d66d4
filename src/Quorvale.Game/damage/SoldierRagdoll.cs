// SoldierRagdoll — the body a soldier leaves when it dies: the same rig, limp, on the layer the death push sweeps.
using Quorvale.Platform;
using Quorvale.Game.Art;
using Quorvale.Game.Package;

namespace Quorvale.Game.Damage;

public static class SoldierRagdoll
{
    /// <summary>Mass of the whole body, shared out over its parts.</summary>
    public const float Mass = 20f;

    /// <summary>
    /// The dead replacement of a soldier painted <paramref name="colors"/>: the rig under the root, as the living
    /// soldier has it, so the death copies its pose bone by bone; parts on the falling-objects layer, which the
    /// death push sweeps and shots push; a <see cref="RemoveBody"/> on the root.
    /// </summary>
    public static Prefab Template(SoldierColors colors) => new("Dead Soldier", () =>
    {
        var root = new GameObject("Dead Soldier") { layer = Layers.Falling };
        HumanoidRig.Build(root.transform, colors);
        var rd = Ragdoll.Build(root, Mass);
        // Shots into a body bleed rather than leave bullet marks.
        foreach (var part in rd.parts)
            if (part is not null) part.gameObject.tag = Tags.Flesh;
        root.AddComponent<RemoveBody>();
        return root;
    });
}

// DamageRouter — the one way anything is hurt: a shot, a blast or a mine hands the struck object here,
// and it finds what takes the damage there by the object's layer.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Package;
using Quorvale.Game.Player;

namespace Quorvale.Game.Damage;

public static class DamageRouter
{
    /// <summary>What a hit reached.</summary>
    public enum Took { Nothing, Character, Player, Thing }

    /// <summary>
    /// Hurts what the struck object stands for, by its layer: breakables (1), falling objects (9), the player and
    /// the lean collider (11, 20), the enemy whose nearest <see cref="CharacterDamage"/> holds it (13), and the
    /// first of breakable, explosive and mine (19). Any other layer takes nothing.
    /// </summary>
    public static Took Deal(GameObject struck, float amount, Vector3 direction, Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        var target = TargetOf(struck);
        return target is null ? Took.Nothing : Apply(target, amount, direction, attackerPos, attacker, isPlayer);
    }

    /// <summary>The component that takes a hit on <paramref name="struck"/> by the layer rules, or none.</summary>
    public static Component? TargetOf(GameObject struck)
    {
        switch (struck.layer)
        {
            case Layers.Breakable:
                return struck.GetComponent<BreakableObject>();
            case Layers.Falling:
                return struck.GetComponent<FallingObject>();
            case Layers.Player:
            case Layers.Lean:
                // The lean point is the player's head: both stand for the one player.
                if (struck.GetComponent<FPSPlayer>() is { } player) return player;
                if (struck.GetComponent<LeanColliderDamage>() is { } lean) return (Component?)lean.FPSPlayerComponent ?? lean;
                return null;
            case Layers.Enemy:
                return struck.GetComponentInParent<CharacterDamage>();
            case Layers.Explosive:
                return (Component?)struck.GetComponent<BreakableObject>()
                    ?? (Component?)struck.GetComponent<ExplosiveObject>()
                    ?? struck.GetComponent<MineExplosion>();
            default:
                return null;
        }
    }

    /// <summary>
    /// The component a blast hurts through <paramref name="struck"/>, whatever its layer: the player (also through
    /// the lean point), a barrel, crate, mine or falling object, else an enemy up the hierarchy.
    /// </summary>
    public static Component? BlastTargetOf(GameObject struck)
    {
        if (struck.GetComponentInParent<FPSPlayer>() is { } player) return player;
        if (struck.GetComponent<ExplosiveObject>() is { } barrel) return barrel;
        if (struck.GetComponent<BreakableObject>() is { } crate) return crate;
        if (struck.GetComponent<MineExplosion>() is { } mine) return mine;
        if (struck.GetComponent<FallingObject>() is { } falling) return falling;
        return struck.GetComponentInParent<CharacterDamage>();
    }

    /// <summary>Hands <paramref name="amount"/> to one damageable component found by <see cref="TargetOf"/> or <see cref="BlastTargetOf"/>.</summary>
    public static Took Apply(Component target, float amount, Vector3 direction, Vector3 attackerPos, Transform? attacker, bool isPlayer)
    {
        switch (target)
        {
            case CharacterDamage cd:
                cd.ApplyDamage(amount, direction, attackerPos, attacker, isPlayer);
                return Took.Character;
            case FPSPlayer p:
                // The HUD marks the side the hurt came from.
                p.ApplyDamageFrom(amount, attackerPos);
                return Took.Player;
            case LeanColliderDamage lean:
                lean.ApplyDamage(amount);
                return Took.Player;
            case BreakableObject b:
                b.ApplyDamage(amount);
                return Took.Thing;
            case ExplosiveObject e:
                e.ApplyDamage(amount);
                return Took.Thing;
            case MineExplosion m:
                m.ApplyDamage(amount);
                return Took.Thing;
            case FallingObject f:
                f.ApplyDamage(amount);
                return Took.Thing;
            default:
                return Took.Nothing;
        }
    }
}

// AI.Perception — whether a soldier hears or sees its target, and how it goes after a target it cannot shoot.
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

public partial class AI
{
    /// <summary>The player may be a target: a hostile side, or the player has hurt this soldier.</summary>
    bool HostileToPlayer => factionNum != 1 || playerAttacked;

    /// <summary>True when the soldier perceives its target: it heard the player's gunfire or has a clear line to it.</summary>
    public bool CanSeeTarget()
    {
        float now = Time.time;
        Vector3 eyes = EyePoint;
        bool hostile = HostileToPlayer;

        if (hostile && playerTransform is not null && FPSWalker is not null)
        {
            Vector3 playerAim = playerTransform.position + playerTransform.up * PlayerEyeHeight;
            float dp = Vector3.Distance(eyes, playerAim);

            if (heardPlayer || huntPlayer)
            {
                if (huntPlayer) TargetPlayer();
            }
            else if (dp < listenRange && (target == null || IsPlayerTarget)
                     && PlayerWeaponsComponent?.CurrentWeaponBehaviorComponent is { } weapon)
            {
                WeaponBehaviorComponent = weapon;
                if (now < weapon.shootStartTime + 2f && !weapon.silentShots)
                {
                    // Hearing counts as perceiving: no line of sight is tested.
                    TargetPlayer();
                    timeout = now + 6f;
                    heardPlayer = true;
                    return true;
                }
            }

            if (dp < attackRangeAmt)
            {
                float lean = MathF.Abs(FPSWalker.leanAmt);
                var leanPoint = LeanPoint;
                if (dp > 2f && lean > 0.1f && IsPlayerTarget && leanPoint is not null)
                {
                    targetEyeHeight = 0f;
                    target = leanPoint;
                }
                if ((dp < 2f || lean < 0.1f) && leanPoint is not null && ReferenceEquals(target, leanPoint))
                    TargetPlayer();
            }
        }

        if (target == null) return false;

        Vector3 aim = target.position + target.up * targetEyeHeight;
        Vector3 toAim = aim - eyes;
        targetDistance = toAim.Length();
        targetDirection = targetDistance > 1e-6f ? toAim / targetDistance : Vector3.Zero;

        if (targetDistance > attackRangeAmt)
        {
            sightBlocked = true;
            return false;
        }

        float radius = capsule?.radius ?? 0f;
        bool atLean = FPSWalker?.leanObj is { } lo && ReferenceEquals(target, lo.transform);
        if (IsPlayerTarget)
            hitCount = Physics.SphereCastNonAlloc(eyes, 0.5f * radius, targetDirection, hits, targetDistance, searchMask);
        else if (atLean)
            hitCount = Physics.SphereCastNonAlloc(eyes, 0.01f * radius, targetDirection, hits, targetDistance, searchMask);
        else
            hitCount = Physics.RaycastNonAlloc(eyes, targetDirection, hits, targetDistance, searchMask);
        sightBlocked = false;
        targetCol = target.GetComponent<Collider>();

        Collider? playerBody = FPSWalker?.capsule;
        Collider? leanCol = FPSWalker?.leanCol;
        // The lean collider sits in the head, within the sweep's radius of the body's aim point (and the lean point
        // inside the body while the lean is small): aiming at the player, either of the player's own colliders is
        // the player seen, not a wall in front of it.
        bool atPlayer = hostile && (atLean || IsPlayerTarget);
        for (int i = 0; i < hitCount; i++)
        {
            Collider c = hits[i].collider;
            bool ofPlayer = c is not null && (ReferenceEquals(c, playerBody) || ReferenceEquals(c, leanCol));
            bool blocks = !ReferenceEquals(c, targetCol) && !ReferenceEquals(c, capsule) && !(atPlayer && ofPlayer);
            // A friendly soldier does not see through the player.
            if (!hostile && ofPlayer) blocks = true;
            if (blocks)
            {
                sightBlocked = true;
                return false;
            }
        }

        pursueTarget = atLean;
        return true;
    }

    /// <summary>Walks after the target's current position; a hunting soldier is run by its attack routine instead.</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished) return;
        if (target == null)
        {
            timeout = 0f;
            return;
        }
        if (!huntPlayer)
        {
            speedAmt = walkSpeed;
            MoveTowards(target.position);
        }
    }
}

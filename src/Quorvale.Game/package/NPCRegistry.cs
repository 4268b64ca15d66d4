// NPCRegistry — the level's roll of living soldiers, and the nearest-hostile search they ask it for.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Package;

public class NPCRegistry : GameBehaviour
{
    public List<AI> Npcs = new(64);

    /// <summary>The registry of the loaded mission scene, if any.</summary>
    public static NPCRegistry? Current { get; private set; }

    public override void Awake() => Current = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void RegisterNPC(AI npc)
    {
        if (npc is null || Npcs.Contains(npc)) return;
        Npcs.Add(npc);
    }

    public void UnregisterNPC(AI npc) => Npcs.Remove(npc);

    /// <summary>
    /// Chooses a target for the soldier <paramref name="npc"/>: the player when the caller's side is hostile to it
    /// and the player is within <paramref name="distance"/> (less against a crouching or prone player the caller has
    /// not heard) and nearer than every hostile soldier; else the nearest active soldier of a hostile side within
    /// <paramref name="distance"/>. Writes the caller's target fields; writes nothing when there is no choice.
    /// Distances are pivot to pivot.
    /// </summary>
    public void FindClosestTarget(GameObject npc, float distance, int myFaction)
    {
        if (npc is null) return;
        var me = npc.GetComponent<AI>();
        if (me is null) return;
        Vector3 from = npc.transform.position;

        AI? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        for (int i = 0; i < Npcs.Count; i++)
        {
            var other = Npcs[i];
            if (other is null || other.IsDestroyed || ReferenceEquals(other, me)) continue;
            if (!other.gameObject.activeInHierarchy || other.factionNum == myFaction) continue;
            float d = Vector3.Distance(from, other.transform.position);
            if (d <= distance && d < nearestDistance)
            {
                nearest = other;
                nearestDistance = d;
            }
        }

        var player = me.playerTransform;
        if (myFaction != 1 && player is not null && !player.IsDestroyed)
        {
            float reach = distance;
            var walker = me.FPSWalker;
            if (walker is not null && !me.heardPlayer)
            {
                if (walker.prone) reach = distance * me.sneakRangeMod * 0.75f;
                else if (walker.crouched) reach = distance * me.sneakRangeMod;
            }
            float dp = Vector3.Distance(from, player.position);
            if (dp < reach && dp < nearestDistance)
            {
                me.target = player;
                me.targetEyeHeight = walker?.capsule is { } c ? 0.25f * c.height : 0f;
                me.TargetAIComponent = null;
                me.lastVisibleTargetPosition = player.position + player.up * me.targetEyeHeight;
                return;
            }
        }

        if (nearest is null) return;
        var t = nearest.transform;
        me.target = t;
        me.targetEyeHeight = nearest.eyeHeight;
        me.TargetAIComponent = nearest;
        me.lastVisibleTargetPosition = t.position + t.up * nearest.eyeHeight;
    }
}

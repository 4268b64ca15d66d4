// NPCRegistry — the level's roll of living soldiers, and the nearest-hostile search they ask it for.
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

    public void RegisterNPC(AI npc) => throw new NotImplementedException();
    public void UnregisterNPC(AI npc) => throw new NotImplementedException();
    public void FindClosestTarget(GameObject npc, float distance, int myFaction) => throw new NotImplementedException();
}

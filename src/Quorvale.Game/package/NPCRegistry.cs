// NPCRegistry — the level's roll of living soldiers, and the nearest-hostile search they ask it for.
using Quorvale.Platform;
using Quorvale.Game.Enemies;

namespace Quorvale.Game.Package;

public class NPCRegistry : GameBehaviour
{
    public List<AI> Npcs = new(64);

    public void RegisterNPC(AI npc) => throw new NotImplementedException();
    public void UnregisterNPC(AI npc) => throw new NotImplementedException();
    public void FindClosestTarget(GameObject npc, float distance, int myFaction) => throw new NotImplementedException();
}

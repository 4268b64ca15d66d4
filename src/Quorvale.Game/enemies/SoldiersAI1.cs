// SoldiersAI1 — a scripted soldier only sniper rifles hurt (the hit handler sees to that), who dies once.
namespace Quorvale.Game.Enemies;

/// <summary>The scripted enemy that dies once, sounding its blast sound; a "tank" tag means nothing to it.</summary>
public class SoldiersAI1 : ScriptedSoldier
{
    /// <summary>Cleared by the death, so later hits on the lingering object do nothing more.</summary>
    public bool check;

    public override void Start()
    {
        base.Start();
        check = true;
    }

    public override void BulletHit(float damage)
    {
        health -= damage;
        if (health > 0f || !check) return;
        check = false;
        StopForGood();
        PlayBlast();
        RemoveLeavingEffect(1.5f);
        ShowBonus();
    }
}

// SoldiersAI — a scripted soldier any weapon hurts; tagged "tank", it is a vehicle that blows up.
using Quorvale.Platform;

namespace Quorvale.Game.Enemies;

/// <summary>
/// The scripted enemy every hit hurts. Its death runs again on every hit while the object lingers: a soldier leaves
/// another effect, a tank blasts again, and the bonus shows each time.
/// </summary>
public class SoldiersAI : ScriptedSoldier
{
    /// <summary>A tank burns this long before it goes; a soldier goes at once.</summary>
    public const float TankRemoveDelay = 3.1f;

    public override void BulletHit(float damage)
    {
        health -= damage;
        if (health > 0f) return;
        StopForGood();
        if (gameObject.CompareTag(Tags.Tank))
        {
            // The first child is the wreck.
            if (transform.childCount > 0) transform.GetChild(0).gameObject.SetActive(true);
            PlayBlast();
            Destroy(gameObject, TankRemoveDelay);
        }
        else RemoveLeavingEffect(1f);
        ShowBonus();
    }
}

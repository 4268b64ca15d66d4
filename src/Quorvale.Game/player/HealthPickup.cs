// HealthPickup — a usable health item: heals the player who uses it, or tells them they are already at full health.
using Quorvale.Platform;

namespace Quorvale.Game.Player;

public class HealthPickup : GameBehaviour
{
    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public AudioClip? pickupSound, fullSound;
    public Transform? myTransform;

    public override void Awake() => myTransform = transform;

    public void PickUpItem(GameObject user)
    {
        var player = user.GetComponent<FPSPlayer>();
        if (player is null) return;
        if (player.hitPoints < player.maximumHitPoints)
        {
            player.HealPlayer(healthToAdd);
            if (pickupSound is not null) PlayHere(pickupSound);
            if (removeOnUse) Destroy(gameObject);
        }
        else if (fullSound is not null) PlayHere(fullSound);
    }

    /// <summary>A one-shot sound at the item through the shared positional-sound service; it outlives the item.</summary>
    void PlayHere(AudioClip clip) =>
        PlayAudioAtPos.instance?.PlayClipAt(clip, (myTransform ?? transform).position, 0.75f, 1f, 1f);
}

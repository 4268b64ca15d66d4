// AreaAmbience — the sound of a mission area: its background loop, and in the jungle birds calling from the trees round the player.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Art;

namespace Quorvale.Game.Scenes;

public sealed class AreaAmbience : GameBehaviour
{
    public AudioClip? loop;
    public float loopVolume = 0.35f;
    /// <summary>Calls played one at a time from places round the listener; none outside the jungle.</summary>
    public AudioClip[] calls = [];
    public float minGap = 2.5f, maxGap = 8f;

    AudioSource? bed, caller;
    Transform? listener;
    float nextCall;

    public override void Start()
    {
        if (loop is not null)
        {
            bed = gameObject.AddComponent<AudioSource>();
            bed.clip = loop;
            bed.loop = true;
            bed.spatialBlend = 0f;
            bed.volume = loopVolume;
            bed.playOnAwake = false;
            bed.Play();
        }
        if (calls.Length > 0)
        {
            var go = new GameObject("Bird Calls");
            go.transform.SetParent(transform, false);
            caller = go.AddComponent<AudioSource>();
            caller.playOnAwake = false;
            caller.spatialBlend = 1f;
            caller.minDistance = 10f;
            caller.maxDistance = 90f;
            nextCall = Time.time + Rng.Range(1f, maxGap);
        }
    }

    public override void Update()
    {
        if (caller is null || Time.time < nextCall) return;
        nextCall = Time.time + Rng.Range(minGap, maxGap);
        listener ??= Camera.main?.transform;
        if (listener is null) return;
        // Somewhere up in the canopy, 15 to 40 m off.
        float a = Rng.Range(0f, MathF.Tau), r = Rng.Range(15f, 40f);
        caller.transform.position = listener.position + new Vector3(MathF.Sin(a) * r, Rng.Range(6f, 14f), MathF.Cos(a) * r);
        caller.pitch = Rng.Range(0.9f, 1.12f);
        caller.PlayOneShot(calls[Rng.Range(0, calls.Length)], Rng.Range(0.5f, 1f));
    }

    /// <summary>The ambience of an area by the area name of its level file.</summary>
    public static void Build(string area, Transform parent)
    {
        var go = new GameObject("Ambience");
        go.transform.SetParent(parent, false);
        var a = go.AddComponent<AreaAmbience>();
        a.loop = AmbientSounds.Loop(area);
        if (area == "Jungle") a.calls = SoundBank.Shared.Birds;
    }
}

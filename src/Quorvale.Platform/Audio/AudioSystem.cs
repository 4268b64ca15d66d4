// AudioSystem — runs every voice once a frame: play time, distance fade, pan, pitch, pause, master volume.
using System.Numerics;

namespace Quorvale.Platform;

/// <summary>
/// Voices count their own play time in host time (the device is never asked whether a sound still plays),
/// so a sound lasts its clip's length over its pitch, and a paused listener holds it. The time scale does
/// not slow sounds; game code sets the pitch where it wants that.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const float SpeedOfSound = 343f;
    const int InitialVoices = 256;

    internal bool paused;
    internal float masterVolume = 1f;
    internal bool muteWhenUnfocused = true;
    internal float focusGain = 1f;
    internal readonly float[] groupVolume = [1f, 1f, 1f];
    float appliedMaster = -1f;
    bool reported;
    readonly List<AudioSource> sources = new(64);
    readonly List<AudioListener> listeners = new(2);
    readonly List<Voice> live = new(InitialVoices);
    readonly Stack<Voice> pool = new(InitialVoices);

    public override int Order => 100;

    public AudioSystem()
    {
        // Voices made up front: a burst of shots takes them from the pool rather than making new ones mid-play. A
        // firefight with guns, soldiers, shells in flight and their bursts can have well over a hundred at once.
        for (int i = 0; i < InitialVoices; i++) pool.Push(new Voice());
    }

    /// <summary>Voices sounding or waiting to start.</summary>
    public int VoiceCount => live.Count;

    /// <summary>The listener that hears (the first enabled one).</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    internal void AddSource(AudioSource s)
    {
        if (s.registered) return;
        s.registered = true;
        sources.Add(s);
    }

    internal void RemoveSource(AudioSource s)
    {
        if (!s.registered) return;
        s.registered = false;
        sources.Remove(s);
    }

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal Voice StartVoice(AudioSource src, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.source = src;
        v.clip = clip;
        v.volumeScale = volumeScale;
        v.loop = loop;
        v.oneShot = oneShot;
        v.position = 0f;
        v.handle = 0;
        v.backendPaused = false;
        v.hasLast = false;
        v.fresh = true;
        src.voices.Add(v);
        live.Add(v);
        return v;
    }

    internal void EndVoice(Voice v)
    {
        if (v.source is null) return;
        if (v.handle != 0) host.Audio.Stop(v.handle);
        v.handle = 0;
        var src = v.source;
        src.voices.Remove(v);
        if (ReferenceEquals(src.main, v)) src.main = null;
        if (src.voices.Count == 0) src.paused = false;
        live.Remove(v);
        v.source = null;
        v.clip = null!;
        pool.Push(v);
    }

    /// <summary>Distance fade of a positional sound, 0..1.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return mode == AudioRolloffMode.Linear
            ? 1f - (distance - minDistance) / (maxDistance - minDistance)
            : minDistance / distance;
    }

    /// <summary>Pan of a sound at <paramref name="offset"/> from the listener, in the listener's frame: −1 left .. +1 right.</summary>
    public static float Pan(Vector3 offset, Quaternion listenerRotation)
    {
        float d = offset.Length();
        if (d < 1e-4f) return 0f;
        Vector3 local = Vector3.Transform(offset, Quaternion.Inverse(listenerRotation));
        return Mathf.Clamp(local.X / d, -1f, 1f);
    }

    protected internal override void AfterLateUpdate()
    {
        var backend = host.Audio;
        if (!reported)
        {
            reported = true;
            if (backend.Problem is { } why) Log.Write(why);
        }
        focusGain = muteWhenUnfocused && !host.Input.Source.HasFocus ? 0f : 1f;
        float master = masterVolume * focusGain;
        if (appliedMaster != master)
        {
            appliedMaster = master;
            backend.MasterVolume = master;
        }

        float dt = host.Time.unscaledDeltaTime;
        var listener = Listener;
        Vector3 lp = Vector3.Zero;
        Quaternion lr = Quaternion.Identity;
        bool hasListener = listener is not null && !listener.destroyed;
        if (hasListener) { lp = listener!.transform.position; lr = listener.transform.rotation; }

        // In start order, so voices reach the device in the order they were played.
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            var src = v.source!;
            if (src.destroyed) { EndVoice(v); i--; continue; }
            bool held = src.paused || (paused && !src.ignoreListenerPause);
            if (held)
            {
                if (v.handle != 0 && !v.backendPaused) { backend.Pause(v.handle); v.backendPaused = true; }
                continue;
            }

            // Where it is heard from.
            float gain = 1f, pan = src.panStereo, doppler = 1f;
            float blend = Mathf.Clamp01(src.spatialBlend);
            if (blend > 0f && hasListener)
            {
                Vector3 offset = src.transform.position - lp;
                float dist = offset.Length();
                float att = Attenuation(src.rolloffMode, dist, src.minDistance, src.maxDistance);
                gain = Mathf.LerpUnclamped(1f, att, blend);
                pan = Mathf.LerpUnclamped(src.panStereo, Pan(offset, lr), blend);
                if (src.dopplerLevel > 0f && v.hasLast && dt > 0f)
                {
                    float radial = (dist - v.lastDistance) / dt;   // > 0 moving apart
                    if (MathF.Abs(radial) < 100f)                    // faster is a teleport, not motion
                        doppler = Mathf.Clamp(SpeedOfSound / (SpeedOfSound + radial * src.dopplerLevel * blend), 0.5f, 2f);
                }
                v.lastDistance = dist;
                v.hasLast = true;
            }
            float vol = src.mute ? 0f : MathF.Max(0f, src.volume * v.volumeScale * gain * groupVolume[(int)src.group]);
            float pitch = MathF.Max(0f, src.pitch) * doppler;

            if (!v.fresh)
            {
                v.position += dt * pitch;
                float len = v.clip.length;
                if (v.position >= len)
                {
                    if (!v.loop || len <= 0f) { EndVoice(v); i--; continue; }
                    v.position %= len;
                    if (v.handle != 0) { backend.Stop(v.handle); v.handle = 0; }
                }
            }
            v.fresh = false;

            if (v.handle == 0)
            {
                v.handle = backend.Play(v.clip, vol, pitch, pan, v.loop);
                v.backendPaused = false;
            }
            else
            {
                if (v.backendPaused) { backend.Resume(v.handle); v.backendPaused = false; }
                if (MathF.Abs(vol - v.sentVolume) > 1e-3f || MathF.Abs(pitch - v.sentPitch) > 1e-3f || MathF.Abs(pan - v.sentPan) > 1e-3f)
                    backend.SetVoice(v.handle, vol, pitch, pan);
                else continue;
            }
            v.sentVolume = vol;
            v.sentPitch = pitch;
            v.sentPan = pan;
        }
    }

    protected internal override void Shutdown()
    {
        for (int i = live.Count - 1; i >= 0; i--) EndVoice(live[i]);
    }
}

/// <summary>One sounding clip of a source.</summary>
internal sealed class Voice
{
    public AudioSource? source;
    public AudioClip clip = null!;
    public float position, volumeScale;
    public bool loop, oneShot, backendPaused, hasLast, fresh;
    public int handle;
    public float lastDistance, sentVolume, sentPitch, sentPan;
}

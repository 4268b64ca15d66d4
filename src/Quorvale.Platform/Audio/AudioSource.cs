// AudioSource — plays clips from its object: one main clip, overlapping one-shots, flat or positional.
namespace Quorvale.Platform;

/// <summary>Which volume setting a source answers to, on top of the master volume.</summary>
public enum AudioGroup { Effects, Music, Interface }

public sealed class AudioSource : Behaviour
{
    AudioClip? clipValue;
    internal Voice? main;
    internal readonly List<Voice> voices = new(2);
    internal bool paused;
    internal bool registered;

    public float volume = 1f;
    public AudioGroup group = AudioGroup.Effects;
    /// <summary>Playback rate: 2 plays an octave up and twice as fast.</summary>
    public float pitch = 1f;
    /// <summary>0 = flat (heard the same everywhere), 1 = fully positional.</summary>
    public float spatialBlend;
    /// <summary>Left–right placement of the flat part, −1..1.</summary>
    public float panStereo;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    /// <summary>How much the approach and retreat of source and listener bend the pitch (0 = none).</summary>
    public float dopplerLevel = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu clicks).</summary>
    public bool ignoreListenerPause;
    public bool bypassEffects, bypassListenerEffects, bypassReverbZones;
    public int priority = 128;

    /// <summary>Changing the clip stops the main clip (one-shots go on).</summary>
    public AudioClip? clip
    {
        get => clipValue;
        set
        {
            if (ReferenceEquals(value, clipValue)) return;
            clipValue = value;
            if (main is not null) System?.EndVoice(main);
        }
    }

    AudioSystem? System => destroyed ? null : gameObject.world.host.GetSystem<AudioSystem>();

    /// <summary>Something of this source sounds (the main clip or a one-shot) and the source is not paused.</summary>
    public bool isPlaying => voices.Count > 0 && !paused;

    /// <summary>Position in the main clip, in seconds.</summary>
    public float time
    {
        get => main?.position ?? 0f;
        set { if (main is not null) main.position = Mathf.Clamp(value, 0f, main.clip.length); }
    }

    /// <summary>Starts the main clip from its beginning.</summary>
    public void Play()
    {
        var sys = System;
        if (sys is null || clipValue is null || !isActiveAndEnabled) return;
        if (main is not null) sys.EndVoice(main);
        paused = false;
        main = sys.StartVoice(this, clipValue, 1f, loop, false);
    }

    /// <summary>Plays a clip once on top of whatever plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        var sys = System;
        if (sys is null || oneShot is null || !isActiveAndEnabled) return;
        paused = false;
        sys.StartVoice(this, oneShot, volumeScale, false, true);
    }

    public void Stop()
    {
        if (voices.Count == 0) return;
        var sys = gameObject.world.host.GetSystem<AudioSystem>();
        for (int i = voices.Count - 1; i >= 0; i--) sys.EndVoice(voices[i]);
        paused = false;
    }

    public void Pause() => paused = voices.Count > 0;
    public void UnPause() => paused = false;

    internal override void EngineEnable()
    {
        var sys = gameObject.world.host.GetSystem<AudioSystem>();
        sys.AddSource(this);
        if (playOnAwake && clipValue is not null) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        gameObject.world.host.GetSystem<AudioSystem>().RemoveSource(this);
    }
}

// AudioListener — the ears of the scene (on the main camera); also the global pause and master volume.
namespace Quorvale.Platform;

public sealed class AudioListener : Behaviour
{
    static bool fallbackPause;
    static float fallbackVolume = 1f;
    static bool fallbackMute = true;
    static readonly float[] fallbackGroups = [1f, 1f, 1f];

    static AudioSystem? System => GameHost.Current?.GetSystem<AudioSystem>();

    /// <summary>Pauses every game sound (sources with ignoreListenerPause go on); their play time holds.</summary>
    public static bool pause
    {
        get => System?.paused ?? fallbackPause;
        set { if (System is { } s) s.paused = value; else fallbackPause = value; }
    }

    /// <summary>Master volume, 0..1.</summary>
    public static float volume
    {
        get => System?.masterVolume ?? fallbackVolume;
        set
        {
            float v = Mathf.Clamp01(value);
            if (System is { } s) s.masterVolume = v; else fallbackVolume = v;
        }
    }

    /// <summary>Volume 0..1 of one group of sources, on top of the master volume; playing voices follow it.</summary>
    public static void SetGroupVolume(AudioGroup group, float value)
    {
        (System?.groupVolume ?? fallbackGroups)[(int)group] = Mathf.Clamp01(value);
    }

    public static float GetGroupVolume(AudioGroup group) => (System?.groupVolume ?? fallbackGroups)[(int)group];

    /// <summary>
    /// Silences the game while its window is out of focus. A gain of its own on top of the master volume: it
    /// leaves <see cref="volume"/> and <see cref="pause"/> as the game set them.
    /// </summary>
    public static bool muteWhenUnfocused
    {
        get => System?.muteWhenUnfocused ?? fallbackMute;
        set { if (System is { } s) s.muteWhenUnfocused = value; else fallbackMute = value; }
    }

    /// <summary>The gain the focus rule puts on the master volume now: 0 while muted for focus, else 1.</summary>
    public static float focusGain => System?.focusGain ?? 1f;

    internal override void EngineEnable() => gameObject.world.host.GetSystem<AudioSystem>().AddListener(this);
    internal override void EngineDisable() => gameObject.world.host.GetSystem<AudioSystem>().RemoveListener(this);
}

// IAudioBackend — where mixed voices go: the desktop device, or a recorder in tests.
namespace Quorvale.Platform;

public interface IAudioBackend
{
    /// <summary>False when no device could be opened: the game runs silent.</summary>
    bool Available { get; }

    /// <summary>Starts a voice of a clip; returns a handle for the voice.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void SetVoice(int voice, float volume, float pitch, float pan);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    float MasterVolume { get; set; }
}

/// <summary>Plays nothing and remembers what it was asked to play, for tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public readonly List<(string clip, float volume, float pitch, float pan)> Played = new();
    readonly Dictionary<int, (AudioClip clip, bool paused)> voices = new();
    int next;

    public bool Available => false;
    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        Played.Add((clip.name, volume, pitch, pan));
        voices[++next] = (clip, false);
        return next;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan) { }
    public void Stop(int voice) => voices.Remove(voice);
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) voices[voice] = (v.clip, true); }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) voices[voice] = (v.clip, false); }
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);
}

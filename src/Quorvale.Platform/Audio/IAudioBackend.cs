// IAudioBackend — where mixed voices go: the desktop device, or a recorder in tests.
namespace Quorvale.Platform;

/// <summary>
/// The audio system decides what plays and for how long (in host time); a backend only makes it heard.
/// Pan runs from −1 (left) to +1 (right). Looping voices are restarted by the system when they wrap.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no device could be opened: the game runs silent.</summary>
    bool Available { get; }

    /// <summary>Why the backend is silent, said once in the log; null when there is nothing to say.</summary>
    string? Problem { get; }

    /// <summary>Starts a voice of a clip; returns a handle for the voice (never 0).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void SetVoice(int voice, float volume, float pitch, float pan);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    /// <summary>What the device reports; the game never relies on it.</summary>
    bool IsPlaying(int voice);
    float MasterVolume { get; set; }

    /// <summary>Makes a clip ready to play at once (a device uploads it); called while a scene loads.</summary>
    void Prepare(AudioClip clip) { }
}

/// <summary>Plays nothing and remembers what it was asked to play, for tests.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public readonly record struct VoiceState(string clip, float volume, float pitch, float pan, bool loop, bool paused);

    /// <summary>Most plays kept in <see cref="Played"/>; past it the older half is dropped, so a long run stays bounded.</summary>
    public const int RecordLimit = 4096;

    /// <summary>The plays asked for, oldest first (empty when made without a record).</summary>
    public readonly List<(string clip, float volume, float pitch, float pan)> Played = new();
    readonly Dictionary<int, VoiceState> voices = new(64);
    readonly bool record;
    int next;

    /// <param name="record">Keep a record of plays in <see cref="Played"/>; the host's default backend keeps none.</param>
    public NullAudioBackend(bool record = true) => this.record = record;

    public bool Available => false;
    public string? Problem => null;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The voices sounding now, with their latest settings.</summary>
    public IReadOnlyDictionary<int, VoiceState> Voices => voices;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        if (record)
        {
            if (Played.Count >= RecordLimit) Played.RemoveRange(0, RecordLimit / 2);
            Played.Add((clip.name, volume, pitch, pan));
        }
        voices[++next] = new VoiceState(clip.name, volume, pitch, pan, loop, false);
        return next;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { volume = volume, pitch = pitch, pan = pan };
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void Pause(int voice) { if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { paused = true }; }
    public void Resume(int voice) { if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { paused = false }; }
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.paused;
}

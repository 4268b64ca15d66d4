// RaylibAudioBackend — the sound device through Raylib: a few sounds per clip so one clip can overlap itself.
using Quorvale.Platform;
using Raylib_cs;

namespace Quorvale.Desktop;

/// <summary>
/// Without a device every call is a no-op and <see cref="Problem"/> says so once; the game runs silent.
/// Aliases share the clip's samples; an alias of an invalid sound would crash the native library, so
/// aliases are only made of valid sounds.
/// </summary>
public sealed partial class RaylibAudioBackend : IAudioBackend, IDisposable
{
    const int MaxSoundsPerClip = 8;

    sealed class ClipSounds
    {
        public readonly List<Sound> sounds = new(2);
        public readonly List<int> owners = new(2);   // voice handle per sound, 0 = free
        public bool valid;
    }

    readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, (ClipSounds set, int slot)> voices = new();
    int next;
    float master = 1f;
    bool disposed;

    public bool Available { get; }
    public string? Problem { get; }

    public RaylibAudioBackend()
    {
        // A machine without a device answers with dozens of lines from the sound library and raylib;
        // the one line below says all the player needs, so those are kept off the console.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        using (new QuietStderr())
            Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib.IsAudioDeviceReady();
        if (!Available) Problem = "audio: no sound device could be opened; the game runs silent";
        // The voice table's first removal (the first sound to end) was compiled a second into play; a scratch table
        // of the same kind has it compiled on a worker now.
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            var scratch = new Dictionary<int, (ClipSounds set, int slot)> { [1] = default };
            scratch.Remove(1, out var removed);
        });
    }

    /// <summary>Points the process's stderr at /dev/null until disposed (Linux; elsewhere it does nothing).</summary>
    readonly partial struct QuietStderr : IDisposable
    {
        const int StderrFd = 2;
        readonly int saved;

        public QuietStderr()
        {
            saved = -1;
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                Console.Error.Flush();
                int nul = Open("/dev/null", 1 /* O_WRONLY */);
                if (nul < 0) return;
                saved = Dup(StderrFd);
                if (saved >= 0) Dup2(nul, StderrFd);
                Close(nul);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                saved = -1;
            }
        }

        public void Dispose()
        {
            if (saved < 0) return;
            Dup2(saved, StderrFd);
            Close(saved);
        }

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
        private static partial int Open(string path, int flags);

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup")]
        private static partial int Dup(int fd);

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "dup2")]
        private static partial int Dup2(int fd, int to);

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
        private static partial int Close(int fd);
    }

    public float MasterVolume
    {
        get => master;
        set
        {
            master = value;
            if (Available) Raylib.SetMasterVolume(value);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        int handle = ++next;
        if (!Available || disposed) return handle;
        var set = Get(clip);
        if (!set.valid) return handle;
        int slot = FreeSlot(set);
        set.owners[slot] = handle;
        voices[handle] = (set, slot);
        var s = set.sounds[slot];
        Apply(s, volume, pitch, pan);
        Raylib.PlaySound(s);
        return handle;
    }

    public void Prepare(AudioClip clip)
    {
        if (Available && !disposed) Get(clip);
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        if (voices.TryGetValue(voice, out var v)) Apply(v.set.sounds[v.slot], volume, pitch, pan);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.set.sounds[v.slot]);
        v.set.owners[v.slot] = 0;
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.PauseSound(v.set.sounds[v.slot]);
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.ResumeSound(v.set.sounds[v.slot]);
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.set.sounds[v.slot]);

    /// <summary>Raylib's pan runs from 1 (left) to 0 (right), 0.5 in the middle.</summary>
    internal static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    static void Apply(Sound s, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.SetSoundPan(s, ToRaylibPan(pan));
    }

    ClipSounds Get(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var set)) return set;
        set = new ClipSounds();
        // Uploaded once per clip: when the scene that made it loads, or at its first play if made later.
        var wave = Raylib.LoadWaveFromMemory(".wav", WavFile.Encode(clip));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        set.valid = Raylib.IsSoundValid(sound);
        set.sounds.Add(sound);
        set.owners.Add(0);
        clips[clip] = set;
        return set;
    }

    int FreeSlot(ClipSounds set)
    {
        for (int i = 0; i < set.owners.Count; i++)
            if (set.owners[i] == 0) return i;
        if (set.sounds.Count < MaxSoundsPerClip && Raylib.IsSoundValid(set.sounds[0]))
        {
            set.sounds.Add(Raylib.LoadSoundAlias(set.sounds[0]));
            set.owners.Add(0);
            return set.sounds.Count - 1;
        }
        // All busy: the oldest voice of this clip gives way.
        int oldest = 0;
        for (int i = 1; i < set.owners.Count; i++)
            if (set.owners[i] < set.owners[oldest]) oldest = i;
        Stop(set.owners[oldest]);
        return oldest;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        voices.Clear();
        if (!Available) return;
        foreach (var set in clips.Values)
        {
            for (int i = set.sounds.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(set.sounds[i]);
            Raylib.UnloadSound(set.sounds[0]);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

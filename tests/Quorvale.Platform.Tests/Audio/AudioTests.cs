/*
 * Drives audio sources and the listener through a stepping GameHost and reads the outcome from the
 * backend. NullAudioBackend exposes its current voices, the history of what was played and the
 * master volume, so no sound device is needed. World builds a host with an empty scene and a
 * listener, and SourceAt adds sources to it. GameObject takes no host argument, so a host must
 * exist before objects are made. AudioListener's pause, volume and focus settings are static and
 * outlast a single test method.
 */
using System.Numerics;
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Audio;

[Collection("Engine")]
public class AudioTests
{
    /// <summary>
    /// 1000 samples at a rate of 1000 last 1 s; the 250 samples below last 0.25 s. The frame counts
    /// in the timing tests are built on these two lengths.
    /// </summary>
    static readonly AudioClip OneSecond = new("tone", 1000, new short[1000]);
    static readonly AudioClip Short = new("tick", 1000, new short[250]);

    /// <summary>
    /// The listener is never moved from the origin, so a source's position is also its offset from
    /// the listener. It is added after the load, outside a scene builder, and so is set up at once.
    /// </summary>
    static (GameHost host, NullAudioBackend backend, AudioListener listener) World()
    {
        var backend = new NullAudioBackend();
        var host = new GameHost(new GameHostOptions { Seed = 1, Audio = backend });
        host.RegisterScene("T", _ => { });
        host.LoadScene("T");
        var ears = new GameObject("Camera").AddComponent<AudioListener>();
        return (host, backend, ears);
    }

    static AudioSource SourceAt(Vector3 pos, AudioClip clip)
    {
        var go = new GameObject("src");
        go.transform.position = pos;
        var s = go.AddComponent<AudioSource>();
        // AddComponent has already set the source up by now, without a clip, so nothing starts by
        // itself. The one-shot test relies on this when it counts exactly two voices.
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Linear falls evenly from 1 at min to 0 at max: (10 - 5.5) / (10 - 1) = 0.5. Logarithmic is
    /// min over distance, 2 / 40 = 0.05, and drops to 0 past max. Closer than min the gain stays at
    /// 1.
    /// </summary>
    [Theory]
    // roll-off, distance, min, max, expected gain
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f, 10f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f, 10f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5.5f, 1f, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 10f, 1f, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 30f, 1f, 10f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f, 500f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 1f, 500f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 40f, 2f, 500f, 0.05f)]
    [InlineData(AudioRolloffMode.Logarithmic, 600f, 1f, 500f, 0f)]
    public void Positional_volume_follows_the_roll_off(AudioRolloffMode mode, float distance, float min, float max, float expected)
    {
        var (host, backend, _) = World();
        var s = SourceAt(new Vector3(0f, 0f, distance), OneSecond);
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = min;
        s.maxDistance = max;
        s.volume = 0.8f;
        s.Play();
        host.Step();
        // The backend receives source volume times roll-off, so a gain of 0.5 arrives as 0.4. The
        // next assertion checks the formula alone, which tells a wrong curve from a wrong mix.
        Assert.Equal(0.8f * expected, backend.Voices.Values.Single().volume, 3);
        Assert.Equal(expected, AudioSystem.Attenuation(mode, distance, min, max), 4);
    }

    /// <summary>
    /// Pan is the sideways part of the unit direction in the listener's own frame: for (3, 3) it is
    /// 3 / √18 = 0.7071. Spatial blend then scales it, so a source fully to the right at blend 0.5
    /// gives 0.5.
    /// </summary>
    [Theory]
    // listener yaw, source offset, expected pan (−1 left, +1 right), spatial blend
    [InlineData(0f, 5f, 0f, 1f, 1f)]
    [InlineData(0f, -5f, 0f, -1f, 1f)]
    [InlineData(0f, 0f, 5f, 0f, 1f)]
    [InlineData(0f, 3f, 3f, 0.7071f, 1f)]
    [InlineData(90f, 0f, 5f, -1f, 1f)]          // turned right: what was ahead is now on the left
    [InlineData(0f, 5f, 0f, 0f, 0f)]            // flat sounds are not panned
    [InlineData(0f, 5f, 0f, 0.5f, 0.5f)]
    public void Pan_follows_the_direction_from_the_listener(float yaw, float x, float z, float expected, float blend)
    {
        var (host, backend, ears) = World();
        ears.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var s = SourceAt(new Vector3(x, 0f, z), OneSecond);
        s.spatialBlend = blend;
        s.Play();
        host.Step();
        Assert.Equal(expected, backend.Voices.Values.Single().pan, 3);
    }

    [Fact]
    public void One_shots_overlap_and_play_time_follows_length_over_pitch()
    {
        var (host, backend, _) = World();
        var s = SourceAt(Vector3.Zero, OneSecond);
        s.PlayOneShot(Short, 0.5f);
        s.PlayOneShot(Short, 1f);
        host.Step();
        Assert.Equal(2, backend.Voices.Count);
        // Each one-shot keeps its own volume scale, so the second call must not overwrite the
        // first.
        Assert.Equal(new[] { 0.5f, 1f }, backend.Played.Select(p => p.volume));
        host.Step(10, 0.02f);
        s.PlayOneShot(Short);
        // For the third shot these 8 frames count as 7 × 0.02 = 0.14 s of its 0.25 s.
        host.Step(8, 0.02f);                     // 0.36 s: the first two have ended, the third goes on
        Assert.Single(backend.Voices);
        Assert.True(s.isPlaying);
        host.Step(6, 0.02f);                     // 0.26 s after it started (the frame it starts in counts no time)
        Assert.False(s.isPlaying);

        s.pitch = 2f;
        s.Play();                                // a 1 s clip at double pitch lasts 0.5 s
        // The starting frame counts no time, so 24 frames give 0.46 s, just short of 0.5 s. Two
        // more reach 0.50 s and end the clip.
        host.Step(24, 0.02f);
        Assert.True(s.isPlaying);
        host.Step(2, 0.02f);
        Assert.False(s.isPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Global_pause_holds_play_time_and_resume_continues_it()
    {
        var (host, backend, _) = World();
        var s = SourceAt(Vector3.Zero, OneSecond);
        var menu = SourceAt(Vector3.Zero, Short);
        // Exempts this source from the global pause, so its 0.25 s clip can run out while the
        // other one is held.
        menu.ignoreListenerPause = true;
        s.Play();
        host.Step(25, 0.02f);
        AudioListener.pause = true;
        menu.Play();
        host.Step(100, 0.02f);                   // 2 s paused
        Assert.True(s.isPlaying);
        Assert.True(backend.Voices.Values.Single(v => v.clip == "tone").paused);
        // 25 frames less the starting one make 24 × 0.02 = 0.48 s; the 100 paused frames must add
        // nothing.
        Assert.Equal(0.48f, s.time, 2);
        Assert.False(menu.isPlaying);            // it played through the pause

        AudioListener.pause = false;
        // Brings the clip to about 0.88 s, still sounding; the 10 frames after that carry it past
        // 1 s.
        host.Step(20, 0.02f);
        Assert.False(backend.Voices.Values.Single().paused);
        host.Step(10, 0.02f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_new_host_starts_unpaused_and_master_volume_reaches_the_backend()
    {
        var (host, backend, _) = World();
        Assert.False(AudioListener.pause);
        AudioListener.volume = 0.25f;
        SourceAt(Vector3.Zero, OneSecond).Play();
        // The master volume is read after a frame has run, since the step is what carries the
        // listener's setting to the backend.
        host.Step();
        Assert.Equal(0.25f, backend.MasterVolume);
    }

    /// <summary>
    /// With muting on, the backend hears 0 while AudioListener.volume still reads 0.5. Regaining
    /// focus can therefore restore the level without anything having been saved.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Focus_loss_mutes_through_its_own_gain_leaving_volume_and_pause(bool mute, float heard)
    {
        var input = new ScriptedInput();
        var backend = new NullAudioBackend();
        using var host = new GameHost(new GameHostOptions { Seed = 1, Audio = backend, Input = input });
        host.RegisterScene("T", _ => { });
        host.LoadScene("T");
        AudioListener.volume = 0.5f;
        AudioListener.muteWhenUnfocused = mute;
        input.HasFocus = false;
        host.Step();
        Assert.Equal(heard, backend.MasterVolume);
        Assert.Equal((0.5f, false), (AudioListener.volume, AudioListener.pause));
        input.HasFocus = true;
        host.Step();
        Assert.Equal(0.5f, backend.MasterVolume);
    }

    [Fact]
    public void Loop_keeps_playing_stop_and_pause_work_and_a_new_clip_stops_the_old()
    {
        var (host, backend, _) = World();
        var s = SourceAt(Vector3.Zero, Short);
        s.loop = true;
        s.Play();
        // 60 frames are about 1.18 s, or 4.7 lengths of the 0.25 s clip, enough for four restarts
        // after the first play.
        host.Step(60, 0.02f);
        Assert.True(s.isPlaying);
        Assert.True(backend.Played.Count >= 4);  // restarted at each wrap
        s.Pause();
        Assert.False(s.isPlaying);
        s.UnPause();
        Assert.True(s.isPlaying);
        s.clip = OneSecond;
        Assert.False(s.isPlaying);
        s.Play();
        s.PlayOneShot(Short);
        // Stop must end the one-shot as well as the main clip, or a voice would be left below.
        s.Stop();
        host.Step();
        Assert.False(s.isPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Play_on_awake_and_destroying_the_object_ends_its_voices()
    {
        var backend = new NullAudioBackend();
        var host = new GameHost(new GameHostOptions { Seed = 1, Audio = backend });
        // The builder defers set-up until it returns, so the clip and loop flag are in place when
        // the source starts itself. Looping also rules out the voice ending by running out, which
        // leaves destruction as the cause.
        host.RegisterScene("T", _ =>
        {
            var s = new GameObject("amb").AddComponent<AudioSource>();
            s.clip = OneSecond;
            s.loop = true;
        });
        host.LoadScene("T");
        host.Step();
        Assert.Single(backend.Voices);
        GameObject.Destroy(GameObject.Find("amb")!);
        host.Step(2, 0.02f);
        Assert.Empty(backend.Voices);
    }

    /// <summary>
    /// Records whether Prepare had already seen a clip's name at the moment Play is called. A clip
    /// played too early is logged with a "not ready" prefix, so the test's comparison fails on
    /// wrong order as well as on a missing play.
    /// </summary>
    sealed class PreparingBackend : IAudioBackend
    {
        public readonly List<string> prepared = new();
        public readonly List<string> preparedWhenPlayed = new();
        public bool Available => true;
        public string? Problem => null;
        public float MasterVolume { get; set; } = 1f;
        public void Prepare(AudioClip clip) => prepared.Add(clip.name);
        public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
        {
            preparedWhenPlayed.Add(prepared.Contains(clip.name) ? clip.name : "not ready: " + clip.name);
            return 1;
        }
        public void SetVoice(int voice, float volume, float pitch, float pan) { }
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public bool IsPlaying(int voice) => false;
    }

    [Fact]
    public void Clips_a_scene_makes_are_prepared_while_it_loads_before_any_plays_and_only_once()
    {
        var backend = new PreparingBackend();
        using var host = new GameHost(new GameHostOptions { Seed = 1, Audio = backend });
        AudioClip? shot = null;
        AudioSource? gun = null;
        host.RegisterScene("Fight", _ =>
        {
            shot = new AudioClip("shot", 1000, new short[100]);
            gun = new GameObject("Gun").AddComponent<AudioSource>();
        });
        host.LoadScene("Fight");
        // No frame has run yet, so the clip must have been prepared within LoadScene itself.
        Assert.Contains("shot", backend.prepared);

        new GameObject("Camera").AddComponent<AudioListener>();
        gun!.PlayOneShot(shot!);
        host.Step();
        Assert.Equal(["shot"], backend.preparedWhenPlayed);

        host.LoadScene("Fight");
        // The second load made a clip of its own; the first one is not sent again.
        Assert.Equal(2, backend.prepared.Count(n => n == "shot"));
    }
}

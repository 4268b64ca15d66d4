// PlayerFixture — a host with one small scene holding a player's health, its bar and sounds, for driving the player directly.
using System.Numerics;
using Quorvale.Platform;
using Quorvale.Game.Flow;
using Quorvale.Game.Player;

namespace Quorvale.Game.Tests.Player;

/// <summary>
/// Several player and game flags are static and outlive a host, so the fixture sets them before
/// building its host and puts them back on disposal. A test that skips Dispose would hand its
/// dead-player or bullet-time state to whatever runs next.
/// </summary>
sealed class PlayerFixture : IDisposable
{
    public readonly GameHost host;
    public readonly NullAudioBackend audio = new();
    public readonly ScriptedInput input = new();
    /// <summary>
    /// Filled in by the scene callback during LoadScene, so both this and the bar are set by the
    /// time the constructor returns.
    /// </summary>
    public FPSPlayer player = null!;
    public Slider bar = null!;
    /// <summary>
    /// The three clips need distinct names, because CountPlayed matches plays by name and not by
    /// instance.
    /// </summary>
    public static readonly AudioClip Little = new("pain_little", 1000, new short[100]);
    public static readonly AudioClip Big = new("pain_big", 1000, new short[100]);
    public static readonly AudioClip Death = new("death", 1000, new short[100]);

    public PlayerFixture(Action<GameObject>? extra = null)
    {
        FPSPlayer.PD = false;
        FPSPlayer.bulletTimeActive = false;
        GameManager.med = false;
        host = new GameHost(new GameHostOptions { Settings = StoredSettings.InMemory(), Seed = 1, Audio = audio, Input = input, CatchExceptions = false });
        host.RegisterScene("P", _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var barObject = new GameObject("Health");
            barObject.transform.SetParent(canvas.transform, false);
            barObject.AddComponent<RectTransform>();
            bar = barObject.AddComponent<Slider>();
            bar.minValue = 0f;
            bar.maxValue = 100f;
            var go = new GameObject("FPS Player") { tag = Tags.Player, layer = Layers.Player };
            go.AddComponent<AudioSource>().playOnAwake = false;
            player = go.AddComponent<FPSPlayer>();
            player.Health = bar;
            player.painLittle = Little;
            player.painBig = Big;
            player.die = Death;
            // Runs last, when the player object already has its audio source, health bar and
            // clips, so a test can add to or override them before the first step.
            extra?.Invoke(go);
        });
        host.LoadScene("P");
        host.Step();
    }

    public int CountPlayed(AudioClip clip)
    {
        int n = 0;
        // Counts over the whole life of the fixture. To check one action, compare the count before
        // and after it.
        foreach (var p in audio.Played) if (p.clip == clip.name) n++;
        return n;
    }

    public void Dispose()
    {
        host.Dispose();
        host.Time.timeScale = 1f;
        FPSPlayer.PD = false;
        FPSPlayer.bulletTimeActive = false;
        GameManager.med = false;
    }
}

// MenuMusic — the menu's quiet loop: four soft chords made like the other sounds, played at the music volume.
using Quorvale.Game.Art;
using Quorvale.Platform;

namespace Quorvale.Game.Flow;

public sealed class MenuMusic : GameBehaviour
{
    const float ChordSeconds = 2.4f;
    // Am, F, C, G as low, soft triads (Hz).
    static readonly float[][] Chords =
    [
        [110.00f, 130.81f, 164.81f],
        [87.31f, 110.00f, 130.81f],
        [130.81f, 164.81f, 196.00f],
        [98.00f, 123.47f, 146.83f],
    ];
    static AudioClip? clip;

    AudioSource? source;
    int volumeShown = -1;

    public static AudioClip Clip()
    {
        if (clip is not null) return clip;
        var s = new Synth(7);
        var b = Synth.Buffer(ChordSeconds * Chords.Length);
        for (int c = 0; c < Chords.Length; c++)
            foreach (var f in Chords[c])
            {
                float start = c * ChordSeconds;
                // Each chord swells in and dies away within its bar, so the loop's seam is silent.
                s.Tone(b, start, ChordSeconds, f, f, 0.3f, 0.6f, 0.45f);
                s.Tone(b, start, ChordSeconds, f * 2f, f * 2f, 0.08f, 0.8f, 0.35f);
            }
        return clip = Synth.Finish("menu-music", b, -16f);
    }

    public override void Start()
    {
        source = gameObject.AddComponent<AudioSource>();
        source.clip = Clip();
        source.group = AudioGroup.Music;
        source.loop = true;
        source.spatialBlend = 0f;
        source.playOnAwake = false;
        Apply();
        source.Play();
    }

    public override void Update() => Apply();

    void Apply()
    {
        int v = GameSettings.MusicVolume;
        if (v == volumeShown || source is null) return;
        source.volume = v / 100f;
        volumeShown = v;
    }
}

// ShellSounds — the sounds of shells and rockets in flight and at launch, synthesized once when first asked for.
using Quorvale.Platform;

namespace Quorvale.Game.Art;

public static class ShellSounds
{
    static AudioClip? whoosh, rocketLaunch;

    /// <summary>A seamless loop of rushing air, played by every shell in flight.</summary>
    public static AudioClip Whoosh => whoosh ??= BuildWhoosh();

    /// <summary>A rocket leaving its pod: a hiss that flares and falls away.</summary>
    public static AudioClip RocketLaunch => rocketLaunch ??= BuildLaunch();

    static AudioClip BuildWhoosh()
    {
        const float seconds = 1.2f, cross = 0.15f;
        int n = (int)(seconds * Synth.Rate), nc = (int)(cross * Synth.Rate);
        var rng = new RandomSource(73);
        var band = Biquad.BandPass(900f, 0.8f);
        var low = Biquad.LowPass(2600f);
        // One extra crossfade length so the tail can be folded onto the head.
        var raw = new float[n + nc];
        for (int i = 0; i < raw.Length; i++)
        {
            // A slow flutter, whole cycles over the loop so it never jumps at the seam.
            float flutter = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 5f * i / n);
            raw[i] = flutter * low.Process(band.Process(rng.Value() * 2f - 1f));
        }
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = raw[i];
        for (int i = 0; i < nc; i++)
        {
            float k = i / (float)nc;
            b[i] = raw[i] * k + raw[n + i] * (1f - k);
        }
        return ToClip("shell_whoosh", b, 0.55f);
    }

    static AudioClip BuildLaunch()
    {
        var s = new Synth(91);
        var b = Synth.Buffer(0.9f);
        s.Noise(b, 0f, 0.9f, 1f, 0.01f, 0.25f, 300f, 5000f);
        s.Tone(b, 0f, 0.4f, 140f, 60f, 0.6f, 0.002f, 0.12f);
        return Synth.Finish("rocket_launch", b, -3f, 1.5f);
    }

    static AudioClip ToClip(string name, float[] b, float peak)
    {
        float max = 1e-9f;
        foreach (var v in b) max = MathF.Max(max, MathF.Abs(v));
        var pcm = new short[b.Length];
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(b[i] / max * peak * 32767f), -32767f, 32767f);
        return new AudioClip(name, Synth.Rate, pcm);
    }
}

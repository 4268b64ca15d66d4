// AmbientSounds — the background loop of each mission area (jungle insects, hill wind and hum, desert gusts, snow wind), synthesized once.
using Quorvale.Platform;

namespace Quorvale.Game.Art;

public static class AmbientSounds
{
    const float Seconds = 8f;
    /// <summary>The loop's last second is laid over its first, so the seam cannot be heard.</summary>
    const float Seam = 1f;
    static readonly AheadCache<AudioClip> loops = new();

    static string KindOf(string area) => area switch
    {
        "Jungle" => "jungle",
        "Radar Hills" => "hills",
        "Desert Oil Field" => "desert",
        "Frozen Snow Field" => "snow",
        _ => "",
    };

    /// <summary>Starts synthesizing an area's loop on a worker (it takes a mission build tens of milliseconds);
    /// <see cref="Loop"/> then takes it, waiting if need be.</summary>
    public static void BuildAhead(string area)
    {
        string kind = KindOf(area);
        if (kind.Length > 0) loops.BeginAhead(kind, Make);
    }

    /// <summary>The loop of an area, by the area name of its level file; null for an area without one.</summary>
    public static AudioClip? Loop(string area)
    {
        string kind = KindOf(area);
        return kind.Length == 0 ? null : loops.Get(kind, Make);
    }

    static AudioClip Make(string kind)
    {
        var s = new Synth(kind.Length * 131 + kind[0]);
        var b = Synth.Buffer(Seconds + Seam);
        switch (kind)
        {
            case "jungle": Jungle(s, b); break;
            case "hills": Hills(s, b); break;
            case "desert": Desert(s, b); break;
            default: Snow(s, b); break;
        }
        return Synth.Finish("ambience_" + kind, Wrap(b), -14f, fadeTail: false);
    }

    static void Jungle(Synth s, float[] b)
    {
        Bed(s, b, 0.25f, 1800f, 6500f, 0.35f, 0.9f);
        // Insects: a high band pulsing some thirty times a second, swelling and sinking.
        Pulsed(s, b, 0.55f, 4200f, 7f, 31f, 0.18f);
        Pulsed(s, b, 0.3f, 5600f, 9f, 23f, 0.31f);
        // Frogs: short low croaks here and there.
        for (int i = 0; i < 28; i++)
        {
            float at = s.Rand(0f, Seconds + Seam - 0.2f), f = s.Rand(380f, 520f);
            s.Tone(b, at, 0.09f, f, f * 0.82f, s.Rand(0.05f, 0.12f), 0.006f, 0.025f, 0.6f);
        }
    }

    static void Hills(Synth s, float[] b)
    {
        Bed(s, b, 0.9f, 60f, 700f, 0.6f, 0.25f);
        // The station's hum off the masts, faint under the wind.
        s.Tone(b, 0f, Seconds + Seam, 100f, 100f, 0.05f, 0.5f, 1000f);
        s.Tone(b, 0f, Seconds + Seam, 150f, 150f, 0.025f, 0.5f, 1000f);
    }

    static void Desert(Synth s, float[] b)
    {
        Bed(s, b, 1f, 120f, 1400f, 0.8f, 0.33f);
        // Sand hissing along the ground in the gusts.
        Bed(s, b, 0.2f, 2500f, 7000f, 0.9f, 0.33f);
        s.Grains(b, 0f, Seconds + Seam, 180, 0.006f, 0.05f, 2500f, 7000f, 50f);
    }

    static void Snow(Synth s, float[] b)
    {
        Bed(s, b, 0.7f, 80f, 900f, 0.7f, 0.2f);
        // The howl: a narrow band whose pitch wanders with the gusts.
        var bp = Biquad.BandPass(420f, 9f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            if ((i & 255) == 0) bp = Retuned(bp, 380f + 140f * MathF.Sin(MathF.Tau * 0.125f * t) + 60f * MathF.Sin(MathF.Tau * 0.375f * t + 1f), 9f);
            b[i] += 1.4f * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 0.25f * t)) * bp.Process(s.Rand(-1f, 1f));
        }
    }

    /// <summary>Steady filtered noise with a slow swell of <paramref name="swell"/> at <paramref name="swellHz"/>.</summary>
    static void Bed(Synth s, float[] b, float amp, float lowCut, float highCut, float swell, float swellHz)
    {
        var hp = Biquad.HighPass(lowCut);
        var lp = Biquad.LowPass(highCut);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float e = 1f - swell * 0.5f * (1f + MathF.Sin(MathF.Tau * swellHz * t));
            b[i] += amp * e * lp.Process(hp.Process(s.Rand(-1f, 1f)));
        }
    }

    /// <summary>A narrow band of noise chopped at <paramref name="rate"/> Hz and swelling every <paramref name="period"/> seconds.</summary>
    static void Pulsed(Synth s, float[] b, float amp, float centre, float period, float rate, float offset)
    {
        var bp = Biquad.BandPass(centre, 6f);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float chop = MathF.Max(0f, MathF.Sin(MathF.Tau * rate * t));
            float swell = MathF.Max(0f, MathF.Sin(MathF.Tau * (t / period + offset)));
            b[i] += amp * chop * chop * swell * bp.Process(s.Rand(-1f, 1f));
        }
    }

    /// <summary>A band-pass moved to a new centre, keeping its state so the sound does not click.</summary>
    static Biquad Retuned(Biquad old, float centre, float q)
    {
        var n = Biquad.BandPass(centre, q);
        n.CopyStateFrom(old);
        return n;
    }

    /// <summary>Folds the tail over the head, so the clip plays round without a seam.</summary>
    static float[] Wrap(float[] b)
    {
        int seam = (int)(Seam * Synth.Rate), n = b.Length - seam;
        var o = new float[n];
        Array.Copy(b, o, n);
        for (int i = 0; i < seam; i++)
        {
            float k = i / (float)seam;
            o[i] = o[i] * MathF.Sqrt(k) + b[n + i] * MathF.Sqrt(1f - k);
        }
        return o;
    }
}

// Synth — the small toolkit the sound bank builds its clips with: noise, tones, partials, filters, voice.
using Quorvale.Platform;

namespace Quorvale.Game.Art;

/// <summary>
/// Mixes sound layers into a mono float buffer supplied by the caller. The usual path is Buffer for
/// silence, any number of generators that add to it, Echo if wanted, then Finish to turn it into
/// 16-bit PCM. Times are given in seconds and converted to samples at Rate. The random generator is
/// the instance's only state, and the draws depend on call order, so an instance should serve one
/// clip on one thread for its result to be repeatable.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 22050;
    readonly RandomSource rng;

    public Synth(int seed) => rng = new RandomSource(seed);

    public float Rand(float a, float b) => a + (b - a) * rng.Value();
    float White() => rng.Value() * 2f - 1f;

    /// <summary>
    /// The fraction of a sample is dropped: 0.05 s gives 1102 samples, not 1102.5. A new array is
    /// all zeros, which the generators rely on because they only add.
    /// </summary>
    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>Adds band-limited noise with an attack and an exponential decay.</summary>
    public void Noise(float[] b, float start, float dur, float amp, float attack, float tau, float lowCut, float highCut)
    {
        // Limits the layer to the room left in the buffer. A start past the end makes n negative,
        // so the loop is skipped; a negative start is not handled.
        int s0 = (int)(start * Rate), n = Math.Min(b.Length - s0, (int)(dur * Rate));
        // The filters are structs created for this call, so each burst starts with empty memory
        // and overlapping layers do not disturb one another.
        var hp = Biquad.HighPass(lowCut);
        var lp = Biquad.LowPass(highCut);
        int na = (int)(attack * Rate);
        n = Math.Min(n, na + (int)(tau * 9.2f * Rate));     // stop at −80 dB
        float decay = MathF.Exp(-1f / (tau * Rate)), env = 1f;
        for (int i = 0; i < n; i++)
        {
            // The ramp starts at zero and the decay takes over at sample na. If the attack is
            // shorter than one sample, na is 0 and the division is never reached.
            float e = i < na ? i / (float)na : (env *= decay);
            b[s0 + i] += amp * e * lp.Process(hp.Process(White()));
        }
    }

    /// <summary>Adds a tone gliding exponentially from f0 to f1 (a thump, a blip, a rumble).</summary>
    public void Tone(float[] b, float start, float dur, float f0, float f1, float amp, float attack, float tau, float square = 0f)
    {
        int s0 = (int)(start * Rate), n = Math.Min(b.Length - s0, (int)(dur * Rate));
        int na = (int)(attack * Rate);
        float decay = MathF.Exp(-1f / (tau * Rate)), env = 1f;
        int audible = na + (int)(tau * 9.2f * Rate);
        // The per-sample factor that takes f0 to f1 in n steps, so both must be above zero. If the
        // buffer's end shortens n, the glide is squeezed to finish there.
        double glide = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n)), f = f0, phase = 0;
        for (int i = 0; i < n && i < audible; i++)
        {
            // Phase is summed in cycles, so a changing frequency causes no jumps. Only its
            // fraction reaches the sine, which keeps precision in the cast to float.
            phase += f / Rate;
            f *= glide;
            float x = MathF.Sin((float)((phase - Math.Floor(phase)) * Math.Tau));
            if (square > 0f) x = MathF.Tanh(x * (1f + 8f * square));
            float e = i < na ? i / (float)na : (env *= decay);
            b[s0 + i] += amp * e * x;
        }
    }

    /// <summary>Adds ringing partials (metal, wood), each with its own decay.</summary>
    public void Partials(float[] b, float start, float amp, ReadOnlySpan<float> freqs, ReadOnlySpan<float> taus)
    {
        int s0 = (int)(start * Rate);
        for (int k = 0; k < freqs.Length; k++)
        {
            // Each partial is detuned by up to 2 %, and later ones are quieter: 1, 0.71, 0.56 of
            // amp. There must be at least as many taus as freqs.
            float f = freqs[k] * Rand(0.98f, 1.02f), tau = taus[k], a = amp / (1f + k * 0.4f);
            int n = Math.Min(b.Length - s0, (int)(tau * 6f * Rate));
            // A decaying phasor: one complex multiply per sample.
            float r = MathF.Exp(-1f / (tau * Rate)), w = MathF.Tau * f / Rate;
            float cr = r * MathF.Cos(w), ci = r * MathF.Sin(w);
            float ph = Rand(0f, MathF.Tau), zr = MathF.Cos(ph), zi = MathF.Sin(ph);
            // The random starting phase can begin away from zero, so a ramp of 5 samples softens
            // the jump.
            int click = Rate / 4000;
            for (int i = 0; i < n; i++)
            {
                b[s0 + i] += a * zi * (i < click ? i / (float)click : 1f);
                // The old zr is still needed on the next line, hence the temporary.
                float nr = zr * cr - zi * ci;
                zi = zr * ci + zi * cr;
                zr = nr;
            }
        }
    }

    /// <summary>Scatters short noise grains (crunch, debris, sand).</summary>
    public void Grains(float[] b, float start, float dur, int count, float grain, float amp, float lowCut, float highCut, float envTau)
    {
        for (int g = 0; g < count; g++)
        {
            // The power crowds grains towards the start: a draw of 0.5 lands at 0.33 of the
            // duration.
            float at = start + dur * MathF.Pow(rng.Value(), 1.6f);
            float a = amp * Rand(0.3f, 1f) * MathF.Exp(-(at - start) / envTau);
            Noise(b, at, grain * Rand(0.5f, 1.5f), a, 0.0005f, grain * 0.35f, lowCut * Rand(0.8f, 1.25f), highCut * Rand(0.8f, 1.25f));
        }
    }

    /// <summary>A voiced cry: a buzzing source gliding f0 → f1 through two formants.</summary>
    public void Voice(float[] b, float start, float dur, float f0, float f1, float formant1, float formant2, float amp, float vibrato, float breath)
    {
        int s0 = (int)(start * Rate), n = Math.Min(b.Length - s0, (int)(dur * Rate));
        var r1 = Biquad.BandPass(formant1, 5f);
        var r2 = Biquad.BandPass(formant2, 7f);
        var r3 = Biquad.BandPass(formant2 * 1.9f, 9f);
        double phase = 0, glide = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n)), f = f0;
        // Vibrato as a rotating phasor (5.5 Hz).
        float vw = MathF.Tau * 5.5f / Rate, vc = MathF.Cos(vw), vs = MathF.Sin(vw), vr = 1f, vi = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            // Vibrato bends only this phase step and is not stored in f, so it does not build up
            // in the glide.
            phase += f * (1f + vibrato * vi) / Rate;
            f *= glide;
            float nr = vr * vc - vi * vs;
            vi = vr * vs + vi * vc;
            vr = nr;
            float saw = (float)(2.0 * (phase - Math.Floor(phase)) - 1.0);
            float src = saw + breath * White();
            // Rises over 30 ms and falls linearly to zero over the last 45 %; for 0.36 s the fall
            // begins at 0.198 s.
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (dur - t) / (dur * 0.45f));
            b[s0 + i] += amp * env * (r1.Process(src) + 0.7f * r2.Process(src) + 0.25f * r3.Process(src));
        }
    }

    /// <summary>Adds delayed, darker copies of the sound (a distant echo).</summary>
    public static void Echo(float[] b, float delay, float gain, float highCut, int repeats)
    {
        int d = (int)(delay * Rate);
        for (int r = 1; r <= repeats; r++)
        {
            var lp = Biquad.LowPass(highCut / r);
            float g = MathF.Pow(gain, r);
            // Reading from a copy keeps this pass from echoing its own output. The copy is taken
            // anew per repeat, so the second also carries the first echo: a 0.33 s delay then adds
            // sound at 0.66 and 0.99 s.
            var copy = (float[])b.Clone();
            for (int i = 0; i + d * r < b.Length; i++) b[i + d * r] += g * lp.Process(copy[i]);
        }
    }

    public static void LowPass(float[] b, float cutoff)
    {
        var f = Biquad.LowPass(cutoff);
        for (int i = 0; i < b.Length; i++) b[i] = f.Process(b[i]);
    }

    /// <summary>A cheap tanh: smooth, odd, saturating at ±1.</summary>
    static float SoftClip(float x)
    {
        // At 3 the formula below gives 108 / 108 = 1, so the limits join it without a step.
        if (x > 3f) return 1f;
        if (x < -3f) return -1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Saturates (punch), fades the last few ms (not for a loop), and scales to the given peak in dBFS.</summary>
    public static AudioClip Finish(string name, float[] b, float peakDb, float drive = 1f, bool fadeTail = true)
    {
        if (drive > 1f)
        {
            float norm = 1f / SoftClip(drive);
            float pk = 1e-9f;
            foreach (var v in b) pk = MathF.Max(pk, MathF.Abs(v));
            // Scales the peak to exactly drive before clipping, so the saturation does not depend
            // on how loud the layers summed. The 1e-9 floor avoids dividing by zero on silence.
            float k = drive / pk;
            for (int i = 0; i < b.Length; i++) b[i] = SoftClip(b[i] * k) * norm;
        }
        int fade = fadeTail ? Math.Min(b.Length, Rate / 200) : 0;
        // Covers the last 110 samples, 5 ms, and brings the final one to zero. It comes before the
        // peak is measured, since it may lower that peak.
        for (int i = 0; i < fade; i++) b[b.Length - 1 - i] *= i / (float)fade;
        float peak = 1e-9f;
        foreach (var v in b) peak = MathF.Max(peak, MathF.Abs(v));
        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        var pcm = new short[b.Length];
        // A peakDb of -6 puts the largest sample near 16422. The clamp stops a peak above 0 dB
        // from wrapping round in the cast to short.
        for (int i = 0; i < b.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(b[i] * gain * 32767f), -32767f, 32767f);
        return new AudioClip(name, Rate, pcm);
    }
}

/// <summary>A second-order filter (the usual cookbook forms).</summary>
internal struct Biquad
{
    /// <summary>
    /// Five coefficients, then the last two inputs and outputs. As this is a struct, copying it
    /// forks that memory, so Process must be called on the variable that keeps it.
    /// </summary>
    float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    /// <summary>Carries the filter's memory over from another, when its tuning changes mid-sound.</summary>
    public void CopyStateFrom(in Biquad other) { x1 = other.x1; x2 = other.x2; y1 = other.y1; y2 = other.y2; }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values move first; the other order would overwrite them before they are shifted.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    /// <summary>
    /// Dividing by a0 here saves Process that division on each sample.
    /// </summary>
    static Biquad Make(float b0, float b1, float b2, float a0, float a1, float a2) =>
        new() { b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0 };

    static (float cos, float alpha) Prep(float f, float q)
    {
        // Keeps the cutoff between 10 Hz and 9922.5 Hz, below half the sample rate, where the sine
        // would reach zero and the filter lose its damping. The gunshot crack's 10000 Hz is
        // lowered this way.
        f = Math.Clamp(f, 10f, Synth.Rate * 0.45f);
        float w = MathF.Tau * f / Synth.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * q));
    }

    public static Biquad LowPass(float f, float q = 0.707f)
    {
        var (c, a) = Prep(f, q);
        return Make((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad HighPass(float f, float q = 0.707f)
    {
        var (c, a) = Prep(f, q);
        return Make((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public static Biquad BandPass(float f, float q)
    {
        var (c, a) = Prep(f, q);
        // Passes the centre frequency at unchanged level; a higher q narrows the band around it.
        return Make(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }
}

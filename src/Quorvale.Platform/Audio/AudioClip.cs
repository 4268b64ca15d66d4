// AudioClip — a sound held as mono 16-bit PCM samples.
namespace Quorvale.Platform;

public sealed class AudioClip
{
    public string name { get; }
    public int frequency { get; }
    public short[] samples { get; }
    public int channels => 1;
    public float length => samples.Length / (float)frequency;

    /// <summary>Backend handle cache (the desktop uploads each clip once).</summary>
    internal object? backendData;
    public object? BackendData { get => backendData; set => backendData = value; }

    public AudioClip(string name, int frequency, short[] samples)
    {
        this.name = name;
        this.frequency = frequency;
        this.samples = samples;
        lock (made) made.Add(this);
    }

    // Clips made since the last scene load; the host hands them to the device then, not on their first play.
    static readonly List<AudioClip> made = new();

    /// <summary>Takes the clips made since the last call, in the order they were made.</summary>
    internal static void TakeMade(List<AudioClip> into)
    {
        lock (made)
        {
            into.AddRange(made);
            made.Clear();
        }
    }

    /// <summary>Peak level in dBFS (0 = full scale; −∞ for silence).</summary>
    public float PeakDb
    {
        get
        {
            int peak = 0;
            foreach (var v in samples) peak = Math.Max(peak, Math.Abs((int)v));
            return peak == 0 ? float.NegativeInfinity : 20f * MathF.Log10(peak / 32768f);
        }
    }

    public override string ToString() => name;
}

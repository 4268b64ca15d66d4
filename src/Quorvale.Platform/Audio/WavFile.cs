// WavFile — a clip as a 16-bit mono RIFF file (for the desktop device and the sound export).
using System.Buffers.Binary;

namespace Quorvale.Platform;

/// <summary>
/// Converts between a clip's samples and a byte image with a fixed 44-byte header and little-endian
/// samples after it. Encode and Decode share these offsets, so a layout change must be made in
/// both.
/// </summary>
public static class WavFile
{
    public static byte[] Encode(AudioClip clip)
    {
        var pcm = clip.samples;
        int dataBytes = pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size excludes its own tag and size field, 8 bytes: 44 - 8 = 36, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        // Length of the format fields that follow, bytes 20 to 35.
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);                  // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);                  // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.frequency);
        // Bytes per second: 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return b;
    }

    /// <summary>Reads back a file written by <see cref="Encode"/> (16-bit mono PCM only).</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> b)
    {
        // Length is tested first, so the slices and header reads stay in range.
        if (b.Length < 44 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b[24..]);
        int bytes = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        // Two bytes per sample: 6 data bytes give 3 samples, read at 44, 46 and 48.
        var pcm = new short[bytes / 2];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + i * 2)..]);
        return new AudioClip(name, rate, pcm);
    }
}

// Png — just enough of a PNG reader (8-bit RGB/RGBA, non-interlaced) to look at the program's screenshots.
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quorvale.Desktop.Tests;

/// <summary>
/// Decodes a screenshot into RGBA bytes so tests can look at single pixels or count colours. Read
/// walks the chunks, joins the compressed data, inflates it, undoes the row filters and widens the
/// result to four bytes per pixel. The lookups then index that array with (y * Width + x) * 4, so
/// they need an image from Read and coordinates inside it.
/// </summary>
internal sealed class Png
{
    public int Width, Height;
    /// <summary>RGBA, row by row from the top.</summary>
    public byte[] Pixels = [];

    public (byte r, byte g, byte b) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public int DistinctColours() => DistinctColours(0, 0, Width, Height);

    /// <summary>
    /// Packs red, green and blue into one int per pixel, so alpha does not make two colours differ.
    /// </summary>
    public int DistinctColours(int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * Width + x) * 4;
                seen.Add(Pixels[i] << 16 | Pixels[i + 1] << 8 | Pixels[i + 2]);
            }
        return seen.Count;
    }

    public static Png Read(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!f.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        var png = new Png();
        int colourType = 0, channels = 0;
        // The IDAT chunks are pieces of a single zlib stream and must be joined before inflating.
        using var idat = new MemoryStream();
        for (int at = 8; at + 8 <= f.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(f, at + 4, 4);
            var data = f.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                png.Width = BinaryPrimitives.ReadInt32BigEndian(data);
                png.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                colourType = data[9];
                channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("colour type " + colourType) };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // 12 is the length, type and checksum fields, 4 bytes each, around the data.
            at += 12 + len;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = png.Width * channels;
        // Each row starts with one filter byte: an RGB image 640 wide has a stride of 1920 and
        // takes 1921 bytes here.
        var raw = new byte[(stride + 1) * png.Height];
        z.ReadExactly(raw);

        var rows = new byte[stride * png.Height];
        for (int y = 0; y < png.Height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = rows.AsSpan(y * stride, stride);
            var prev = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // a, b and c are the same channel of the pixels to the left, above and above left,
                // or 0 outside the image. They are read from decoded rows, so the order must stay
                // top to bottom and left to right.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = y > 0 && i >= channels ? prev[i - channels] : 0;
                int v = filter switch
                {
                    0 => src[i],
                    1 => src[i] + a,
                    2 => src[i] + b,
                    3 => src[i] + (a + b) / 2,
                    4 => src[i] + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                };
                // The cast keeps the low 8 bits, since PNG filters add modulo 256: 200 + 100 is
                // stored as 44.
                cur[i] = (byte)v;
            }
        }

        png.Pixels = new byte[png.Width * png.Height * 4];
        for (int p = 0; p < png.Width * png.Height; p++)
        {
            for (int k = 0; k < 3; k++) png.Pixels[p * 4 + k] = rows[p * channels + k];
            png.Pixels[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return png;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

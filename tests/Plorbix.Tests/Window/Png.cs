/*
 * Decodes a PNG file into RGBA bytes, so that tests can compare screenshots or look at single
 * pixels. Read walks the chunks, takes the size and colour type from IHDR, inflates the joined
 * IDAT bodies and undoes each row's filter, with Paeth's help for type 4. RGB input gets an alpha
 * of 255, so the indexer and Pixels serve both kinds alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Plorbix.Tests.Window;

/// <summary>Just enough of a PNG reader for the game's own screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class Png
{
    public readonly int width, height;
    readonly byte[] rgba;

    Png(int w, int h, byte[] px) { width = w; height = h; rgba = px; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            int i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    public ReadOnlySpan<byte> Pixels => rgba;

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> sig = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (!data.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG");
        int w = 0, h = 0, channels = 0;
        // The compressed stream may be split between IDAT chunks at any byte, so the pieces are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (int p = 8; p + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
            var body = data.AsSpan(p + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Besides the body, a chunk has four bytes each of length, type and checksum; the
            // checksum is skipped unread.
            p += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        // The buffer can be longer than the data in it, so the length check below goes by
        // raw.Length.
        var src = raw.GetBuffer();
        int stride = w * channels;
        if (raw.Length < (long)(stride + 1) * h) throw new InvalidDataException("picture data is short");

        var cur = new byte[stride];
        var prev = new byte[stride];
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // One filter byte precedes each row's samples: two RGB pixels give a stride of 6 and
            // rows 7 bytes apart.
            int row = y * (stride + 1);
            byte filter = src[row];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above, c the one above
                // left; outside the picture they count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = prev[i];
                int c = i >= channels ? prev[i - channels] : 0;
                int x = src[row + 1 + i];
                // The sum wraps to eight bits, as PNG filters require: 250 + 10 gives 4.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                px[o] = cur[x * channels]; px[o + 1] = cur[x * channels + 1]; px[o + 2] = cur[x * channels + 2];
                px[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, px);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b: for 10, 20 and 15 the
    /// estimate is 15, so c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

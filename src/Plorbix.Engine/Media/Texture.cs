using System.Buffers.Binary;
using System.IO.Compression;

namespace Plorbix.Engine;

/// <summary>
/// A picture held in memory, 8-bit RGBA. Pixel (0, 0) is the bottom-left one, as in the canvas, so screen
/// reads and hit tests need no flipping; the PNG form is written top row first as the format wants.
/// </summary>
public sealed class Texture
{
    public readonly int width, height;
    /// <summary>Rows from the bottom up, four bytes a pixel.</summary>
    public readonly byte[] pixels;
    /// <summary>False for a picture whose pixels the game may not read (a hit test then gives up on it).</summary>
    public bool isReadable = true;
    /// <summary>Grows on every <see cref="Apply"/>, so a drawn copy knows when to upload again.</summary>
    public int version { get; private set; }

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} × {height}");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        if (!isReadable) throw new InvalidOperationException("the texture is not readable");
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = B(c.r); pixels[i + 1] = B(c.g); pixels[i + 2] = B(c.b); pixels[i + 3] = B(c.a);
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    /// <summary>
    /// Reads the screen rectangle (x, y from the bottom-left, in pixels) into this picture at (dx, dy).
    /// False, with the picture unchanged, when there is no screen or the rectangle leaves it.
    /// </summary>
    public bool ReadPixels(int x, int y, int w, int h, int dx = 0, int dy = 0)
    {
        if (w <= 0 || h <= 0 || dx < 0 || dy < 0 || dx + w > width || dy + h > height) return false;
        return ScreenCapture.ReadPixels(x, y, w, h, this, dx, dy);
    }

    /// <summary>Marks the pixels as changed.</summary>
    public void Apply() => version++;

    /// <summary>The picture as a PNG file's bytes (RGBA, 8 bits, no interlace).</summary>
    public byte[] EncodeToPNG()
    {
        int stride = width * 4;
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[stride + 1];
            for (int y = height - 1; y >= 0; y--)
            {
                row[0] = 0; // no filter: the fastest, and pictures of the board compress well enough
                Buffer.BlockCopy(pixels, y * stride, row, 1, stride);
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(body);
        uint crc = Crc.Update(0xFFFFFFFFu, head[4..]);
        crc = Crc.Update(crc, body) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    static class Crc
    {
        static readonly uint[] table = Build();

        static uint[] Build()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}

using System.Buffers.Binary;
using Plorbix.Engine;
using Plorbix.Tools;

namespace Plorbix.IconGen;

/// <summary>
/// Draws the window icon: the game's tile, a "2" (the merge of two 1s) on the warm face of the title's
/// logo, with its darker edge, its shine and the number's deep halo. The same picture on every run.
/// Without arguments it writes the window icon (src/Plorbix/assets/images/icon.png) and the packages'
/// icons (packaging/icons: the desktop's PNG sizes, the Windows .ico, the macOS .icns), each drawn at its
/// own size rather than scaled from another.
/// Usage: dotnet run --project tools/IconGen [-- OUTPUT_FILE]
/// </summary>
public static class Program
{
    public const int Size = 256;
    /// <summary>The sizes the Linux desktops' hicolor theme gets.</summary>
    public static readonly int[] DesktopSizes = { 64, 128, 256, 512 };

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] is not ("-h" or "--help"))
        {
            Write(args[0], Png(Size));
            return 0;
        }
        if (args.Length != 0)
        {
            Console.Error.WriteLine("usage: IconGen [OUTPUT_FILE]");
            return 2;
        }
        var root = RepoRoot();
        Write(Path.Combine(root, "src", "Plorbix", "assets", "images", "icon.png"), Png(Size));
        var icons = Path.Combine(root, "packaging", "icons");
        foreach (int s in DesktopSizes) Write(Path.Combine(icons, $"plorbix-{s}.png"), Png(s));
        Write(Path.Combine(icons, "plorbix.ico"), Ico(16, 24, 32, 48, 64, 128, 256));
        Write(Path.Combine(icons, "plorbix.icns"), Icns(("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)));
        return 0;
    }

    static void Write(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, bytes);
        Console.WriteLine($"{bytes.Length,8} bytes  {file}");
    }

    static byte[] Png(int size) => ToTexture(Icon.Draw(size), size).EncodeToPNG();

    /// <summary>A Windows icon file whose images are PNGs (Windows reads those at every size since Vista).</summary>
    static byte[] Ico(params int[] sizes)
    {
        var images = sizes.Select(Png).ToArray();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]); // 0 stands for 256
            w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(images[i].Length); w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var png in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: big-endian lengths, one PNG per kind.</summary>
    static byte[] Icns(params (string kind, int size)[] entries)
    {
        var body = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (kind, size) in entries)
        {
            var png = Png(size);
            body.Write(System.Text.Encoding.ASCII.GetBytes(kind));
            BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
            body.Write(len);
            body.Write(png);
        }
        var all = new MemoryStream();
        all.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
        all.Write(len);
        body.WriteTo(all);
        return all.ToArray();
    }

    /// <summary>The drawing's rows run top down; the engine's picture keeps them bottom up.</summary>
    static Texture ToTexture(byte[] rgba, int size)
    {
        var t = new Texture(size, size);
        int row = size * 4;
        for (int y = 0; y < size; y++) Array.Copy(rgba, y * row, t.pixels, (size - 1 - y) * row, row);
        return t;
    }

    static string RepoRoot() =>
        Repo.Root ?? throw new DirectoryNotFoundException($"run it inside the repository (no {Repo.Marker} above {Directory.GetCurrentDirectory()})");
}

/// <summary>The tile, drawn as coverage of shapes measured by their distance: smooth edges at any size.</summary>
public static class Icon
{
    record struct Rgba(double r, double g, double b, double a);

    // The logo's "2": hue 0.135 of the board's ladder, as the title draws it.
    static readonly Rgba Face = Hsv(0.135f, 0.72f, 1f);
    static readonly Rgba Edge = Scale(Face, 0.7);
    static readonly Rgba Shine = new(1, 1, 1, 0.2);
    static readonly Rgba Figure = new(0.97, 0.97, 1.0, 1);
    static readonly Rgba Halo = Hsv(0.135f, 1f, 0.14f);

    public static byte[] Draw(int size)
    {
        var px = new Rgba[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Unit square, y down; sampled at the pixel's centre.
                double u = (x + 0.5) / size, v = (y + 0.5) / size, aa = 1.0 / size;
                var c = new Rgba(0, 0, 0, 0);
                c = Over(c, Edge, Cover(RoundRect(u, v, 0.04, 0.06, 0.96, 0.96, 0.2), aa));
                c = Over(c, Face, Cover(RoundRect(u, v, 0.04, 0.04, 0.96, 0.9, 0.19), aa));
                c = Over(c, Shine, Cover(RoundRect(u, v, 0.16, 0.1, 0.84, 0.24, 0.07), aa));
                double two = Two(u, v);
                c = Over(c, Halo, Cover(two - 0.095, aa));
                c = Over(c, Figure, Cover(two - 0.055, aa));
                px[y * size + x] = c;
            }
        var bytes = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var p = px[i];
            // Straight alpha, as PNG keeps it.
            double a = p.a;
            bytes[i * 4 + 0] = B(a > 0 ? p.r / a : 0);
            bytes[i * 4 + 1] = B(a > 0 ? p.g / a : 0);
            bytes[i * 4 + 2] = B(a > 0 ? p.b / a : 0);
            bytes[i * 4 + 3] = B(a);
        }
        return bytes;
    }

    static byte B(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);

    static double Cover(double distance, double aa) => Math.Clamp(0.5 - distance / aa, 0, 1);

    // Premultiplied "over".
    static Rgba Over(Rgba under, Rgba top, double cover)
    {
        double a = top.a * cover;
        return new Rgba(top.r * a + under.r * (1 - a), top.g * a + under.g * (1 - a), top.b * a + under.b * (1 - a), a + under.a * (1 - a));
    }

    /// <summary>Signed distance to a rounded rectangle (negative inside).</summary>
    static double RoundRect(double u, double v, double x0, double y0, double x1, double y1, double r)
    {
        double cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - r, hy = (y1 - y0) / 2 - r;
        double dx = Math.Abs(u - cx) - hx, dy = Math.Abs(v - cy) - hy;
        return Math.Sqrt(Math.Pow(Math.Max(dx, 0), 2) + Math.Pow(Math.Max(dy, 0), 2)) + Math.Min(Math.Max(dx, dy), 0) - r;
    }

    /// <summary>Distance to the centre line of a "2": a bowl over the top, a stroke down to the left, a foot.</summary>
    static double Two(double u, double v)
    {
        const double cx = 0.5, cy = 0.38, r = 0.15;
        // The bowl: from a little above its left side over the top to a little below its right side.
        double a = Math.Atan2(-(v - cy), u - cx) * 180 / Math.PI;
        double bowl = a is >= -35 and <= 165
            ? Math.Abs(Math.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r)
            : Math.Min(Dist(u, v, End(165)), Dist(u, v, End(-35)));
        var (ex, ey) = End(-35);
        double stroke = Segment(u, v, ex, ey, 0.33, 0.71);
        double foot = Segment(u, v, 0.33, 0.71, 0.68, 0.71);
        return Math.Min(bowl, Math.Min(stroke, foot));

        static (double, double) End(double deg) => (cx + r * Math.Cos(deg * Math.PI / 180), cy - r * Math.Sin(deg * Math.PI / 180));
        static double Dist(double u, double v, (double x, double y) p) => Math.Sqrt((u - p.x) * (u - p.x) + (v - p.y) * (v - p.y));
    }

    static double Segment(double u, double v, double ax, double ay, double bx, double by)
    {
        double dx = bx - ax, dy = by - ay;
        double t = Math.Clamp(((u - ax) * dx + (v - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        double px = ax + t * dx - u, py = ay + t * dy - v;
        return Math.Sqrt(px * px + py * py);
    }

    static Rgba Hsv(float h, float s, float v)
    {
        var c = Color.HSVToRGB(h, s, v);
        return new Rgba(c.r, c.g, c.b, 1);
    }

    static Rgba Scale(Rgba c, double k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

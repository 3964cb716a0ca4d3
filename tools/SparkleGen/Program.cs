using Plorbix.Engine;

namespace Plorbix.SparkleGen;

/// <summary>
/// Draws the frames of the title's twinkle: a four-pointed star of light that grows, turns a little and
/// fades, and an empty frame for the pause between twinkles. The same pictures on every run.
/// Usage: dotnet run --project tools/SparkleGen [-- OUTPUT_DIR]   (default: src/Plorbix/assets/images)
/// </summary>
public static class Program
{
    public const int Size = 128;
    /// <summary>How bright and how turned each frame is; frame 0 is empty.</summary>
    static readonly (float bright, float turn)[] Frames = { (0f, 0f), (0.35f, 0f), (0.7f, 6f), (1f, 12f), (0.6f, 18f) };

    public static int Main(string[] args)
    {
        string dir;
        if (args.Length == 1 && args[0] is not ("-h" or "--help")) dir = args[0];
        else if (args.Length == 0) dir = DefaultDir();
        else
        {
            Console.Error.WriteLine("usage: SparkleGen [OUTPUT_DIR]");
            return 2;
        }
        Directory.CreateDirectory(dir);
        for (int i = 0; i < Frames.Length; i++)
        {
            var file = Path.Combine(dir, $"sparkle_{i}.png");
            File.WriteAllBytes(file, Draw(Frames[i].bright, Frames[i].turn).EncodeToPNG());
            Console.WriteLine($"sparkle {Size}x{Size}  {file}");
        }
        return 0;
    }

    /// <summary>Two thin crossed rays and a soft core, white, with the light in the alpha.</summary>
    public static Texture Draw(float bright, float turnDegrees)
    {
        var t = new Texture(Size, Size);
        if (bright <= 0) return t;
        float c = Size / 2f, a = turnDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        float reach = 0.5f + 0.5f * bright;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Turned coordinates in -1..1.
                float dx = (x + 0.5f - c) / c, dy = (y + 0.5f - c) / c;
                float u = dx * cos - dy * sin, v = dx * sin + dy * cos;
                float rays = Ray(u, v, reach) + Ray(v, u, reach);
                float core = MathF.Exp(-(u * u + v * v) * 40f);
                float alpha = Math.Clamp((rays + core) * bright, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 0.97f, 0.86f, alpha));
            }
        return t;
    }

    /// <summary>A ray along the first axis: thin, fading toward its tip.</summary>
    static float Ray(float along, float across, float reach)
    {
        float l = MathF.Abs(along) / reach;
        if (l >= 1f) return 0f;
        float width = 0.09f * (1f - l);
        return MathF.Exp(-(across * across) / (width * width + 1e-4f)) * (1f - l) * (1f - l);
    }

    static string DefaultDir() => Plorbix.Tools.Repo.Assets("images") ?? ".";
}

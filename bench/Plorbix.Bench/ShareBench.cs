using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>
/// The game's own part of a share once the screen is read: the picture to PNG and onto the disk, whole
/// or not at all. A picture of the board is mostly flat colour; this one is the board drawn as blocks.
/// </summary>
[MemoryDiagnoser]
public class ShareBench
{
    [Params(540, 1080)]
    public int Width;

    Texture picture = null!;
    string path = null!;

    [GlobalSetup]
    public void Setup()
    {
        int w = Width, h = Width * 16 / 9;
        picture = new Texture(w, h);
        var colours = new[] { Theme.Board, Theme.Accent, Theme.Accent2, Theme.Danger, Theme.PanelLight };
        int cell = w / 7;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                picture.SetPixel(x, y, colours[(x / cell + 3 * (y / cell)) % colours.Length]);
        path = Path.Combine(Path.GetTempPath(), "plorbix-bench-share.png");
    }

    [Benchmark]
    public int Encode() => picture.EncodeToPNG().Length;

    [Benchmark]
    public void EncodeAndWrite() => AtomicFile.Write(path, picture.EncodeToPNG());

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);
}

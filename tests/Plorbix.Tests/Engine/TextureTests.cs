/*
 * Checks that a texture survives encoding to PNG and that screen reads respect their bounds. The
 * first test goes through a temporary file and reads it back with Png, whose rows count from the
 * top while the texture's count from the bottom.
 */
using Plorbix.Tests.Window;

namespace Plorbix.Tests.Engine;

/// <summary>Pictures in memory: the PNG form keeps every pixel, the right way up.</summary>
public class TextureTests
{
    [Fact]
    public void The_png_holds_each_pixel_with_the_bottom_row_last()
    {
        var t = new Texture(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));       // bottom-left
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));    // top-right
        t.SetPixel(1, 1, new Color(0, 1, 0, 1));
        var path = Path.Combine(Path.GetTempPath(), "plorbix-texture-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            File.WriteAllBytes(path, t.EncodeToPNG());
            var png = Png.Read(path);
            Assert.Equal((3, 2), (png.width, png.height));
            // The row flips as height - 1 - y, so texture (0, 0) is found at (0, 1).
            Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), png[0, 1]);
            // Half alpha is 127.5 of 255 and is expected to round up to 128.
            Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)128), png[2, 0]);
            Assert.Equal(((byte)0, (byte)255, (byte)0, (byte)255), png[1, 0]);
            Assert.Equal(((byte)0, (byte)0, (byte)0, (byte)0), png[1, 1]);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_screen_read_outside_the_screen_fails_and_leaves_the_picture_as_it_was()
    {
        using var host = new HeadlessHost();
        var t = new Texture(100, 100);
        Assert.False(t.ReadPixels(500, 900, 100, 100));
        // One pixel wider than the 100-pixel texture, so it is refused although it starts at the
        // screen's corner.
        Assert.False(t.ReadPixels(0, 0, 101, 10));
        Assert.Empty(host.screen.reads);
        // Ends at 540 by 960 and is accepted, whereas the first read would have reached 600 by
        // 1000.
        Assert.True(t.ReadPixels(440, 860, 100, 100));
        Assert.Equal(Color.white, t.GetPixel(99, 99));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 10));
    }
}

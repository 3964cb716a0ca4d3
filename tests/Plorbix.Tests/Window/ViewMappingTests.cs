/*
 * Checks the mapping between a 1080 × 1920 canvas, the window's units and the frame buffer's
 * pixels. The canvas keeps its shape, takes the largest size that fits and is centred; its y runs
 * up from the bottom, while window and pixel y run down. The tests compare the fitted area, carry
 * points from canvas to pixels to mouse and back, and try the bars, a shake offset and a window of
 * no size.
 */
using System.Numerics;

namespace Plorbix.Tests.Window;

public class ViewMappingTests
{
    static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// The smaller side ratio sets the scale: for 1920 × 1080 it is 1080 / 1920 = 0.5625, so the
    /// width is 1080 * 0.5625 = 607.5 and each bar (1920 - 607.5) / 2 = 656.25.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector4> Areas => new()
    {
        // window units, frame-buffer pixels, expected canvas area in pixels (x, y, w, h)
        { "exact half", new(540, 960), new(540, 960), new(0, 0, 540, 960) },
        { "landscape: bars left and right", new(1920, 1080), new(1920, 1080), new(656.25f, 0, 607.5f, 1080) },
        { "narrow: bars above and below", new(540, 1200), new(540, 1200), new(0, 120, 540, 960) },
        { "density 2", new(540, 960), new(1080, 1920), new(0, 0, 1080, 1920) },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void The_canvas_is_fitted_and_centred(string _, Vector2 window, Vector2 pixels, Vector4 area)
    {
        var v = new ViewMapping(Canvas, window, pixels);
        AssertNear(area, v.CanvasArea);
    }

    [Theory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(800, 700, 1200, 1050)]
    public void The_mouse_lands_on_the_canvas_point_drawn_under_it(float ww, float wh, float pw, float ph)
    {
        var v = new ViewMapping(Canvas, new(ww, wh), new(pw, ph));
        // The canvas corners and centre, y up from the bottom-left, drawn where the mouse finds them.
        foreach (var c in new Vector2[] { new(0, 0), new(1080, 1920), new(540, 960), new(100, 1800) })
        {
            var drawnAt = Vector2.Transform(c, v.CanvasToPixelMatrix());
            // Density is pixels per window unit: 1200 × 1050 pixels for 800 × 700 units make it
            // 1.5.
            var mouse = drawnAt / v.Density;
            AssertNear(c, v.WindowToCanvas(mouse));
            AssertNear(drawnAt, v.CanvasToPixel(c));
        }
    }

    [Fact]
    public void Mouse_in_window_units_maps_through_the_density()
    {
        // A 2× screen: the window is 540 × 960 units and 1080 × 1920 pixels.
        var v = new ViewMapping(Canvas, new(540, 960), new(1080, 1920));
        AssertNear(new Vector2(0, 1920), v.WindowToCanvas(new(0, 0)));           // top-left of the window
        AssertNear(new Vector2(540, 960), v.WindowToCanvas(new(270, 480)));      // centre
        AssertNear(new Vector2(1080, 0), v.WindowToCanvas(new(540, 960)));       // bottom-right
    }

    [Fact]
    public void A_bar_is_off_the_canvas_and_a_shake_moves_the_picture()
    {
        var v = new ViewMapping(Canvas, new(1920, 1080), new(1920, 1080));
        // The left bar is 656.25 wide, so x = 100 maps to (100 - 656.25) / 0.5625, about -989.
        Assert.True(v.WindowToCanvas(new(100, 540)).X < 0);
        var still = Vector2.Transform(new Vector2(540, 960), v.CanvasToPixelMatrix());
        var shaken = Vector2.Transform(new Vector2(540, 960), v.CanvasToPixelMatrix(new Vector2(10, 0)));
        // The shake is given in canvas units, so 10 of them move the picture 5.625 pixels here.
        Assert.Equal(10 * v.scale, shaken.X - still.X, 3);
    }

    [Fact]
    public void A_minimised_window_keeps_the_mapping_finite()
    {
        // A zero size invites a division by zero; the test asks only for finite numbers, not for a
        // particular point.
        var v = new ViewMapping(Canvas, Vector2.Zero, Vector2.Zero);
        var p = v.WindowToCanvas(new(3, 4));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
    }

    /// <summary>
    /// The last argument is a number of decimals, which leaves room for float rounding in the
    /// matrices.
    /// </summary>
    static void AssertNear(Vector2 e, Vector2 a)
    {
        Assert.Equal(e.X, a.X, 2);
        Assert.Equal(e.Y, a.Y, 2);
    }

    static void AssertNear(Vector4 e, Vector4 a)
    {
        Assert.Equal(e.X, a.X, 2); Assert.Equal(e.Y, a.Y, 2); Assert.Equal(e.Z, a.Z, 2); Assert.Equal(e.W, a.W, 2);
    }
}

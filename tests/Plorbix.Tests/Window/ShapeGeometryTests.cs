using System.Numerics;

namespace Plorbix.Tests.Window;

/// <summary>What part of an image a fill amount leaves on screen.</summary>
public class ShapeGeometryTests
{
    static readonly Vector4 Box = new(-100, -50, 200, 100); // 200 × 100 around its pivot

    static List<Vector2> Rect(float radius = 0)
    {
        var s = new List<Vector2>();
        ShapeGeometry.RoundedRect(s, Box, radius, 8);
        return s;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100, -50, -50, 50)]         // from the left: x in -100..-50
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50, 100, -50, 50)]           // from the right: x in 50..100
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100, 100, -50, 0)]             // from the bottom: y in -50..0
    [InlineData(FillMethod.Vertical, 1, 0.1f, -100, 100, 40, 50)]             // from the top: y in 40..50
    [InlineData(FillMethod.Horizontal, 0, 1.5f, -100, 100, -50, 50)]          // above 1 is full
    public void A_linear_fill_keeps_the_filled_part(FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        var part = new List<Vector2>();
        ShapeGeometry.LinearFill(Rect(), Box, method, origin, amount, part);
        Assert.Equal(x0, part.Min(p => p.X), 3);
        Assert.Equal(x1, part.Max(p => p.X), 3);
        Assert.Equal(y0, part.Min(p => p.Y), 3);
        Assert.Equal(y1, part.Max(p => p.Y), 3);
    }

    [Fact]
    public void An_empty_linear_fill_shows_nothing()
    {
        var part = new List<Vector2>();
        ShapeGeometry.LinearFill(Rect(20), Box, FillMethod.Horizontal, 0, 0, part);
        Assert.True(ShapeGeometry.Area(part) < 1e-3f);
    }

    [Theory]
    [InlineData(0, 0.25f, 1, 1)]    // from the top clockwise: the top-right quarter
    [InlineData(1, 0.25f, 1, -1)]   // from the right clockwise: the bottom-right quarter
    [InlineData(2, 0.25f, -1, -1)]
    [InlineData(3, 0.25f, -1, 1)]
    public void A_radial_fill_sweeps_clockwise_from_its_origin(int origin, float amount, int sx, int sy)
    {
        var fan = new List<Vector2>();
        ShapeGeometry.RadialFill(Rect(), Vector2.Zero, origin, amount, fan);
        Assert.Equal(20000 * amount, ShapeGeometry.Area(fan), 0);
        // Every boundary point lies in the expected quarter (the axes included).
        foreach (var p in fan.Skip(1))
        {
            Assert.True(p.X * sx >= -1e-3f, $"{p} outside the quarter");
            Assert.True(p.Y * sy >= -1e-3f, $"{p} outside the quarter");
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void A_radial_fill_of_a_circle_covers_its_share(float amount)
    {
        var circle = new List<Vector2>();
        ShapeGeometry.Ellipse(circle, new Vector4(-50, -50, 100, 100), 256);
        var fan = new List<Vector2>();
        ShapeGeometry.RadialFill(circle, Vector2.Zero, 0, amount, fan);
        Assert.Equal(ShapeGeometry.Area(circle) * amount, ShapeGeometry.Area(fan), 0);
    }

    [Fact]
    public void Rounded_corners_take_their_share_off_the_rectangle()
    {
        float r = 30;
        float expected = 200 * 100 - (4 - MathF.PI) * r * r;
        // Eight segments a corner fall a little inside the true arc.
        Assert.InRange(ShapeGeometry.Area(Rect(r)), expected * 0.998f, expected);
        // A radius larger than the short side allows is held to half of it: a pill, not a mess.
        float pill = 200 * 100 - (4 - MathF.PI) * 50 * 50;
        Assert.InRange(ShapeGeometry.Area(Rect(500)), pill * 0.995f, pill);
    }
}

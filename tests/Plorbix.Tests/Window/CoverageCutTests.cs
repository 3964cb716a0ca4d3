using System.Numerics;

namespace Plorbix.Tests.Window;

/// <summary>
/// The cuts the smooth-edge programs are given keep the same part of a shape as the geometry the window
/// falls back to: the same side of a linear fill, the same sweep and direction of a radial one.
/// </summary>
public class CoverageCutTests
{
    static readonly Vector4 Box = new(-100, -50, 200, 100); // centred, so local points are the programs' too

    /// <summary>The programs' signed distance to a cut (negative inside), in the shape's units.</summary>
    static float Distance(Vector4 a, Vector4 b, Vector2 p)
    {
        if (a.X < 1.5f) return a.Y * p.X + a.Z * p.Y - a.W;
        float d0 = b.X * p.Y - b.Y * p.X, d1 = b.W * p.X - b.Z * p.Y;
        return a.X < 2.5f ? MathF.Max(d0, d1) : MathF.Min(d0, d1);
    }

    static bool Inside(List<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }

    public static TheoryData<FillMethod, int, float> Cuts()
    {
        var data = new TheoryData<FillMethod, int, float>();
        foreach (var amount in new[] { 0.1f, 0.3f, 0.55f, 0.9f })
            for (int origin = 0; origin < 4; origin++)
            {
                data.Add(FillMethod.Radial360, origin, amount);
                if (origin < 2)
                {
                    data.Add(FillMethod.Horizontal, origin, amount);
                    data.Add(FillMethod.Vertical, origin, amount);
                }
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_keeps_the_part_the_fallback_geometry_keeps(FillMethod method, int origin, float amount)
    {
        var shape = new List<Vector2>();
        ShapeGeometry.RoundedRect(shape, Box, 0, 1);
        var part = new List<Vector2>();
        Vector4 a, b = default;
        float unit = CoverageShader.Unit(Box, 0);
        if (method == FillMethod.Radial360)
        {
            ShapeGeometry.RadialFill(shape, Vector2.Zero, origin, amount, part);
            (a, b) = CoverageShader.RadialCut(origin, amount);
        }
        else
        {
            ShapeGeometry.LinearFill(shape, Box, method, origin, amount, part);
            a = CoverageShader.LinearCut(Box, 0, method, origin, amount);
        }
        int checkedPoints = 0;
        for (float x = -97.5f; x < 100; x += 5)
            for (float y = -47.5f; y < 50; y += 5)
            {
                var p = new Vector2(x, y);
                float d = Distance(a, b, p / unit) * unit;
                if (MathF.Abs(d) < 1f) continue; // on the edge, where either may round its way
                Assert.True(Inside(part, p) == d < 0, $"{p}: the geometry says {(Inside(part, p) ? "in" : "out")}, the cut {d}");
                checkedPoints++;
            }
        Assert.True(checkedPoints > 500);
    }
}

using System.Numerics;

namespace Plorbix.Engine.Raylib;

/// <summary>
/// The outlines the window draws, as polygons in a rectangle's local space (y up): rounded rectangles,
/// ellipses, and the parts of them a fill amount leaves. Kept apart from the renderer so it can be checked.
/// </summary>
public static class ShapeGeometry
{
    /// <summary>A rounded rectangle, counter-clockwise. <paramref name="r"/> is (xMin, yMin, width, height).</summary>
    public static void RoundedRect(List<Vector2> into, Vector4 r, float radius, int segmentsPerCorner)
    {
        into.Clear();
        float rad = Math.Clamp(radius, 0, MathF.Min(r.Z, r.W) * 0.5f);
        float x0 = r.X, y0 = r.Y, x1 = r.X + r.Z, y1 = r.Y + r.W;
        if (rad <= 0.01f || segmentsPerCorner < 1)
        {
            into.Add(new(x0, y0)); into.Add(new(x1, y0)); into.Add(new(x1, y1)); into.Add(new(x0, y1));
            return;
        }
        Corner(into, new(x1 - rad, y0 + rad), rad, -MathF.PI / 2, segmentsPerCorner);
        Corner(into, new(x1 - rad, y1 - rad), rad, 0, segmentsPerCorner);
        Corner(into, new(x0 + rad, y1 - rad), rad, MathF.PI / 2, segmentsPerCorner);
        Corner(into, new(x0 + rad, y0 + rad), rad, MathF.PI, segmentsPerCorner);
    }

    static void Corner(List<Vector2> into, Vector2 c, float rad, float start, int n)
    {
        for (int i = 0; i <= n; i++)
        {
            float a = start + MathF.PI / 2 * i / n;
            into.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
        }
    }

    /// <summary>An ellipse inscribed in the rectangle, counter-clockwise.</summary>
    public static void Ellipse(List<Vector2> into, Vector4 r, int segments)
    {
        into.Clear();
        var c = new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
        var rad = new Vector2(MathF.Max(0, r.Z / 2), MathF.Max(0, r.W / 2));
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.PI * 2 * i / segments;
            into.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad);
        }
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) ≤ limit.</summary>
    public static void ClipHalfPlane(List<Vector2> poly, Vector2 normal, float limit, List<Vector2> into)
    {
        into.Clear();
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            float da = Vector2.Dot(normal, a) - limit, db = Vector2.Dot(normal, b) - limit;
            if (da <= 0) into.Add(a);
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) into.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
    }

    /// <summary>
    /// The part of a rectangle's shape a fill amount shows. Horizontal: origin 0 fills from the left, 1 from
    /// the right; vertical: 0 from the bottom, 1 from the top. The result is convex.
    /// </summary>
    public static void LinearFill(List<Vector2> shape, Vector4 r, FillMethod method, int origin, float amount, List<Vector2> into)
    {
        float k = Math.Clamp(amount, 0, 1);
        if (method == FillMethod.Horizontal)
        {
            if (origin == 1) ClipHalfPlane(shape, new(-1, 0), -(r.X + r.Z * (1 - k)), into);
            else ClipHalfPlane(shape, new(1, 0), r.X + r.Z * k, into);
        }
        else
        {
            if (origin == 1) ClipHalfPlane(shape, new(0, -1), -(r.Y + r.W * (1 - k)), into);
            else ClipHalfPlane(shape, new(0, 1), r.Y + r.W * k, into);
        }
    }

    /// <summary>
    /// A pie cut of a convex shape around <paramref name="centre"/>, as a fan: the centre first, then the
    /// boundary clockwise. Origin counts quarter turns clockwise from the top (0 top, 1 right, 2 bottom, 3 left).
    /// </summary>
    public static void RadialFill(List<Vector2> shape, Vector2 centre, int origin, float amount, List<Vector2> into)
    {
        into.Clear();
        float sweep = Math.Clamp(amount, 0, 1) * MathF.PI * 2;
        if (sweep <= 0 || shape.Count < 3) return;
        float start = MathF.PI / 2 - (origin & 3) * (MathF.PI / 2);
        into.Add(centre);
        into.Add(BoundaryAt(shape, centre, start));
        // Vertices in clockwise order from the start: the shape is counter-clockwise, so walk it backwards.
        int n = shape.Count;
        int first = 0;
        float bestT = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float t = ClockwiseFrom(start, shape[i] - centre);
            if (t < bestT) { bestT = t; first = i; }
        }
        for (int j = 0; j < n; j++)
        {
            var v = shape[((first - j) % n + n) % n];
            float t = ClockwiseFrom(start, v - centre);
            if (t <= 1e-5f) continue;
            if (t >= sweep) break;
            into.Add(v);
        }
        into.Add(BoundaryAt(shape, centre, start - sweep));
    }

    static float ClockwiseFrom(float start, Vector2 d)
    {
        float t = start - MathF.Atan2(d.Y, d.X);
        t %= MathF.PI * 2;
        if (t < 0) t += MathF.PI * 2;
        return t;
    }

    /// <summary>Where a ray from inside a convex polygon leaves it.</summary>
    public static Vector2 BoundaryAt(List<Vector2> poly, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float best = float.MaxValue;
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var a = poly[i];
            var e = poly[(i + 1) % n] - a;
            float den = d.X * e.Y - d.Y * e.X;
            if (MathF.Abs(den) < 1e-9f) continue;
            var ac = a - c;
            float t = (ac.X * e.Y - ac.Y * e.X) / den;
            float u = (ac.X * d.Y - ac.Y * d.X) / den;
            if (t >= 0 && u >= -1e-4f && u <= 1 + 1e-4f && t < best) best = t;
        }
        return best == float.MaxValue ? c : c + d * best;
    }

    /// <summary>Area of a simple polygon (absolute), for checks.</summary>
    public static float Area(List<Vector2> poly)
    {
        float s = 0;
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return MathF.Abs(s) / 2;
    }
}

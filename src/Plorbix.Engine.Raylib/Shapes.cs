using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Draws images (rounded rectangles, ellipses, their fill cuts and outlines, glows, pictures from files)
/// and particles in frame-buffer pixels. Edges are smoothed here, so the window asks for no multisampling:
/// by coverage in <see cref="CoverageShader"/> when the driver builds it, else by a one-pixel rim of
/// geometry that fades to clear outside each outline.
/// </summary>
internal sealed class Shapes(CoverageShader? coverage, PictureCache<Texture2D> pictures)
{
    readonly List<Vector2> shape = new(), part = new(), inner = new(), px = new(), rim = new();

    /// <summary>The one conversion to Raylib's bytes: rounded to the nearest, with the alpha and a hover tint applied.</summary>
    public static RColor ToRl(Color c, float alpha, float tint = 1f)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        if (tint > 1f) { c = Lighten(c, tint); tint = 1f; }
        return new RColor(B(c.r * tint), B(c.g * tint), B(c.b * tint), B(c.a * alpha));
    }

    /// <summary>
    /// Hover: a multiplier barely moves the dark blues of the panels, so the colour is mixed toward white
    /// instead; a colour already near white cannot get lighter and is shaded a little.
    /// </summary>
    static Color Lighten(Color c, float tint)
    {
        float k = Math.Clamp((tint - 1f) * 2f, 0f, 1f);
        float luma = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        if (luma > 0.85f)
        {
            float d = 1f - k * 0.5f;
            return new Color(c.r * d, c.g * d, c.b * d, c.a);
        }
        return new Color(c.r + (1f - c.r) * k, c.g + (1f - c.g) * k, c.b + (1f - c.b) * k, c.a);
    }

    static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    // ---- images ----

    /// <summary>Draws the image; without <paramref name="withFill"/> only its outline (the fill was done by a clear).</summary>
    public void DrawImage(Image img, in Matrix3x2 m, float alpha, float tint, bool withFill = true)
    {
        var r = img.rect.LocalRect;
        if (r.Z <= 0 || r.W <= 0) return;
        var fill = ToRl(img.color, alpha, tint);
        if (!withFill) fill.A = 0;

        if (img.texture is { Length: > 0 } name && pictures.Get(name) is { } tex)
        {
            if (fill.A == 0) return;
            if (coverage is not null && coverage.HasShapes()) coverage.Picture(tex.Id, r, m, fill);
            else DrawTexture(tex, r, m, fill);
            return;
        }
        if (coverage is not null && (!NeedsShapes(img, r) || coverage.HasShapes())) { ByCoverage(coverage, img, r, m, fill, alpha, tint); return; }
        // Geometry is drawn with Raylib's own program.
        CoverageShader.Active?.Reset();
        float ppu = PixelsPerUnit(m);
        if (img.ellipse && img.softEdge > 0)
        {
            if (fill.A > 0) SoftDot(r, m, fill);
            return;
        }

        if (fill.A > 0)
        {
            BuildShape(img.ellipse, r, img.cornerRadius, ppu, shape);
            switch (img.fillMethod)
            {
                case FillMethod.None:
                    FanFromCentroid(shape, m, fill);
                    break;
                case FillMethod.Horizontal:
                case FillMethod.Vertical:
                    if (img.fillAmount <= 0) break;
                    ShapeGeometry.LinearFill(shape, r, img.fillMethod, img.fillOrigin, img.fillAmount, part);
                    FanFromCentroid(part, m, fill);
                    break;
                case FillMethod.Radial360:
                    if (img.fillAmount <= 0) break;
                    ShapeGeometry.RadialFill(shape, new Vector2(r.X + r.Z / 2, r.Y + r.W / 2), img.fillOrigin, img.fillAmount, part);
                    Fan(part, m, fill);
                    break;
            }
        }

        if (img.outlineWidth > 0)
        {
            var oc = ToRl(img.outlineColor, alpha, tint);
            if (oc.A == 0) return;
            float w = MathF.Min(img.outlineWidth, MathF.Min(r.Z, r.W) / 2);
            var ir = new Vector4(r.X + w, r.Y + w, r.Z - 2 * w, r.W - 2 * w);
            // An outline's two edges need the same number of points.
            int n = img.ellipse ? EllipseSegments(r, ppu) : CornerSegments(img.cornerRadius, r, ppu);
            BuildShape(img.ellipse, r, img.cornerRadius, ppu, shape, n, forceCorners: true);
            BuildShape(img.ellipse, ir, MathF.Max(0, img.cornerRadius - w), ppu, inner, n, forceCorners: true);
            Ring(shape, inner, m, oc);
        }
    }

    /// <summary>True when the image needs more than the plain fills' program: an outline, a cut, an ellipse that is no circle.</summary>
    static bool NeedsShapes(Image img, Vector4 r) =>
        img.outlineWidth > 0 || (img.fillMethod != FillMethod.None && img.fillAmount < 1) || (img.ellipse && !CoverageShader.IsCircle(r));

    static void ByCoverage(CoverageShader cs, Image img, Vector4 r, in Matrix3x2 m, RColor fill, float alpha, float tint)
    {
        bool e = img.ellipse;
        float radius = e ? 0f : Math.Clamp(img.cornerRadius, 0, MathF.Min(r.Z, r.W) / 2);
        // A circle is drawn as the rectangle whose corners are half its size (the same distance, a cheaper program).
        float round = e && CoverageShader.IsCircle(r) ? r.Z / 2 : radius;
        if (fill.A > 0)
        {
            var plain = e ? CoverageShader.Kind.Ellipse : CoverageShader.Kind.Rect;
            var cut = e ? CoverageShader.Kind.EllipseCut : CoverageShader.Kind.RectCut;
            switch (img.fillMethod)
            {
                case FillMethod.Horizontal or FillMethod.Vertical when img.fillAmount > 0 && img.fillAmount < 1:
                    cs.SetCut(CoverageShader.LinearCut(r, radius, img.fillMethod, img.fillOrigin, img.fillAmount));
                    cs.Shape(cut, r, radius, 0, m, fill);
                    break;
                case FillMethod.Radial360 when img.fillAmount > 0 && img.fillAmount < 1:
                    var (ca, cb) = CoverageShader.RadialCut(img.fillOrigin, img.fillAmount);
                    cs.SetCut(ca, cb);
                    cs.Shape(cut, r, radius, 0, m, fill);
                    break;
                case FillMethod.None:
                case not FillMethod.None when img.fillAmount >= 1:
                    if (e && img.softEdge > 0) cs.Shape(CoverageShader.Kind.Glow, r, round, Math.Clamp(img.softEdge, 0.001f, 1f), m, fill);
                    else if (round > radius) cs.Shape(CoverageShader.Kind.Rect, r, round, 0, m, fill);
                    else cs.Shape(plain, r, radius, 0, m, fill);
                    break;
            }
        }
        if (img.outlineWidth > 0)
        {
            var oc = ToRl(img.outlineColor, alpha, tint);
            if (oc.A == 0) return;
            cs.Shape(e && round == radius ? CoverageShader.Kind.EllipseRing : CoverageShader.Kind.RectRing, r, round, MathF.Min(img.outlineWidth, MathF.Min(r.Z, r.W) / 2), m, oc);
        }
    }

    /// <summary>Without the shader, a glow is a fan from its colour at the centre to clear at the rim.</summary>
    static void SoftDot(Vector4 r, in Matrix3x2 m, RColor c)
    {
        const int seg = 48;
        var centre = Vector2.Transform(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2), m);
        var rx = Vector2.TransformNormal(new Vector2(r.Z / 2, 0), m);
        var ry = Vector2.TransformNormal(new Vector2(0, r.W / 2), m);
        Rlgl.CheckRenderBatchLimit(seg * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        FanTriangles(centre, rx, ry, seg, c);
        Rlgl.End();
    }

    /// <summary>An ellipse's fan of <paramref name="seg"/> triangles, its colour at the centre and clear at the rim (inside Begin/End).</summary>
    static void FanTriangles(Vector2 centre, Vector2 rx, Vector2 ry, int seg, RColor c)
    {
        var prev = centre + rx;
        for (int s = 1; s <= seg; s++)
        {
            float a = MathF.Tau * s / seg;
            var q = centre + rx * MathF.Cos(a) + ry * MathF.Sin(a);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(prev.X, prev.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(q.X, q.Y);
            prev = q;
        }
    }

    static int CornerSegments(float radius, Vector4 r, float ppu)
    {
        float px = Math.Clamp(radius, 0, MathF.Min(r.Z, r.W) / 2) * ppu;
        return Math.Clamp((int)MathF.Ceiling(px / 2.5f), 2, 18);
    }

    static int EllipseSegments(Vector4 r, float ppu) =>
        Math.Clamp((int)MathF.Ceiling(MathF.PI * (r.Z + r.W) * 0.5f * ppu / 5f), 20, 120);

    static void BuildShape(bool ellipse, Vector4 r, float radius, float ppu, List<Vector2> into, int segments = 0, bool forceCorners = false)
    {
        if (ellipse)
        {
            ShapeGeometry.Ellipse(into, r, segments > 0 ? segments : EllipseSegments(r, ppu));
            return;
        }
        int k = segments > 0 ? segments : CornerSegments(radius, r, ppu);
        // A corner too small to round keeps its points when both edges of an outline must match.
        ShapeGeometry.RoundedRect(into, r, forceCorners ? MathF.Max(radius, 0.02f) : radius, k);
    }

    /// <summary>A fan whose first point is its centre (a pie cut).</summary>
    void Fan(List<Vector2> fan, in Matrix3x2 m, RColor c)
    {
        if (fan.Count < 3) return;
        px.Clear();
        for (int i = 1; i < fan.Count; i++) px.Add(Vector2.Transform(fan[i], m));
        var o = Vector2.Transform(fan[0], m);
        // The centre is part of the outline too, so its two straight edges get a soft edge.
        px.Add(o);
        FillPixels(o, c);
    }

    void FanFromCentroid(List<Vector2> poly, in Matrix3x2 m, RColor c)
    {
        if (poly.Count < 3) return;
        px.Clear();
        var centre = Vector2.Zero;
        foreach (var p in poly) { var q = Vector2.Transform(p, m); px.Add(q); centre += q; }
        FillPixels(centre / px.Count, c);
    }

    /// <summary>Fills the polygon in <see cref="px"/> (pixels) as a fan from <paramref name="centre"/>, then its soft rim.</summary>
    void FillPixels(Vector2 centre, RColor c)
    {
        int n = px.Count;
        Rlgl.CheckRenderBatchLimit(n * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i++)
        {
            var a = px[i];
            var b = px[(i + 1) % n];
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Vertex2f(b.X, b.Y);
        }
        Rlgl.End();
        Rim(px, c, outward: true);
    }

    /// <summary>
    /// A soft one-pixel band along the polygon <paramref name="poly"/> (pixels), from full colour on the
    /// outline to clear one pixel away: outside it, or inside it for the hole of an outline.
    /// </summary>
    void Rim(List<Vector2> poly, RColor c, bool outward)
    {
        int n = poly.Count;
        if (n < 3) return;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = poly[i]; var b = poly[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float side = (area >= 0) == outward ? 1f : -1f;
        rim.Clear();
        for (int i = 0; i < n; i++)
        {
            var cur = poly[i];
            var n1 = EdgeNormal(poly[(i + n - 1) % n], cur, side);
            var n2 = EdgeNormal(cur, poly[(i + 1) % n], side);
            if (n1 == Vector2.Zero) n1 = n2;
            if (n2 == Vector2.Zero) n2 = n1;
            var vn = n1 + n2;
            float len = vn.Length();
            if (len < 1e-4f) { rim.Add(cur); continue; }
            vn /= len;
            float miter = Math.Clamp(1f / MathF.Max(Vector2.Dot(vn, n1), 1e-3f), 1f, 2f);
            rim.Add(cur + vn * miter);
        }
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = poly[i]; var b = poly[j]; var ao = rim[i]; var bo = rim[j];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(b.X, b.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(bo.X, bo.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(a.X, a.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(bo.X, bo.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(ao.X, ao.Y);
        }
        Rlgl.End();
    }

    static Vector2 EdgeNormal(Vector2 a, Vector2 b, float side)
    {
        var e = b - a;
        float len = e.Length();
        if (len < 1e-4f) return Vector2.Zero;
        e /= len;
        return new Vector2(e.Y, -e.X) * side;
    }

    /// <summary>The band between two outlines of the same point count, soft on both edges.</summary>
    void Ring(List<Vector2> outer, List<Vector2> innerPoly, in Matrix3x2 m, RColor c)
    {
        int n = Math.Min(outer.Count, innerPoly.Count);
        if (n < 3) return;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = Vector2.Transform(outer[i], m);
            var b = Vector2.Transform(outer[j], m);
            var ai = Vector2.Transform(innerPoly[i], m);
            var bi = Vector2.Transform(innerPoly[j], m);
            Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(b.X, b.Y); Rlgl.Vertex2f(bi.X, bi.Y);
            Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(bi.X, bi.Y); Rlgl.Vertex2f(ai.X, ai.Y);
        }
        Rlgl.End();
        px.Clear();
        foreach (var p in outer) px.Add(Vector2.Transform(p, m));
        Rim(px, c, outward: true);
        px.Clear();
        foreach (var p in innerPoly) px.Add(Vector2.Transform(p, m));
        Rim(px, c, outward: false);
    }

    // ---- pictures ----

    /// <summary>The picture of that name in the images folder as a texture, or null (with a warning). Needs the window.</summary>
    public static Texture2D? LoadPicture(string name)
    {
        Texture2D? result = null;
        var dir = Path.Combine(Assets.Root, "images");
        var file = Path.Combine(dir, name);
        if (!File.Exists(file) && File.Exists(file + ".png")) file += ".png";
        if (File.Exists(file))
        {
            var tex = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                result = tex;
            }
            else Log.Warning($"Image {file} could not be read");
        }
        else Log.Warning($"Image {name} is not in {dir}");
        return result;
    }

    static void DrawTexture(Texture2D tex, Vector4 r, in Matrix3x2 m, RColor c)
    {
        // Local space is y up and a texture's first row is its top.
        var tl = Vector2.Transform(new Vector2(r.X, r.Y + r.W), m);
        var bl = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var br = Vector2.Transform(new Vector2(r.X + r.Z, r.Y), m);
        var tr = Vector2.Transform(new Vector2(r.X + r.Z, r.Y + r.W), m);
        Quad(tex.Id, tl, bl, br, tr, 0, 0, 1, 1, c);
    }

    public static void Quad(uint texId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RColor c)
    {
        CoverageShader.Active?.Reset();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 0); // a plain textured quad to the coverage shader
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    // ---- particles ----

    public void DrawParticles(ParticleEmitter pe, in Matrix3x2 m, float alpha)
    {
        var live = pe.Live;
        if (live.Length == 0) return;
        if (coverage is not null)
        {
            // A soft dot each: full colour at the centre, clear at the rim.
            for (int i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                float life = p.maxLife > 0 ? Math.Clamp(p.life / p.maxLife, 0, 1) : 0;
                var c = ToRl(p.color, alpha * life);
                if (c.A == 0 || p.size <= 0) continue;
                coverage.Shape(CoverageShader.Kind.Glow, new Vector4(p.pos.X - p.size / 2, p.pos.Y - p.size / 2, p.size, p.size), p.size / 2, 1f, m, c);
            }
            return;
        }
        const int seg = 14;
        Rlgl.CheckRenderBatchLimit(live.Length * seg * 3);
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float life = p.maxLife > 0 ? Math.Clamp(p.life / p.maxLife, 0, 1) : 0;
            var c = ToRl(p.color, alpha * life);
            if (c.A == 0) continue;
            var centre = Vector2.Transform(p.pos, m);
            var rx = Vector2.TransformNormal(new Vector2(p.size * 0.5f, 0), m);
            var ry = Vector2.TransformNormal(new Vector2(0, p.size * 0.5f), m);
            // A soft dot: full colour at the centre, clear at the rim.
            FanTriangles(centre, rx, ry, seg, c);
        }
        Rlgl.End();
    }
}

using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Plorbix.Platform;

/// <summary>
/// Draws the scene tree into the frame buffer: every active object depth first, each graphic through
/// its transform into pixels, so scale and rotation hold for shapes, pictures and type alike.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Glyphs are rasterised this large and filtered down, so type stays sharp at any window size.</summary>
    const int FontBaseSize = 96;

    sealed class Face
    {
        public Font font;
        public readonly Dictionary<int, int> index = new();
        public int fallback;
        public float invBase;

        public int Glyph(int cp) => index.TryGetValue(cp, out var i) ? i : fallback;

        public float Advance(int gi)
        {
            var g = font.Glyphs[gi];
            return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width) * invBase;
        }
    }

    sealed class CachedLayout
    {
        public string text = "";
        public float size, w, h;
        public bool bold, autoFit;
        public readonly TextLayout layout = new();
    }

    Face? regular, boldFace;
    readonly Dictionary<string, Texture2D?> textures = new();
    readonly List<GameObject> roots = new();
    readonly Dictionary<Image, float> tints = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Text, CachedLayout> layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Vector2> shape = new(), part = new(), inner = new(), px = new(), rim = new();
    readonly TextLayout.Measure measure;

    public RaylibRenderer() => measure = Measure;

    // ---- fonts ----

    /// <summary>The characters the game's texts use: Latin, Cyrillic and a few signs.</summary>
    static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212 });
        return cps.ToArray();
    }

    /// <summary>
    /// A face rasterised into an atlas image: plain memory work that can run while the window opens.
    /// Only the texture upload must wait for the window.
    /// </summary>
    public sealed class PreparedFace
    {
        internal readonly string file;
        internal GlyphInfo* glyphs;
        internal Rectangle* recs;
        internal Raylib_cs.Image atlas;
        internal int count;
        internal PreparedFace(string f) => file = f;
    }

    const int GlyphPadding = 4;

    public static PreparedFace? Prepare(string file)
    {
        if (!File.Exists(file)) return null;
        var face = new PreparedFace(file);
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return face; }
        var cps = Codepoints();
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            face.glyphs = Raylib.LoadFontData(data, bytes.Length, FontBaseSize, cp, cps.Length, FontType.Default);
            if (face.glyphs is null) return face;
            face.count = cps.Length;
            Rectangle* recs = null;
            face.atlas = Raylib.GenImageFontAtlas(face.glyphs, &recs, face.count, FontBaseSize, GlyphPadding, 0);
            face.recs = recs;
        }
        return face;
    }

    /// <summary>Uploads the prepared faces; call with the window open.</summary>
    public void LoadFonts(PreparedFace? regularData, PreparedFace? boldData)
    {
        regular = Upload(regularData);
        boldFace = Upload(boldData) ?? regular;
        regular ??= boldFace;
        if (regular is null) Log.Error("No font could be loaded; texts are not drawn");
    }

    static Face? Upload(PreparedFace? p)
    {
        if (p is null) return null;
        var file = p.file;
        if (p.glyphs is null || p.recs is null || p.atlas.Width <= 0) { Log.Error($"Font {file} could not be read"); return null; }
        var font = new Font
        {
            BaseSize = FontBaseSize,
            GlyphCount = p.count,
            GlyphPadding = GlyphPadding,
            Glyphs = p.glyphs,
            Recs = p.recs,
            Texture = Raylib.LoadTextureFromImage(p.atlas),
        };
        Raylib.UnloadImage(p.atlas);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var face = new Face { font = font, invBase = 1f / FontBaseSize };
        for (int i = 0; i < font.GlyphCount; i++) face.index.TryAdd(font.Glyphs[i].Value, i);
        face.fallback = face.index.TryGetValue('?', out var q) ? q : 0;
        return face;
    }

    float Measure(string s, bool bold)
    {
        var f = bold ? boldFace : regular;
        if (f is null) return 0;
        float w = 0;
        foreach (var r in s.EnumerateRunes()) w += f.Advance(f.Glyph(r.Value));
        return w;
    }

    // ---- the frame ----

    /// <summary>Draws the loaded scenes; nothing reaches the bars beside the canvas.</summary>
    public void Draw(in ViewMapping view, Vector2 shake)
    {
        Rlgl.DisableBackfaceCulling(); // the canvas is y up, pixels y down: windings flip
        CollectTints();
        SceneManager.CollectRoots(roots);
        var area = view.CanvasArea;
        int x0 = (int)MathF.Floor(area.X), y0 = (int)MathF.Floor(area.Y);
        int x1 = (int)MathF.Ceiling(area.X + area.Z), y1 = (int)MathF.Ceiling(area.Y + area.W);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, (int)view.pixelSize.Y - y1, x1 - x0, y1 - y0); // GL counts rows from the bottom
        var canvasToPixel = view.CanvasToPixelMatrix(shake);
        foreach (var r in roots) DrawNode(r, canvasToPixel, 1f);
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (layouts.Count > 2048) layouts.Clear();
    }

    void CollectTints()
    {
        tints.Clear();
        SceneManager.CollectRoots(roots);
        foreach (var r in roots) CollectTints(r);
    }

    void CollectTints(GameObject g)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.Enabled && s.targetGraphic is { } target && target.IsAlive())
                tints[target] = s.Tint;
        var ch = g.Children;
        for (int i = 0; i < ch.Count; i++) CollectTints(ch[i]);
    }

    void DrawNode(GameObject g, Matrix3x2 parent, float alpha)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return;
        var m = g.rect.LocalMatrix * parent;
        var comps = g.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup cg && cg.Enabled)
                alpha = cg.ignoreParentGroups ? cg.alpha : alpha * cg.alpha;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image img when img.Enabled: DrawImage(img, m, alpha); break;
                case Text t when t.Enabled: DrawText(t, m, alpha); break;
                case ParticleEmitter pe when pe.Enabled: DrawParticles(pe, m, alpha); break;
            }
        }
        var ch = g.Children;
        for (int i = 0; i < ch.Count; i++) DrawNode(ch[i], m, alpha);
    }

    static float PixelsPerUnit(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    static RColor ToRl(Color c, float alpha, float tint = 1f)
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

    // ---- images ----

    void DrawImage(Image img, in Matrix3x2 m, float alpha)
    {
        var r = img.rect.LocalRect;
        if (r.Z <= 0 || r.W <= 0) return;
        float tint = tints.TryGetValue(img, out var t) ? t : 1f;
        var fill = ToRl(img.color, alpha, tint);
        float ppu = PixelsPerUnit(m);

        if (img.texture is { Length: > 0 } name && TextureFor(name) is { } tex)
        {
            if (fill.A > 0) DrawTexture(tex, r, m, fill);
            return;
        }

        BuildShape(img.ellipse, r, img.cornerRadius, ppu, shape);
        if (fill.A > 0)
        {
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
            BuildShape(img.ellipse, ir, MathF.Max(0, img.cornerRadius - w), ppu, inner, img.ellipse ? shape.Count : CornerSegments(img.cornerRadius, r, ppu), forceCorners: true);
            if (!img.ellipse) BuildShape(false, r, img.cornerRadius, ppu, shape, CornerSegments(img.cornerRadius, r, ppu), forceCorners: true);
            Ring(shape, inner, m, oc);
        }
    }

    static int CornerSegments(float radius, Vector4 r, float ppu)
    {
        float px = Math.Clamp(radius, 0, MathF.Min(r.Z, r.W) / 2) * ppu;
        return Math.Clamp((int)MathF.Ceiling(px / 2.5f), 2, 18);
    }

    static void BuildShape(bool ellipse, Vector4 r, float radius, float ppu, List<Vector2> into, int segments = 0, bool forceCorners = false)
    {
        if (ellipse)
        {
            int n = segments > 0 ? segments : Math.Clamp((int)MathF.Ceiling(MathF.PI * (r.Z + r.W) * 0.5f * ppu / 5f), 20, 120);
            ShapeGeometry.Ellipse(into, r, n);
            return;
        }
        int k = segments > 0 ? segments : CornerSegments(radius, r, ppu);
        if (forceCorners)
        {
            // An outline's two edges need the same number of points, so a corner too small to round keeps its points.
            ShapeGeometry.RoundedRect(into, r, MathF.Max(radius, 0.02f), k);
            return;
        }
        ShapeGeometry.RoundedRect(into, r, radius, k);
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

    /// <summary>
    /// Fills the polygon in <see cref="px"/> (pixels) as a fan from <paramref name="centre"/>, then a
    /// one-pixel rim fading to clear outside it: smooth edges whether or not the driver multisamples.
    /// </summary>
    void FillPixels(Vector2 centre, RColor c)
    {
        int n = px.Count;
        Rlgl.CheckRenderBatchLimit(n * 9);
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
        Rim(c);
    }

    /// <summary>A soft one-pixel rim outside the polygon in <see cref="px"/>.</summary>
    void Rim(RColor c)
    {
        int n = px.Count;
        if (n < 3) return;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = px[i]; var b = px[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float side = area >= 0 ? 1f : -1f;
        rim.Clear();
        for (int i = 0; i < n; i++)
        {
            var cur = px[i];
            var n1 = EdgeNormal(px[(i + n - 1) % n], cur, side);
            var n2 = EdgeNormal(cur, px[(i + 1) % n], side);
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
            var a = px[i]; var b = px[j]; var ao = rim[i]; var bo = rim[j];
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
        Rim(c);
    }

    Texture2D? TextureFor(string name)
    {
        if (textures.TryGetValue(name, out var known)) return known;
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
        textures[name] = result;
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

    static void Quad(uint texId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    // ---- text ----

    TextLayout LayoutFor(Text t, Vector4 r)
    {
        if (!layouts.TryGetValue(t, out var c)) layouts[t] = c = new CachedLayout { size = -1 };
        if (c.size != t.fontSize || c.text != t.text || c.w != r.Z || c.h != r.W || c.bold != t.bold || c.autoFit != t.autoFit)
        {
            c.text = t.text; c.size = t.fontSize; c.w = r.Z; c.h = r.W; c.bold = t.bold; c.autoFit = t.autoFit;
            c.layout.Build(t.text, t.bold, t.fontSize, r.Z, r.W, t.autoFit, measure);
        }
        return c.layout;
    }

    void DrawText(Text t, in Matrix3x2 m, float alpha)
    {
        if (regular is null || string.IsNullOrEmpty(t.text)) return;
        var col = ToRl(t.color, alpha);
        if (col.A == 0) return;
        var r = t.rect.LocalRect;
        var layout = LayoutFor(t, r);
        if (t.shadowColor.a > 0)
        {
            var sc = ToRl(t.shadowColor, alpha * t.color.a);
            var off = new Vector2(layout.fontSize * 0.04f, -layout.fontSize * 0.06f);
            DrawLayout(layout, t.alignment, r, Matrix3x2.CreateTranslation(off) * m, sc);
        }
        DrawLayout(layout, t.alignment, r, m, col);
    }

    void DrawLayout(TextLayout layout, TextAlign align, Vector4 r, in Matrix3x2 m, RColor col)
    {
        float size = layout.fontSize;
        float lh = size * TextLayout.LineSpacing;
        float top = r.Y + r.W / 2 + layout.lines.Count * lh / 2;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            float w = layout.lineWidths[li];
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Z - w,
                _ => r.X + (r.Z - w) / 2,
            };
            float lineTop = top - li * lh - (lh - size) / 2;
            foreach (var run in layout.lines[li])
            {
                var face = run.bold ? boldFace! : regular!;
                x = DrawRun(face, run.text, x, lineTop, size, m, col);
            }
        }
    }

    static float DrawRun(Face f, string s, float x, float lineTop, float size, in Matrix3x2 m, RColor col)
    {
        var font = f.font;
        float k = size * f.invBase;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        foreach (var rune in s.EnumerateRunes())
        {
            int gi = f.Glyph(rune.Value);
            var g = font.Glyphs[gi];
            var rec = font.Recs[gi];
            if (rune.Value != ' ' && rec.Width > 0 && rec.Height > 0)
            {
                // Glyph offsets run down from the line's top; local space runs up.
                float gx0 = x + (g.OffsetX - pad) * k;
                float gy0 = lineTop - (g.OffsetY - pad) * k;
                float gx1 = gx0 + (rec.Width + 2 * pad) * k;
                float gy1 = gy0 - (rec.Height + 2 * pad) * k;
                var tl = Vector2.Transform(new Vector2(gx0, gy0), m);
                var bl = Vector2.Transform(new Vector2(gx0, gy1), m);
                var br = Vector2.Transform(new Vector2(gx1, gy1), m);
                var tr = Vector2.Transform(new Vector2(gx1, gy0), m);
                Quad(font.Texture.Id, tl, bl, br, tr,
                    (rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th, col);
            }
            x += f.Advance(gi) * size;
        }
        return x;
    }

    // ---- particles ----

    static void DrawParticles(ParticleEmitter pe, in Matrix3x2 m, float alpha)
    {
        var live = pe.Live;
        if (live.Length == 0) return;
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
            var prev = centre + rx;
            for (int s = 1; s <= seg; s++)
            {
                float a = MathF.PI * 2 * s / seg;
                var q = centre + rx * MathF.Cos(a) + ry * MathF.Sin(a);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A); Rlgl.Vertex2f(centre.X, centre.Y);
                Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(prev.X, prev.Y);
                Rlgl.Color4ub(c.R, c.G, c.B, 0); Rlgl.Vertex2f(q.X, q.Y);
                prev = q;
            }
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        textures.Clear();
        if (regular is not null) Raylib.UnloadFont(regular.font);
        if (boldFace is not null && !ReferenceEquals(boldFace, regular)) Raylib.UnloadFont(boldFace.font);
        regular = boldFace = null;
    }
}

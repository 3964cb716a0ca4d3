/*
 * Draws every game in both palettes: a fresh Canvas passes through Motifs.Tile, the game's own
 * motif and Motifs.Gloss, and Png.Encode turns it into the bytes of one file. The motifs take
 * shapes from Sdf and colours from Col, and hand both to Canvas.Fill, which blends them over what
 * is already there, so the order of calls is the stacking order. Pixels stay premultiplied until
 * Encode divides the alpha out again. A file of the same name is overwritten.
 */
using System.Numerics;
using Plorbix.Engine;
using Plorbix.Tools;

// Draws the icons of the maker's other games (the cross-promotion card and the house adverts show them):
// each a rounded tile with a motif, two colour variants per game, as 256 × 256 PNG files.
// Shapes are signed distance fields sampled 4 × 4 per pixel, so every edge is smooth.

var outDir = args.Length > 0 ? args[0] : Repo.Assets("images") ?? Path.Combine(Directory.GetCurrentDirectory(), "src", "Plorbix", "assets", "images");
Directory.CreateDirectory(outDir);
const int Size = 256;

// The name becomes part of the file name. The motifs add small shifts to these hues without
// wrapping them; with the values here each sum stays within 0 to 1.
var games = new (string name, Action<Canvas, Palette> draw, Palette a, Palette b)[]
{
    ("lanternlane", Motifs.Lantern, new(0.62f, 0.09f), new(0.78f, 0.10f)),
    ("hexgarden", Motifs.HexGarden, new(0.33f, 0.93f), new(0.45f, 0.86f)),
    ("tidepool", Motifs.TidePool, new(0.55f, 0.05f), new(0.50f, 0.95f)),
    ("starsort", Motifs.StarSort, new(0.75f, 0.14f), new(0.90f, 0.55f)),
    ("mossmaze", Motifs.MossMaze, new(0.27f, 0.08f), new(0.20f, 0.58f)),
};
foreach (var (name, draw, a, b) in games)
{
    foreach (var (suffix, pal) in new[] { ("a", a), ("b", b) })
    {
        var c = new Canvas(Size);
        // The tile goes first because it is the ground the motif blends onto, and the gloss last
        // so that it lies over the motif too.
        Motifs.Tile(c, pal);
        draw(c, pal);
        Motifs.Gloss(c);
        var path = Path.Combine(outDir, $"promo_{name}_{suffix}.png");
        File.WriteAllBytes(path, Png.Encode(c));
        Console.WriteLine(path);
    }
}

/// <summary>Two hues: the tile's and the motif's accent.</summary>
record struct Palette(float hue, float accent);

/// <summary>Premultiplied RGBA in 0..1, y down, with anti-aliased shape filling.</summary>
sealed class Canvas
{
    public readonly int size;
    /// <summary>
    /// Row by row from the top: the pixel at (x, y) is px[y * size + x]. It starts fully
    /// transparent, and what no shape covers stays so.
    /// </summary>
    public readonly Vector4[] px;
    public Canvas(int size) { this.size = size; px = new Vector4[size * size]; }

    /// <summary>Fills where <paramref name="sdf"/> is negative (units: pixels) with a colour that may vary by point.</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> color)
    {
        const int S = 4;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The farthest sample lies about 0.53 pixels from the centre, so a shape more than
                // 2 away cannot reach one, provided the function grows no faster than true
                // distance.
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                // Skip pixels far from the shape cheaply.
                if (sdf(centre) > 2f) continue;
                int hit = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                        if (sdf(new Vector2(x + (sx + 0.5f) / S, y + (sy + 0.5f) / S)) < 0) hit++;
                if (hit == 0) continue;
                // The share of the 16 samples inside the shape: 8 hits give 0.5, which halves the
                // colour's alpha. The colour itself is taken once, at the centre.
                float cover = hit / (float)(S * S);
                var c = color(centre);
                float a = c.W * cover;
                ref var d = ref px[y * size + x];
                // The new colour is premultiplied here, so callers pass straight colours; the old
                // pixel keeps the share 1 - a.
                d = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + d * (1 - a);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Vector4 color) => Fill(sdf, _ => color);
}

static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The half size includes the rounded corners. For half 120 and r 54, a point 120 right of the
    /// centre gives d = (54, -66), and 54 + 0 - 54 = 0: exactly on the edge.
    /// </summary>
    public static float Box(Vector2 p, Vector2 c, Vector2 half, float r, float angle = 0)
    {
        var q = Rotate(p - c, -angle);
        var d = Vector2.Abs(q) - half + new Vector2(r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
    }

    /// <summary>
    /// A line with round ends, r being half its thickness. The two ends must differ, as the
    /// projection divides by their squared distance.
    /// </summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>
    /// Here r runs from the centre to a flat side, not to a corner. The flats face up and down and
    /// the corners lie left and right, at about 1.155 r.
    /// </summary>
    public static float Hexagon(Vector2 p, Vector2 c, float r)
    {
        var k = new Vector3(-0.866025404f, 0.5f, 0.577350269f);
        var q = Vector2.Abs(p - c);
        // Mirrors the point across a slanted axis, so that the top side alone has to be measured;
        // points already on the near side have a dot product of 0 or more and stay put.
        q -= 2 * MathF.Min(Vector2.Dot(new Vector2(k.X, k.Y), q), 0) * new Vector2(k.X, k.Y);
        q -= new Vector2(Math.Clamp(q.X, -k.Z * r, k.Z * r), r);
        return q.Length() * MathF.Sign(q.Y);
    }

    /// <summary>
    /// Folds the five arms into half of one, then measures to the single edge from tip to notch. At
    /// angle 0 a notch faces up and a tip faces down.
    /// </summary>
    public static float Star(Vector2 p, Vector2 c, float r, float inner, float angle = 0)
    {
        var q = Rotate(p - c, -angle);
        float a = MathF.Atan2(q.X, -q.Y);
        float seg = MathF.Tau / 5;
        // The remainder keeps the sign of a, hence the second one. Straight up, a = 0 gives t =
        // -36 degrees, a notch; a tip lies at t = 0.
        float t = ((a % seg) + seg) % seg - seg / 2;
        float rr = q.Length();
        var local = new Vector2(MathF.Cos(t) * rr, MathF.Abs(MathF.Sin(t)) * rr);
        // Edge from the tip (r, 0) to the notch at half a segment.
        var tip = new Vector2(r, 0);
        var notch = new Vector2(MathF.Cos(seg / 2) * inner, MathF.Sin(seg / 2) * inner);
        var e = notch - tip; var w = local - tip;
        float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
        float d = (w - e * h).Length();
        // The cross product tells the side of the edge: at the star's centre w is (-r, 0), which
        // makes it positive, so positive means inside.
        float side = e.X * w.Y - e.Y * w.X;
        return side > 0 ? -d : d;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width / 2;

    public static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// What lies in a but not in b. Near the cut the result may be less than the true distance, but
    /// its sign is right, and coverage depends on the sign alone.
    /// </summary>
    public static float Cut(float a, float b) => MathF.Max(a, -b);
}

static class Col
{
    public static Vector4 Hsv(float h, float s, float v, float a = 1)
    {
        var c = Color.HSVToRGB(h, s, v);
        return new Vector4(c.r, c.g, c.b, a);
    }
}

static class Motifs
{
    /// <summary>
    /// The motifs use absolute pixel positions, so this must equal the Size the canvas is made
    /// with; a larger canvas would hold the drawing in its top left corner.
    /// </summary>
    const float S = 256;
    static readonly Vector2 Mid = new(S / 2, S / 2);
    /// <summary>
    /// Spans 8 to 248 on both axes. The rim, the gloss and the waves reuse it to stay within the
    /// tile.
    /// </summary>
    static float TileSdf(Vector2 p) => Sdf.Box(p, Mid, new Vector2(120, 120), 54);

    /// <summary>The rounded tile with a soft vertical gradient and an inner rim.</summary>
    public static void Tile(Canvas c, Palette pal)
    {
        c.Fill(TileSdf, p => Vector4.Lerp(Col.Hsv(pal.hue, 0.55f, 0.62f), Col.Hsv(pal.hue + 0.04f, 0.75f, 0.30f), p.Y / S));
        // Cutting a box 6 smaller on each side out of the tile leaves a rim 6 pixels wide.
        c.Fill(p => Sdf.Cut(TileSdf(p), Sdf.Box(p, Mid, new Vector2(114, 114), 49)), Col.Hsv(pal.hue, 0.35f, 0.95f, 0.18f));
    }

    /// <summary>A faint highlight across the top of the tile.</summary>
    public static void Gloss(Canvas c) =>
        c.Fill(p => MathF.Max(TileSdf(p), Sdf.Circle(p, new Vector2(S / 2, -150), 250)), new Vector4(1, 1, 1, 0.10f));

    /// <summary>
    /// Call it before filling the shape, or it darkens the shape itself. Subtracting dy from the
    /// point moves the shape down, and the -2 grows it by 2 pixels.
    /// </summary>
    static void Shadow(Canvas c, Func<Vector2, float> sdf, float dy = 7) =>
        c.Fill(p => sdf(p - new Vector2(0, dy)) - 2, new Vector4(0, 0, 0, 0.28f));

    public static void Lantern(Canvas c, Palette pal)
    {
        var glow = Col.Hsv(pal.accent, 0.75f, 1f);
        for (int i = 0; i < 5; i++)
        {
            // Radii 96, 82, 68, 54 and 40: the discs overlap, so the glow builds up from 0.07 at
            // the rim to about 0.30 in the middle.
            float r = 96 - i * 14;
            c.Fill(p => Sdf.Circle(p, new Vector2(128, 140), r), new Vector4(glow.X, glow.Y, glow.Z, 0.07f));
        }
        // The path home: a row of small lights.
        for (int i = 0; i < 4; i++) c.Fill(p => Sdf.Circle(p, new Vector2(52 + i * 50, 222 - (i % 2) * 6), 5.5f), Col.Hsv(pal.accent, 0.4f, 1f, 0.85f));
        Func<Vector2, float> body = p => Sdf.Box(p, new Vector2(128, 142), new Vector2(40, 52), 14);
        Shadow(c, body);
        // Keeps only the part of the ring above y = 80; 99 is beyond Fill's skip distance. The cap
        // drawn below spans 78 to 98 and hides the cut ends.
        c.Fill(p => Sdf.Ring(p, new Vector2(128, 76), 22, 7) is var d && p.Y < 80 ? d : 99, Col.Hsv(pal.hue, 0.35f, 0.18f));
        // The body runs from 142 - 52 = 90 over a height of 104, so the blend goes from 0 at its
        // top to 1 at its foot. Move the body and these numbers must follow.
        c.Fill(body, p => Vector4.Lerp(Col.Hsv(pal.accent, 0.35f, 1f), Col.Hsv(pal.accent - 0.03f, 0.9f, 0.95f), (p.Y - 90) / 104));
        c.Fill(p => Sdf.Box(p, new Vector2(128, 88), new Vector2(50, 10), 5), Col.Hsv(pal.hue, 0.35f, 0.18f));
        c.Fill(p => Sdf.Box(p, new Vector2(128, 196), new Vector2(46, 9), 5), Col.Hsv(pal.hue, 0.35f, 0.18f));
        c.Fill(p => Sdf.Box(p, new Vector2(128, 142), new Vector2(4, 46), 2), Col.Hsv(pal.hue, 0.35f, 0.18f, 0.55f));
        c.Fill(p => Sdf.Circle(p, new Vector2(128, 146), 14), new Vector4(1, 1, 0.92f, 0.95f));
    }

    public static void HexGarden(Canvas c, Palette pal)
    {
        float r = 33;
        var centres = new List<Vector2> { new(128, 134) };
        for (int i = 0; i < 6; i++)
        {
            // Starting at 30 degrees points each neighbour at a flat side of the middle hexagon,
            // so the cells meet side to side.
            float a = MathF.PI / 6 + i * MathF.Tau / 6;
            centres.Add(new Vector2(128, 134) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.78f);
        }
        foreach (var (h, i) in centres.Select((h, i) => (h, i)))
        {
            Shadow(c, p => Sdf.Hexagon(p, h, r - 2), 5);
            c.Fill(p => Sdf.Hexagon(p, h, r - 2.5f), Col.Hsv(pal.hue + 0.02f * (i % 3), 0.55f, 0.55f + 0.12f * (i % 2)));
            // Cell 0 is the middle one and gets no bud, since the flower is drawn there.
            if (i > 0) c.Fill(p => Sdf.Circle(p, h + new Vector2(0, 3), 7 + (i % 3) * 2), Col.Hsv(pal.hue - 0.04f, 0.7f, 0.85f));
        }
        var f = new Vector2(128, 132);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6;
            var pc = f + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15;
            c.Fill(p => Sdf.Circle(p, pc, 12), Col.Hsv(pal.accent, 0.45f, 1f));
        }
        // Drawn after the petals to cover the place where they overlap.
        c.Fill(p => Sdf.Circle(p, f, 10), Col.Hsv(0.13f, 0.85f, 1f));
    }

    public static void TidePool(Canvas c, Palette pal)
    {
        // Waves across the lower half.
        for (int k = 0; k < 3; k++)
        {
            float y0 = 176 + k * 22;
            // Negative below the wave line, so each band fills down to the tile's edge and the
            // next, darker one covers its lower part. Outside the tile it gives 1, not a large
            // number, so that edge pixels whose centre is outside are still sampled.
            c.Fill(p => TileSdf(p) > 0 ? 1 : (y0 + 8 * MathF.Sin(p.X / 22f + k)) - p.Y, Col.Hsv(pal.hue - 0.02f * k, 0.5f, 0.75f - 0.12f * k, 0.85f));
        }
        // The shell: a fan of ribs on a rounded body.
        var o = new Vector2(128, 158);
        // The disc is kept only down to 6 pixels below its centre, which leaves a fan with a flat
        // base.
        Func<Vector2, float> shell = p => MathF.Max(Sdf.Circle(p, o, 72), p.Y - o.Y - 6);
        Shadow(c, shell);
        c.Fill(shell, p => Vector4.Lerp(Col.Hsv(pal.accent, 0.25f, 1f), Col.Hsv(pal.accent, 0.55f, 0.92f), (o.Y - p.Y) / 72));
        for (int i = 0; i < 7; i++)
        {
            // With y down, the angles from PI to 2 PI cover the upper half. The half step keeps
            // the outer ribs about 13 degrees off the base.
            float a = MathF.PI + (i + 0.5f) * MathF.PI / 7;
            var end = o + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 64;
            c.Fill(p => Sdf.Segment(p, o, end, 3.2f), Col.Hsv(pal.accent, 0.6f, 0.7f, 0.7f));
        }
        c.Fill(p => Sdf.Box(p, o + new Vector2(0, 8), new Vector2(18, 10), 6), Col.Hsv(pal.accent, 0.55f, 0.8f));
        for (int i = 0; i < 3; i++) c.Fill(p => Sdf.Circle(p, new Vector2(70 + i * 58, 70 - (i % 2) * 14), 6 - i), new Vector4(1, 1, 1, 0.55f));
    }

    public static void StarSort(Canvas c, Palette pal)
    {
        Func<Vector2, float> jar = p => Sdf.Box(p, new Vector2(128, 150), new Vector2(62, 70), 22);
        Shadow(c, jar);
        c.Fill(jar, new Vector4(1, 1, 1, 0.16f));
        // The glass wall: the jar less a box 7 pixels smaller on each side.
        c.Fill(p => Sdf.Cut(jar(p), Sdf.Box(p, new Vector2(128, 150), new Vector2(55, 63), 16)), new Vector4(1, 1, 1, 0.6f));
        c.Fill(p => Sdf.Box(p, new Vector2(128, 74), new Vector2(46, 10), 5), Col.Hsv(pal.hue, 0.4f, 0.25f));
        var stars = new (Vector2 at, float r, float hueShift, float angle)[]
        {
            (new(102, 184), 22, 0, 0.1f), (new(152, 186), 20, 0.05f, -0.2f), (new(126, 146), 24, -0.04f, 0.3f), (new(100, 122), 14, 0.08f, 0), (new(154, 128), 15, 0.02f, 0.5f),
        };
        // The -2.5 grows each star by that much and rounds its tips. The stars come before the
        // streak of light below, so they appear to be behind the glass.
        foreach (var (at, r, hs, ang) in stars)
            c.Fill(p => Sdf.Star(p, at, r, r * 0.48f, ang) - 2.5f, Col.Hsv(pal.accent + hs, 0.62f, 1f));
        c.Fill(p => Sdf.Box(p, new Vector2(96, 140), new Vector2(5, 40), 5), new Vector4(1, 1, 1, 0.3f));
    }

    public static void MossMaze(Canvas c, Palette pal)
    {
        var wall = Col.Hsv(pal.hue, 0.5f, 0.85f);
        (float x0, float y0, float x1, float y1)[] walls =
        {
            (56, 56, 200, 56), (200, 56, 200, 200), (56, 200, 164, 200), (56, 56, 56, 164),
            (92, 92, 164, 92), (164, 92, 164, 164), (92, 92, 92, 164), (92, 164, 128, 164),
        };
        // All shadows go down before any wall; in a single loop a later wall's shadow would darken
        // the walls it joins.
        foreach (var w in walls) Shadow(c, p => Sdf.Segment(p, new Vector2(w.x0, w.y0), new Vector2(w.x1, w.y1), 8), 5);
        foreach (var w in walls) c.Fill(p => Sdf.Segment(p, new Vector2(w.x0, w.y0), new Vector2(w.x1, w.y1), 8), wall);
        // Moss tufts on the walls.
        foreach (var (x, y) in new[] { (60f, 120f), (140f, 56f), (200f, 150f), (110f, 200f), (164f, 118f) })
            c.Fill(p => Sdf.Circle(p, new Vector2(x, y), 9), Col.Hsv(pal.hue + 0.05f, 0.75f, 0.6f));
        Func<Vector2, float> pebble = p => Sdf.Circle(p, new Vector2(128, 128), 17);
        Shadow(c, pebble, 5);
        // The pebble's top is at 128 - 17 = 111 and its diameter is 34, so the blend runs from 0
        // to 1 across it.
        c.Fill(pebble, p => Vector4.Lerp(Col.Hsv(pal.accent, 0.3f, 1f), Col.Hsv(pal.accent, 0.75f, 0.8f), (p.Y - 111) / 34));
        c.Fill(p => Sdf.Circle(p, new Vector2(121, 121), 5), new Vector4(1, 1, 1, 0.7f));
    }
}

static class Png
{
    /// <summary>The canvas (premultiplied, rows top down) as a PNG through the engine's picture.</summary>
    public static byte[] Encode(Canvas c)
    {
        int n = c.size;
        var t = new Texture(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = c.px[y * n + x];
                float a = p.W;
                // PNG keeps straight alpha, so the colour is divided by it; a fully transparent
                // pixel becomes black instead of dividing by zero.
                var rgb = a > 0 ? new Vector3(p.X, p.Y, p.Z) / a : Vector3.Zero;
                // The engine's rows run bottom up: with n = 256 the top left pixel goes to byte
                // 255 * 256 * 4 = 261120.
                int o = ((n - 1 - y) * n + x) * 4;
                t.pixels[o] = B(rgb.X); t.pixels[o + 1] = B(rgb.Y); t.pixels[o + 2] = B(rgb.Z); t.pixels[o + 3] = B(a);
            }
        return t.EncodeToPNG();
    }

    /// <summary>
    /// Clamped before the cast, as a value rounding to 256 would otherwise wrap to 0.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}

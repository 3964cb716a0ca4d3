using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Plorbix.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// One typeface, its glyphs rasterised the first time a text uses them and packed into a texture that
/// grows as needed: start-up reads the file and nothing more, and memory holds only what is drawn.
/// Works with any TrueType file; a character the face lacks is drawn as its '?'.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Glyphs are rasterised this large and filtered down, so type stays sharp at any window size.</summary>
    public const int BaseSize = 96;
    /// <summary>Clear texels around each glyph, so filtering and the smaller mip levels do not bleed between neighbours.</summary>
    public const int Padding = 4;
    /// <summary>The atlas keeps its width and doubles its height when full, so packed rows never move.</summary>
    const int AtlasWidth = 1024, FirstHeight = 256, MaxHeight = 4096;

    public struct Glyph
    {
        /// <summary>Where the glyph's bitmap sits relative to the pen and the line's top, and how far the pen moves, in pixels at <see cref="BaseSize"/>.</summary>
        public float offsetX, offsetY, advance;
        /// <summary>The bitmap in the atlas (without padding); empty for blanks.</summary>
        public int x, y, w, h;
    }

    readonly string file;
    readonly byte[] data;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly Dictionary<(int codepoint, int radius), Glyph> halos = new();
    byte[] pixels; // grey + alpha, as the texture holds them
    int width, height;
    int shelfX, shelfY, shelfH;
    Texture2D texture;
    bool hasTexture, dirty;
    int dirtyY0 = int.MaxValue, dirtyY1;

    FontAtlas(string file, byte[] data)
    {
        this.file = file;
        this.data = data;
        width = AtlasWidth;
        height = FirstHeight;
        pixels = new byte[width * height * 2];
        WhitenFrom(0);
    }

    /// <summary>
    /// Every texel is white and only alpha carries the glyph: filtering and the smaller mip levels then
    /// mix in transparent white rather than black, so thin strokes (a full stop, an "I") keep their ink.
    /// </summary>
    void WhitenFrom(int start)
    {
        for (int i = start; i < pixels.Length; i += 2) pixels[i] = 255;
    }

    /// <summary>The face in <paramref name="file"/>, or null (logged) when it is missing or unreadable.</summary>
    public static FontAtlas? Open(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(File.Exists(file) ? $"Font {file} could not be read" : $"Font {file} is missing");
            return null;
        }
        // The native rasteriser trusts the table directory it is given: text or a cut file would have it
        // read past the end of the bytes, which ends the process instead of failing.
        if (!HasFontTables(bytes))
        {
            Log.Error($"Font {file} could not be read");
            return null;
        }
        var atlas = new FontAtlas(file, bytes);
        if (atlas.Rasterise('?') is null && atlas.Rasterise(' ') is null)
        {
            Log.Error($"Font {file} could not be read");
            return null;
        }
        return atlas;
    }

    /// <summary>A TrueType or OpenType header whose table directory lies wholly inside the file.</summary>
    internal static bool HasFontTables(byte[] b)
    {
        if (b.Length < 12) return false;
        uint tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b);
        // 1.0, 'true' and 'OTTO'; a collection ('ttcf') is not one face and is not used here.
        if (tag is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return false;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
        if (tables == 0 || 12L + 16L * tables > b.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var entry = b.AsSpan(12 + 16 * i);
            long offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > b.Length) return false;
        }
        return true;
    }

    public uint TextureId => hasTexture ? texture.Id : 0;
    public float Width => width;
    public float Height => height;

    /// <summary>The glyph of a character, rasterised now if this is its first use.</summary>
    public Glyph Get(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var g)) return g;
        var made = Rasterise(codepoint);
        if (made is { } m) return m;
        // The face lacks it: remember the stand-in, so it is asked for once.
        var stand = codepoint != '?' && glyphs.TryGetValue('?', out var q) ? q : default;
        glyphs[codepoint] = stand;
        return stand;
    }

    /// <summary>The pen's advance for a character, at type size 1.</summary>
    public float Advance(int codepoint) => Get(codepoint).advance * (1f / BaseSize);

    Glyph? Rasterise(int codepoint)
    {
        GlyphInfo* info;
        int cp = codepoint;
        fixed (byte* d = data)
            info = Raylib.LoadFontData(d, data.Length, BaseSize, &cp, 1, FontType.Default);
        if (info is null) return null;
        try
        {
            var gi = info[0];
            var img = gi.Image;
            bool blank = codepoint == ' ' || img.Data is null || img.Width <= 0 || img.Height <= 0;
            // A face without the character gives its empty "missing" glyph: no ink and no advance.
            if (gi.Value != codepoint || (blank && gi.AdvanceX == 0 && codepoint != ' ')) return null;
            var g = new Glyph { offsetX = gi.OffsetX, offsetY = gi.OffsetY, advance = gi.AdvanceX != 0 ? gi.AdvanceX : img.Width };
            if (!blank && img.Format == PixelFormat.UncompressedGrayscale && Place(img.Width, img.Height, out g.x, out g.y))
            {
                g.w = img.Width;
                g.h = img.Height;
                var src = (byte*)img.Data;
                for (int row = 0; row < g.h; row++)
                {
                    int o = ((g.y + row) * width + g.x) * 2;
                    for (int col = 0; col < g.w; col++)
                    {
                        pixels[o++] = 255;
                        pixels[o++] = src[row * g.w + col];
                    }
                }
                MarkDirty(g.y - Padding, g.y + g.h + Padding);
            }
            glyphs[codepoint] = g;
            return g;
        }
        finally { Raylib.UnloadFontData(info, 1); }
    }

    /// <summary>Halo radii are kept in steps of this many pixels at <see cref="BaseSize"/>.</summary>
    public const float HaloStep = 0.5f;

    /// <summary>
    /// The glyph grown by a disc of <paramref name="steps"/> × <see cref="HaloStep"/> pixels (at
    /// <see cref="BaseSize"/>), made the first time it is asked for: a halo in one quad instead of the
    /// figure stamped around a circle. Its offsets are the glyph's, moved out by the radius.
    /// </summary>
    public Glyph GetHalo(int codepoint, int steps)
    {
        if (halos.TryGetValue((codepoint, steps), out var h)) return h;
        var g = Get(codepoint);
        float radius = steps * HaloStep;
        int grow = (int)MathF.Ceiling(radius);
        h = new Glyph { offsetX = g.offsetX - grow, offsetY = g.offsetY - grow, advance = g.advance };
        if (g.w > 0 && g.h > 0 && Place(g.w + 2 * grow, g.h + 2 * grow, out h.x, out h.y))
        {
            h.w = g.w + 2 * grow;
            h.h = g.h + 2 * grow;
            Dilate(g, h, grow, radius);
            MarkDirty(h.y - Padding, h.y + h.h + Padding);
        }
        halos[(codepoint, steps)] = h;
        return h;
    }

    /// <summary>Each inked texel spreads over a disc, soft at its rim: the most ink that reaches a texel is its halo.</summary>
    void Dilate(Glyph g, Glyph h, int grow, float radius)
    {
        int n = 2 * grow + 1;
        Span<float> disc = stackalloc float[n * n];
        for (int dy = -grow; dy <= grow; dy++)
            for (int dx = -grow; dx <= grow; dx++)
                disc[(dy + grow) * n + dx + grow] = Math.Clamp(radius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
        var halo = new byte[h.w * h.h];
        for (int y = 0; y < g.h; y++)
            for (int x = 0; x < g.w; x++)
            {
                byte ink = pixels[((g.y + y) * width + g.x + x) * 2 + 1];
                if (ink == 0) continue;
                // The texel's disc lies in the halo's bitmap at (x, y) to (x + 2 grow, y + 2 grow).
                for (int dy = 0; dy < n; dy++)
                {
                    int row = (y + dy) * h.w + x;
                    for (int dx = 0; dx < n; dx++)
                    {
                        byte v = (byte)(ink * disc[dy * n + dx] + 0.5f);
                        if (v > halo[row + dx]) halo[row + dx] = v;
                    }
                }
            }
        for (int y = 0; y < h.h; y++)
        {
            int o = ((h.y + y) * width + h.x) * 2;
            for (int x = 0; x < h.w; x++, o += 2)
            {
                pixels[o] = 255;
                pixels[o + 1] = halo[y * h.w + x];
            }
        }
    }

    /// <summary>Shelf packing: left to right in rows as tall as their tallest glyph; the atlas grows when full.</summary>
    bool Place(int w, int h, out int x, out int y)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        while (true)
        {
            if (shelfX + pw > width) { shelfY += shelfH; shelfX = 0; shelfH = 0; }
            if (pw <= width && shelfY + ph <= height)
            {
                x = shelfX + Padding;
                y = shelfY + Padding;
                shelfX += pw;
                shelfH = Math.Max(shelfH, ph);
                return true;
            }
            if (!Grow())
            {
                Log.Warning($"Font {file}: no room left for more glyphs");
                x = y = 0;
                return false;
            }
        }
    }

    bool Grow()
    {
        if (height * 2 > MaxHeight) return false;
        var grown = new byte[width * height * 4];
        Buffer.BlockCopy(pixels, 0, grown, 0, pixels.Length);
        int old = pixels.Length;
        pixels = grown;
        WhitenFrom(old);
        height *= 2;
        if (hasTexture)
        {
            // Texts already queued sample the old texture: draw them before it goes.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(texture);
            hasTexture = false;
        }
        MarkDirty(0, height);
        return true;
    }

    void MarkDirty(int y0, int y1)
    {
        dirty = true;
        dirtyY0 = Math.Min(dirtyY0, Math.Max(0, y0));
        dirtyY1 = Math.Max(dirtyY1, Math.Min(height, y1));
    }

    /// <summary>Brings the texture up to date with the glyphs made since the last call. Needs the window.</summary>
    public void Upload()
    {
        if (!dirty) return;
        dirty = false;
        if (!hasTexture)
        {
            fixed (byte* p = pixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(img);
            }
            hasTexture = texture.Id != 0;
        }
        else
        {
            // New glyphs only fill clear texels, so texts already queued this frame draw the same.
            fixed (byte* p = pixels)
                Raylib.UpdateTextureRec(texture, new Rectangle(0, dirtyY0, width, dirtyY1 - dirtyY0), p + dirtyY0 * width * 2);
        }
        dirtyY0 = int.MaxValue;
        dirtyY1 = 0;
        if (!hasTexture) return;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
    }

    /// <summary>The texels as the texture gets them (grey, alpha), for the tests.</summary>
    internal ReadOnlySpan<byte> Texels => pixels;

    /// <summary>The glyphs held so far and the atlas's size, for the log and the benchmarks.</summary>
    public (int glyphs, int width, int height) Stats => (glyphs.Count, width, height);

    public void Dispose()
    {
        if (hasTexture) Raylib.UnloadTexture(texture);
        hasTexture = false;
    }
}

/// <summary>Draws laid-out text with the two faces: quads sampled from each face's atlas.</summary>
internal sealed class TypeSetter : IDisposable
{
    readonly FontAtlas? regular, bold;

    public TypeSetter(FontAtlas? regular, FontAtlas? bold)
    {
        this.regular = regular ?? bold;
        this.bold = bold ?? regular;
        if (this.regular is null) Log.Error("No font could be loaded; texts are not drawn");
    }

    public bool HasFont => regular is not null;

    FontAtlas Face(bool isBold) => isBold ? bold! : regular!;

    /// <summary>Width of a string at type size 1; glyphs not seen before are made here.</summary>
    public float Measure(string s, bool isBold)
    {
        if (regular is null) return 0;
        var f = Face(isBold);
        float w = 0;
        foreach (var r in s.EnumerateRunes()) w += f.Advance(r.Value);
        return w;
    }

    /// <summary>The halo steps (see <see cref="FontAtlas.GetHalo"/>) of a halo this wide (canvas units) around type of this size.</summary>
    public static int HaloSteps(float width, float fontSize) =>
        fontSize > 0 ? Math.Max(1, (int)MathF.Round(width * FontAtlas.BaseSize / fontSize / FontAtlas.HaloStep)) : 0;

    /// <summary>Makes the halo glyphs of a layout now (they take a moment), before the window needs them.</summary>
    public void PrepareHalo(TextLayout layout, int haloSteps)
    {
        if (regular is null) return;
        foreach (var line in layout.lines)
            foreach (var run in line)
                foreach (var rune in run.text.EnumerateRunes())
                    Face(run.bold).GetHalo(rune.Value, haloSteps);
    }

    /// <summary>Draws the layout; with <paramref name="haloSteps"/> above 0 its halo instead (grown glyphs, one quad each).</summary>
    public void Draw(TextLayout layout, TextAlign align, Vector4 r, in Matrix3x2 m, RColor col, int haloSteps = 0)
    {
        if (regular is null) return;
        if (haloSteps > 0) PrepareHalo(layout, haloSteps);
        // The layout measured every glyph it holds, so the atlases now hold them all.
        regular.Upload();
        if (!ReferenceEquals(bold, regular)) bold!.Upload();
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
                x = DrawRun(Face(run.bold), run.text, x, lineTop, size, m, col, haloSteps);
        }
    }

    static float DrawRun(FontAtlas f, string s, float x, float lineTop, float size, in Matrix3x2 m, RColor col, int haloSteps)
    {
        float k = size / FontAtlas.BaseSize;
        const float pad = FontAtlas.Padding;
        float tw = f.Width, th = f.Height;
        uint tex = f.TextureId;
        foreach (var rune in s.EnumerateRunes())
        {
            var g = haloSteps > 0 ? f.GetHalo(rune.Value, haloSteps) : f.Get(rune.Value);
            if (g.w > 0 && g.h > 0 && tex != 0)
            {
                // Glyph offsets run down from the line's top; local space runs up.
                float gx0 = x + (g.offsetX - pad) * k;
                float gy0 = lineTop - (g.offsetY - pad) * k;
                float gx1 = gx0 + (g.w + 2 * pad) * k;
                float gy1 = gy0 - (g.h + 2 * pad) * k;
                var tl = Vector2.Transform(new Vector2(gx0, gy0), m);
                var bl = Vector2.Transform(new Vector2(gx0, gy1), m);
                var br = Vector2.Transform(new Vector2(gx1, gy1), m);
                var tr = Vector2.Transform(new Vector2(gx1, gy0), m);
                Shapes.Quad(tex, tl, bl, br, tr,
                    (g.x - pad) / tw, (g.y - pad) / th, (g.x + g.w + pad) / tw, (g.y + g.h + pad) / th, col);
            }
            x += g.advance * k;
        }
        return x;
    }

    public void Dispose()
    {
        regular?.Dispose();
        if (!ReferenceEquals(bold, regular)) bold?.Dispose();
    }
}

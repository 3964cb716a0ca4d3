/*
 * Checks FontAtlas, which rasterises a character the first time it is asked for and packs it into
 * one growing texture. The tests open real faces from the assets folder and look at glyph places,
 * counts and raw texels. Damaged or missing files must give null and a log line; those tests swap
 * the shared log sink for one in memory and have to put the old one back.
 */
namespace Plorbix.Tests.Window;

/// <summary>Glyphs are made when a text first needs them, from whatever face the game ships.</summary>
public class FontAtlasTests
{
    /// <summary>
    /// The order of GetFiles is not guaranteed, so a test that takes the first face must hold for
    /// whichever one comes.
    /// </summary>
    static IEnumerable<string> Faces() => Directory.GetFiles(Path.Combine(Assets.Root, "fonts"), "*.ttf");

    [Fact]
    public void Only_the_characters_asked_for_are_rasterised_in_every_bundled_face()
    {
        Assert.NotEmpty(Faces());
        foreach (var file in Faces())
        {
            var atlas = FontAtlas.Open(file);
            Assert.NotNull(atlas);
            // Opening may already have made some glyphs, so the count is compared with this one
            // and not with zero.
            int before = atlas!.Stats.glyphs;
            Assert.True(atlas.Advance('W') > atlas.Advance('i'), file);
            Assert.True(atlas.Get('Ж').w > 0, file);
            atlas.Get('W');
            // Asking for an advance makes the glyph too. W, i and Ж add three, and the second
            // request for W adds none.
            Assert.Equal(before + 3, atlas.Stats.glyphs);
            Assert.Equal((1024, 256), (atlas.Stats.width, atlas.Stats.height));
        }
    }

    [Fact]
    public void A_character_the_face_lacks_is_drawn_as_its_question_mark()
    {
        var atlas = FontAtlas.Open(Faces().First())!;
        var q = atlas.Get('?');
        var missing = atlas.Get(0x4E2D); // a Chinese character: no face of the game has it
        // The place in the atlas is compared as well as the size, so the missing character must
        // reuse the question mark's texels and not a second copy.
        Assert.Equal((q.x, q.y, q.w, q.h, q.advance), (missing.x, missing.y, missing.w, missing.h, missing.advance));
    }

    [Fact]
    public void The_atlas_grows_as_more_glyphs_are_made_and_keeps_the_first_ones_in_place()
    {
        var atlas = FontAtlas.Open(Faces().First())!;
        var a = atlas.Get('A');
        // These are 96 Cyrillic code points, followed by 94 printable ASCII ones, together too
        // many for the first 256 rows.
        for (int cp = 0x400; cp < 0x460; cp++) atlas.Get(cp);
        for (int cp = 0x21; cp < 0x7F; cp++) atlas.Get(cp);
        Assert.True(atlas.Stats.height > 256);
        // A glyph that moved would leave any place handed out earlier pointing at other ink.
        Assert.Equal((a.x, a.y), (atlas.Get('A').x, atlas.Get('A').y));
    }

    [Fact]
    public void Only_alpha_carries_ink_so_filtering_never_darkens_a_thin_stroke()
    {
        // Black clear texels, mixed in by the smaller mip levels, left full stops and an "I" nearly invisible.
        var atlas = FontAtlas.Open(Faces().First())!;
        foreach (var c in ".I,l'") atlas.Get(c);
        for (int cp = 0x400; cp < 0x460; cp++) atlas.Get(cp);
        for (int cp = 0x21; cp < 0x7F; cp++) atlas.Get(cp);
        Assert.True(atlas.Stats.height > 256); // the grown part too
        // Each texel is two bytes, brightness and then alpha. Stepping by two reads brightness
        // alone, which must be 255 even where alpha is zero.
        var t = atlas.Texels;
        int dark = 0;
        for (int i = 0; i < t.Length; i += 2) if (t[i] != 255) dark++;
        Assert.Equal(0, dark);
    }

    [Fact]
    public void A_halo_is_the_glyph_grown_by_its_radius_all_round_covering_all_its_ink_and_made_once()
    {
        var atlas = FontAtlas.Open(Faces().First(f => f.Contains("Bold")))!;
        var g = atlas.Get('8');
        var h = atlas.GetHalo('8', 14); // 7 pixels
        // A radius of 7 adds 7 pixels on each side, so 14 to the width and height, and moves both
        // offsets back by 7. The advance stays the same, so text with a halo keeps its spacing.
        Assert.Equal((g.w + 14, g.h + 14, g.offsetX - 7, g.offsetY - 7, g.advance), (h.w, h.h, h.offsetX, h.offsetY, h.advance));
        var again = atlas.GetHalo('8', 14);
        Assert.Equal((h.x, h.y), (again.x, again.y));

        var t = atlas.Texels.ToArray();
        int w = (int)atlas.Width;
        // Reads the alpha byte of a pixel within a glyph. In an atlas 1024 wide, the first pixel
        // of a glyph at (3, 2) is at (2 * 1024 + 3) * 2 + 1 = 4103.
        byte Ink(FontAtlas.Glyph at, int x, int y) => t[((at.y + y) * w + at.x + x) * 2 + 1];
        // Counts the solid left edges tested, so the loop cannot pass by finding none. Glyph
        // column x lies at x + 7 in the halo, so x + 1 is six pixels to its left.
        int full = 0;
        for (int y = 0; y < g.h; y++)
            for (int x = 0; x < g.w; x++)
            {
                byte ink = Ink(g, x, y);
                Assert.True(Ink(h, x + 7, y + 7) >= ink, $"the halo lets ink through at {x}, {y}");
                // Six pixels out from solid ink is still solid halo.
                if (ink == 255 && (x == 0 || Ink(g, x - 1, y) < 128)) { Assert.Equal(255, Ink(h, x + 1, y + 7)); full++; }
            }
        Assert.True(full > 0);
        // Nothing is wholly covered at the radius itself: the halo's own rim fades.
        for (int x = 0; x < h.w; x++) Assert.True(Ink(h, x, 0) <= 128 && Ink(h, x, h.h - 1) <= 128);
        for (int y = 0; y < h.h; y++) Assert.True(Ink(h, 0, y) <= 128 && Ink(h, h.w - 1, y) <= 128);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused_with_a_log_line()
    {
        var file = Path.Combine(Path.GetTempPath(), $"plorbix-notafont-{Environment.ProcessId}.ttf");
        File.WriteAllText(file, "not a font");
        var log = new MemoryLogSink();
        // The sink is shared by the whole process; left in place, it would swallow what later
        // tests log.
        var was = Log.Sink;
        Log.Use(log);
        try
        {
            Assert.Null(FontAtlas.Open(file));
            Assert.Null(FontAtlas.Open(file + ".missing"));
            Assert.Contains(log.lines, l => l.message.Contains("could not be read"));
            Assert.Contains(log.lines, l => l.message.Contains("is missing"));
        }
        finally
        {
            Log.Use(was);
            File.Delete(file);
        }
    }

    /// <summary>Damage that would have the native rasteriser read past the bytes is refused before it gets them.</summary>
    [Theory]
    [InlineData("cut in half")]
    [InlineData("table directory cut")]
    [InlineData("a table past the end")]
    public void A_damaged_font_is_refused_without_reaching_the_rasteriser(string damage)
    {
        var bytes = File.ReadAllBytes(Faces().First());
        // A font file starts with a 12-byte header and then 16 bytes for each table, so 20 bytes
        // end inside the first table's entry.
        bytes = damage switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "table directory cut" => bytes[..20],
            _ => Grow(bytes),
        };
        var file = Path.Combine(Path.GetTempPath(), $"plorbix-damagedfont-{Environment.ProcessId}.ttf");
        File.WriteAllBytes(file, bytes);
        var was = Log.Sink;
        var log = new MemoryLogSink();
        Log.Use(log);
        try
        {
            Assert.Null(FontAtlas.Open(file));
            Assert.Contains(log.lines, l => l.message.Contains("could not be read"));
        }
        finally
        {
            Log.Use(was);
            File.Delete(file);
        }

        // The first table's length made far larger than the file.
        static byte[] Grow(byte[] b)
        {
            // Byte 24 is the top byte of the first table's big-endian length: 12 for the header,
            // then 12 for its tag, checksum and offset. Setting it to 0x7F claims over two
            // thousand million bytes.
            b[12 + 12] = 0x7F;
            return b;
        }
    }
}

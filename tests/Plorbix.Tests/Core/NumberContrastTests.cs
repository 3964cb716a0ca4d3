/*
 * Measures whether the figure on a block can be told from its face, using the colours and halo the
 * game really applies. The board tests lay one block per number and compare its painted colours
 * with the colour set, then ask NumberInk for the readable contrast. The last two tests check
 * NumberInk alone, with plain colours and a Text built by hand.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

/// <summary>Every number on every face reads, in both colour sets: measured on the block as the board paints it.</summary>
public class NumberContrastTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_number_of_the_set_reads_at_the_text_floor_on_its_own_face(int skin)
    {
        using var f = new BoardFixture(prefs: () => PrefsStore.SetInt("ColorSkin", skin));
        f.Hold();
        int[] numbers = Enumerable.Range(1, 20).Append(90).ToArray();
        // The set must hold these numbers once and no others; a missing or doubled entry fails
        // here, before any contrast is measured.
        Assert.Equal(numbers, f.bm.colorsBlock.Select(c => c.num).OrderBy(n => n).ToArray());
        // Failures are gathered so that one run names all the numbers that fall short, with their
        // ratios.
        var failures = new List<string>();
        foreach (int n in numbers)
        {
            f.Lay((0, 0, n));
            var block = f.At(0, 0);
            var (face, figure) = f.bm.GetColors(n);
            // The design's colours stay: the face and the figure are the set's own.
            Assert.Equal(face, block.image.color);
            Assert.Equal(figure, block.text.color);
            float ratio = NumberInk.Readable(block.text, block.image.color);
            if (ratio < NumberInk.MinContrast) failures.Add($"{n}: {ratio:0.00}");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Switching_the_set_re_inks_the_halo_of_the_blocks_on_the_board()
    {
        using var f = new BoardFixture(prefs: () => PrefsStore.SetInt("ColorSkin", 0));
        f.Hold().Lay((0, 0, 3));
        var text = f.At(0, 0).text;
        var pale = text.outlineColor;
        // Pale figures on the bright faces get a deep halo.
        Assert.True(NumberInk.Luminance(pale) < 0.05f);

        KPreferences.colorSkin.Value = 1;
        f.host.Frame();
        // text was taken before the switch, so the block already on the board must be repainted in
        // place.
        Assert.Equal(f.bm.GetColors(3).blockTextColor, text.color);
        Assert.True(NumberInk.Readable(text, f.At(0, 0).image.color) >= NumberInk.MinContrast);
    }

    /// <summary>
    /// White against black is (1 + 0.05) / (0 + 0.05) = 21, and equal colours give 1. Mid grey has
    /// a luminance of about 0.214, so 1.05 / 0.264 = 3.98.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 3.98f)]
    public void Contrast_is_the_relative_luminance_ratio(float r1, float g1, float b1, float r2, float g2, float b2, float expected)
    {
        Assert.Equal(expected, NumberInk.Contrast(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);
    }

    [Fact]
    public void A_halo_too_thin_to_surround_the_figure_does_not_count()
    {
        var face = Color.HSVToRGB(0.16f, 0.9f, 1f);
        var figure = Color.HSVToRGB(0.16f, 0.2f, 1f);
        // Figure and face share a hue and full brightness, so the colours alone fall short and the
        // result hangs on the halo's width relative to the font size.
        var t = new Text { fontSize = 84, color = figure, outlineColor = NumberInk.Halo(face, figure), outlineWidth = 1 };
        Assert.True(NumberInk.Readable(t, face) < NumberInk.MinContrast);
        t.outlineWidth = 84 * NumberInk.HaloShare;
        Assert.True(NumberInk.Readable(t, face) >= NumberInk.MinContrast);
    }
}

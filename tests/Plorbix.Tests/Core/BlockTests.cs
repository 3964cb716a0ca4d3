/*
 * Checks blocks on a board set up by BoardFixture: their depth, colours, glow, removal, lookup by
 * point, and the numbers dealt or loaded. Most tests lay a known board, act through the block
 * manager, the preferences or the pointer, and read the result from the blocks themselves. Some
 * changes must show at once and others only after an animation, so where frames are stepped
 * between the checks matters.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public class BlockTests
{
    /// <summary>
    /// The three cases fit z = 0.03 - 0.01x - 0.08y. For (5, 2) that is 0.03 - 0.05 - 0.16 = -0.18,
    /// so depth falls to the right and upwards.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0f)]
    [InlineData(0, 0, 0.03f)]
    [InlineData(5, 2, -0.18f)]
    public void The_tile_depth_follows_the_position(int x, int y, float z)
    {
        using var f = new BoardFixture();
        f.Hold().Lay((x, y, 2));
        var sprite = f.At(x, y).spriteRenderer.rect.localPosition;
        Assert.Equal(z, sprite.Z, 5);
        Assert.Equal(0f, sprite.X);
    }

    /// <summary>
    /// Compares in HSV, with hue, saturation and value from 0 to 1, to three decimals because the
    /// conversion from RGB is not exact. A grey has no hue, so it is expected as hue 0 and
    /// saturation 0.
    /// </summary>
    static void AssertHsv(Color c, float h, float s, float v)
    {
        Color.RGBToHSV(c, out var ch, out var cs, out var cv);
        Assert.Equal(h, ch, 3);
        Assert.Equal(s, cs, 3);
        Assert.Equal(v, cv, 3);
    }

    [Fact]
    public void Skins_colour_the_sets_by_the_hue_table_and_recolour_every_block_at_once()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((0, 0, 1), (1, 0, 8), (2, 0, 11));
        var bm = f.bm;
        // Skin 1 is the default: dark text of the face's own hue.
        AssertHsv(bm.GetColors(1).blockColor, 0.04f, 0.9f, 1);
        AssertHsv(bm.GetColors(1).blockTextColor, 0.04f, 0.9f, 0.6f);
        AssertHsv(bm.GetColors(8).blockColor, 0.705f, 0.8f, 1);
        AssertHsv(bm.GetColors(11).blockColor, 0, 0.4f, 1);

        // Assigning the preference is enough to rebuild the colour sets and repaint blocks already
        // on the board. No frame is run before the checks.
        KPreferences.colorSkin.Value = 0;
        AssertHsv(bm.GetColors(1).blockColor, 0.04f, 0.9f, 1);
        AssertHsv(bm.GetColors(1).blockTextColor, 0.04f, 0.2f, 1);
        AssertHsv(bm.GetColors(8).blockColor, 0.745f, 0.8f, 1);
        AssertHsv(bm.GetColors(11).blockColor, 0, 0.45f, 1);
        AssertHsv(bm.GetColors(20).blockColor, 0.9f, 0.45f, 1);
        AssertHsv(bm.GetColors(90).blockColor, 0, 0, 0.4f);
        // No animation: the faces and numbers wear the new set in the same frame.
        Assert.Equal(bm.GetColors(8).blockColor, f.At(1, 0).image.color);
        Assert.Equal(bm.GetColors(8).blockTextColor, f.At(1, 0).text.color);

        // Number 21 gets a plain white face with black text, although 20 and 90 on either side
        // have colours of their own.
        Assert.Equal((Color.white, Color.black), bm.GetColors(21));
        KPreferences.colorSkin.Value = 5; // unknown skins leave the sets alone
        // Saturation 0.2 belongs to skin 0, while skin 1 has 0.9, so the last known skin stays in
        // force and the default does not return.
        AssertHsv(bm.GetColors(1).blockTextColor, 0.04f, 0.2f, 1);
    }

    [Fact]
    public void A_block_shows_its_number_and_glows_only_while_held()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((2, 0, 7), (4, 0, 7));
        var block = f.At(2, 0);
        Assert.Equal("7", block.text.text);
        Assert.False(block.particle.isPlaying);
        f.host.Press(f.CellPoint(2, 0));
        f.host.Frame();
        Assert.True(block.particle.isPlaying);
        Assert.True(block.particle.ParticleCount > 0);
        // Let go without moving, it is still in the hand (a click picks it up); a click on it again lets it go.
        f.host.Release();
        f.host.Frame();
        Assert.True(block.particle.isPlaying);
        f.host.Tap(f.CellPoint(2, 0));
        f.host.Frame();
        Assert.False(block.particle.isPlaying);
    }

    [Fact]
    public void A_removed_block_frees_its_cell_at_once_and_disappears_after_its_shrink()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((2, 0, 4), (3, 0, 6));
        var block = f.At(2, 0);
        f.bm.DeleteBlock(block);
        // Checked with no frame in between: the list and the cell let go of the block inside
        // DeleteBlock, while its object lives on for the animation.
        Assert.DoesNotContain(block, f.bm.blocks);
        Assert.False(f.field.GetCellToPos(new CellPos(2, 0))!.isFilled);
        f.host.Step(0.15f);
        Assert.True(block.IsAlive());
        // Strictly between nothing and a full cell, which shows the shrink under way at 0.15 s. By
        // 0.4 s in all the object is gone.
        Assert.InRange(block.image.rect.size.X, 1f, f.field.sizeCell.X - 1);
        f.host.Step(0.25f);
        Assert.False(block.IsAlive());
        f.AssertConsistent();
    }

    [Fact]
    public void The_nearest_block_is_found_within_six_tenths_of_a_cell()
    {
        using var f = new BoardFixture();
        f.Hold().Lay((2, 0, 4));
        var c = f.field.GetLocalPositionCell(new CellPos(2, 0));
        // Reach is taken from the cell's height but tried sideways as well. A point exactly at
        // that distance still finds the block, and one unit further finds none.
        float reach = 0.6f * f.field.sizeCell.Y;
        Assert.Same(f.At(2, 0), f.bm.NearestBlockToPoint(c + new Vector3(reach, 0, 0)));
        Assert.Null(f.bm.NearestBlockToPoint(c + new Vector3(0, reach + 1, 0)));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void A_new_game_deals_more_rows_from_a_higher_start(int start, int rows)
    {
        using var f = new BoardFixture(prefs: () => PrefsStore.SetInt("StartNumBLock", start));
        // Starts 0, 1 and 2 give top numbers 5, 10 and 15.
        Assert.Equal(5 + start * 5, f.gm.maxNumberBlockInField);
        Assert.Equal(rows - 1, f.bm.blocks.Max(b => b.Pos.y));
        // The board is six cells wide and the deal may leave up to two gaps, so two rows hold 10
        // to 12 blocks.
        Assert.InRange(f.bm.blocks.Count, rows * 6 - 2, rows * 6);
        // Dealt numbers stay two below the top of the range: at most 3 when the top is 5.
        Assert.All(f.bm.blocks, b => Assert.InRange(b.number, 1, f.gm.maxNumberBlockInField - 2));
        Assert.False(BoardFixture.Asked("new_line")); // the deal is silent
        Assert.Empty(f.host.vibrations);
    }

    /// <summary>
    /// The range moves only when the saved highest block exceeds it, and the new value is kept
    /// between 5 and 20. So 2 with a 3 on the board becomes 5, 4 with a 3 stays 4, 6 with a 12
    /// becomes 12, and 6 with a 25 stops at 20.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5)]
    [InlineData(4, 3, 4)]
    [InlineData(6, 12, 12)]
    [InlineData(6, 25, 20)]
    public void Loading_a_saved_board_raises_the_number_range_to_its_highest_block(int before, int highest, int expected)
    {
        using var f = new BoardFixture();
        f.Hold().Lay();
        f.gm.maxNumberBlockInField = before;
        f.progress.ds.blocks = new() { new(0, 0, 2), new(1, 0, highest), new(1, 1, 1) };
        f.bm.StartLoadGame();
        Assert.Equal(expected, f.gm.maxNumberBlockInField);
        // The blocks keep their saved numbers, even the 25 that lies above the capped range.
        Assert.Equal(new[] { (0, 0, 2), (1, 0, highest), (1, 1, 1) }, f.Board());
        f.host.Step(0.5f);
        // Allows half a second for movement, after which the block must rest exactly on its cell.
        Assert.Equal(f.field.GetLocalPositionCell(new CellPos(1, 1)), f.At(1, 1).rect.localPosition);
    }
}

using Plorbix.Tests.Core;

namespace Plorbix.Tests.Screens;

/// <summary>Presses released within the frame they began in (touchpad taps, quick clicks) count once, as a full click does.</summary>
public class ShortPressTests
{
    [Fact]
    public void A_tap_within_one_frame_works_a_button_once()
    {
        using var f = new ScreensFixture();
        f.host.Tap("PauseButton");
        Assert.True(f.gm.isPause.Value);
        Assert.True(f.Shown("PauseMain"));
        Assert.Equal(1, f.Sounds("click"));
    }

    [Fact]
    public void A_tap_on_a_block_picks_it_up_once_and_a_second_click_in_the_same_frame_starts_a_new_drag()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (3, 0, 4));
        b.host.Tap(b.CellPoint(0, 0));
        Assert.Same(b.At(0, 0), b.controller.clickedBlock);
        b.host.Tap(b.CellPoint(0, 0));
        Assert.Null(b.controller.selectBlock);
        Assert.Equal(new[] { (0, 0, 2), (3, 0, 4) }, b.Board());

        // Pressed, then let go and pressed again on the other block within one frame: the drag is the second block's.
        b.host.Press(b.CellPoint(0, 0));
        b.host.Reclick(b.CellPoint(3, 0));
        Assert.Same(b.At(3, 0), b.controller.selectBlock);
        b.host.MoveTo(b.CellPoint(2, 0));
        b.host.MoveTo(b.CellPoint(1, 0));
        b.host.Release();
        b.host.Step(1f);
        Assert.Contains((1, 0, 4), b.Board());
        Assert.Contains((0, 0, 2), b.Board());
        Assert.Empty(b.Errors);
    }
}

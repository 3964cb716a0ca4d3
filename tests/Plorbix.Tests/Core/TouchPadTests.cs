/*
 * Drives the board's touch pad with simulated presses, moves and releases, and checks what its
 * down, drag and up streams report. Listen must subscribe before the pointer moves, because the
 * lists hold only what arrives afterwards. Each test then compares those lists with the expected
 * points, in board-local or canvas coordinates.
 */
using Plorbix;

namespace Plorbix.Tests.Core;

public sealed class TouchPadTests : IDisposable
{
    // Every case plays on a fresh board and its touch pad.
    readonly BoardFixture f = new();
    KTouchPad pad => f.controller.touchPad;

    public void Dispose() => f.Dispose();

    sealed class Counts
    {
        public readonly List<Vector2> down = new(), drag = new(), up = new();
    }

    static Counts Listen(KTouchPad pad, CompositeDisposable bag)
    {
        var c = new Counts();
        // A stream hands a new subscriber its current value first. Skip(1) drops that one, so the
        // lists hold only what the test itself causes.
        pad.downPos.Skip(1).Subscribe(c.down.Add).AddTo(bag);
        pad.dragPos.Skip(1).Subscribe(c.drag.Add).AddTo(bag);
        pad.upPos.Skip(1).Subscribe(c.up.Add).AddTo(bag);
        return c;
    }

    [Fact]
    public void Presses_and_releases_notify_every_time_and_positions_are_local_to_the_board()
    {
        using var bag = new CompositeDisposable();
        var c = Listen(pad, bag);
        var centre = f.field.fieldRect.WorldCenter;
        f.host.Press(centre);
        f.host.Release(centre);
        f.host.Press(centre);
        f.host.Release(centre);
        // The centre of the field is the local origin. Two equal entries show that a repeated
        // position is still reported as a new press.
        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero }, c.down);
        Assert.Equal(new[] { Vector2.Zero, Vector2.Zero }, c.up);
    }

    [Fact]
    public void A_drag_to_the_position_already_held_notifies_nobody()
    {
        using var bag = new CompositeDisposable();
        var c = Listen(pad, bag);
        var a = f.field.fieldRect.WorldCenter;
        f.host.Press(a);
        f.host.MoveTo(a + new Vector2(40, 0));
        f.host.Release();
        f.host.Press(a + new Vector2(0, 200));
        // The second press starts 200 higher but moves to the point the last drag ended on, so the
        // drag value is unchanged and the list keeps its single entry.
        f.host.MoveTo(a + new Vector2(40, 0));
        f.host.Release();
        Assert.Equal(new[] { new Vector2(40, 0) }, c.drag);
    }

    [Fact]
    public void A_release_outside_the_board_after_a_press_on_it_still_counts()
    {
        using var bag = new CompositeDisposable();
        var c = Listen(pad, bag);
        var centre = f.field.fieldRect.WorldCenter;
        f.host.Press(centre);
        f.host.MoveTo(new Vector2(1070, 1900));
        f.host.Release();
        var up = Assert.Single(c.up);
        // The point outside the board is converted like one inside it, without being clamped to
        // the edge.
        Assert.Equal(f.field.fieldRect.ScreenToLocal(new Vector2(1070, 1900)), up);
    }

    [Fact]
    public void A_pad_disabled_and_enabled_again_delivers_each_event_once()
    {
        using var bag = new CompositeDisposable();
        var c = Listen(pad, bag);
        pad.Enabled = false;
        var centre = f.field.fieldRect.WorldCenter;
        f.host.Press(centre);
        f.host.Release(centre);
        Assert.Empty(c.down);
        pad.Enabled = true;
        f.host.Press(centre);
        f.host.Release(centre);
        // One entry shows both that the press made while disabled was not held back and that
        // enabling did not attach the handlers twice.
        Assert.Single(c.down);
        Assert.Single(c.up);
    }

    [Fact]
    public void Global_positions_are_canvas_points()
    {
        using var bag = new CompositeDisposable();
        var c = Listen(pad, bag);
        pad.isGlobalPosition = true;
        var p = f.field.fieldRect.WorldCenter + new Vector2(30, 45);
        f.host.Press(p);
        // In local mode the same press would read (30, 45), its offset from the centre.
        Assert.Equal(new[] { p }, c.down);
    }
}

/*
 * Drives a KPad through showing and hiding, both animated and at once, and compares its two flags,
 * the panel's active state, its position and the sounds played. Every test starts from Pad, which
 * boots a scene with a hidden panel, and then moves time on by hand with host.Step.
 */
using Plorbix;

namespace Plorbix.Tests.Toolkit;

/// <summary>The sliding pad: its states, kinds of showing and sounds.</summary>
public class KPadTests
{
    static readonly Vector3 Shown = new(0, 100, 0), Hidden = new(0, -1200, 0);

    /// <summary>
    /// The component sits on the canvas and not on the panel it moves, so hiding the panel does not
    /// deactivate the pad itself. The local p is needed because a lambda cannot assign an out
    /// parameter.
    /// </summary>
    static HeadlessHost Pad(out KPad pad, int showType = 1)
    {
        KPad? p = null;
        var host = SceneFixture.Boot(c =>
        {
            var panel = Kit.Node(c, "Panel", new Vector2(400, 400));
            p = c.AddComponent(new KPad { padRect = panel.rect, showV3 = Shown, hideV3 = Hidden, showType = showType });
        });
        pad = p!;
        pad.EnableInScene();
        return host;
    }

    static (bool show, bool open, bool active) State(KPad p) => (p.isShow.Value, p.isOpen.Value, p.padRect.gameObject.ActiveSelf);

    [Fact]
    public void An_animated_show_opens_through_opening_and_a_second_one_closes_with_both_sounds()
    {
        using var host = Pad(out var pad);
        Assert.Equal((false, false, false), State(pad));
        Assert.Equal(Hidden, pad.padRect.localPosition);

        pad.BtnShow(1);
        Assert.Equal((true, false, true), State(pad));
        // The move takes between 0.15 and 0.35 seconds: the first step must land part-way, the
        // second past the end. isOpen turns true at the end of the move, while isShow is set at
        // its start.
        host.Step(0.15f);
        Assert.InRange(pad.padRect.localPosition.Y, Hidden.Y + 1, Shown.Y - 1);
        host.Step(0.2f);
        Assert.Equal((true, true, true), State(pad));
        Assert.Equal(Shown, pad.padRect.localPosition);

        // On an open pad BtnShow acts as a toggle and closes it, yet still plays popupOpen. Both
        // flags stay true until the closing move ends.
        pad.BtnShow(1);
        host.Step(0.15f);
        Assert.Equal((true, true, true), State(pad));
        host.Step(0.2f);
        Assert.Equal((false, false, false), State(pad));
        Assert.Equal(new[] { "popupOpen", "popupOpen" }, host.audio.played);

        pad.BtnShow(0);
        Assert.Equal((true, true, true), State(pad));
        pad.BtnHide(0);
        Assert.Equal((false, false, false), State(pad));
        Assert.Equal(Hidden, pad.padRect.localPosition);
        Assert.Equal("popupClose", host.audio.played[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_way_of_the_other_kind_in_mid_move_stops_the_move_for_good(bool opening)
    {
        using var host = Pad(out var pad);
        // For the closing case the pad is first opened at once, so that the animated hide has
        // something to move.
        if (!opening) { pad.BtnShow(0); pad.BtnHide(1); }
        else pad.BtnShow(1);
        host.Step(0.1f);
        // Mid-way, the other way at once; the stopped move must not finish later.
        if (opening) pad.BtnHide(0); else pad.BtnShow(0);
        host.Step(0.5f);
        Assert.Equal(opening ? (false, false, false) : (true, true, true), State(pad));
        Assert.Equal(opening ? Hidden : Shown, pad.padRect.localPosition);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Show_minus_one_uses_the_show_type_and_an_unknown_kind_only_plays_the_sound(int showType, bool opens)
    {
        using var host = Pad(out var pad, showType);
        // The argument -1 defers to showType: 0 opens at once, while 2 leaves the pad closed.
        pad.BtnShow(-1);
        Assert.Equal(opens, pad.isOpen.Value);
        Assert.Equal(opens, pad.padRect.gameObject.ActiveSelf);
        Assert.Equal(new[] { "popupOpen" }, host.audio.played);
    }
}

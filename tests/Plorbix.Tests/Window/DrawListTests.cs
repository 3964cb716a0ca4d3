/*
 * Checks which graphics DrawList.Collect keeps for a frame, how many it counts as Hidden, and when
 * it reports the canvas as Covered. Each test boots a small scene through SceneFixture and then
 * collects from that live scene, so the fixture has to stay undisposed until the last check. Names
 * are compared in draw order, which lets one assertion prove both what was kept and what was
 * dropped.
 */
namespace Plorbix.Tests.Window;

/// <summary>What the window leaves undrawn: only what no pixel of the frame could show.</summary>
public class DrawListTests
{
    static readonly ViewMapping View = new(Theme.CanvasSize, new Vector2(540, 960), new Vector2(540, 960));

    /// <summary>
    /// The shake goes into the matrix only, while the canvas area handed over stays where it is. A
    /// shaken full-canvas fill therefore no longer reaches one edge of that area.
    /// </summary>
    static DrawList Collect(Vector2 shake = default)
    {
        var list = new DrawList();
        list.Collect(View.CanvasToPixelMatrix(shake), View.CanvasArea);
        return list;
    }

    static string[] Drawn(DrawList list) => list.Items.ToArray().Select(i => i.Graphic.gameObject.name).ToArray();

    static Image Fill(GameObject parent, string name, Color c) =>
        Kit.Fill(parent, name).AddComponent(new Image { color = c, raycastTarget = false });

    [Fact]
    public void Everything_under_a_later_opaque_full_canvas_fill_is_left_out()
    {
        using var host = SceneFixture.Boot(c =>
        {
            Kit.Panel(c, "Under", new Vector2(300, 300), Vector2.Zero, Theme.Accent);
            Kit.Text(c, "UnderText", "hidden", 48, Theme.TextLight);
            var cover = Fill(c, "Cover", Theme.Background);
            Kit.Panel(cover.gameObject, "Over", new Vector2(300, 300), Vector2.Zero, Theme.Accent);
        }, out _);
        var list = Collect();
        Assert.Equal(new[] { "Cover", "Over" }, Drawn(list));
        // Under and UnderText come before the cover and are the two hidden. Over is the cover's
        // child, so it is drawn after it and kept.
        Assert.Equal(2, list.Hidden);
        // The cover is first, so the window clears to its colour instead of filling it.
        Assert.True(list.Covered);
    }

    [Fact]
    public void A_hovered_full_canvas_button_is_drawn_not_cleared_since_its_tint_mixes_in_white()
    {
        Image? cover = null;
        using var host = SceneFixture.Boot(c =>
        {
            cover = Fill(c, "Cover", Theme.Background);
            cover.raycastTarget = true;
            cover.gameObject.AddComponent(new Button { targetGraphic = cover });
        }, out _);
        // Checked before the pointer arrives, so that the later change can only come from
        // hovering.
        Assert.True(Collect().Covered);
        host.MoveTo(Vector2.Zero);
        host.Frames(10);
        var list = Collect();
        Assert.NotEqual(1f, list.TintOf(cover!));
        Assert.False(list.Covered);
    }

    /// <summary>
    /// Each name picks a case in the switch below, except "shaken", which changes the Collect call
    /// instead. A name handled in neither place leaves a plain opaque cover, which hides Under and
    /// fails the test.
    /// </summary>
    public static TheoryData<string> NotCovering => new()
    {
        "translucent", "rounded", "rotated", "cut", "picture", "ellipse", "smaller", "shaken",
    };

    [Theory]
    [MemberData(nameof(NotCovering))]
    public void A_fill_that_leaves_any_pixel_of_the_canvas_showing_hides_nothing(string how)
    {
        using var host = SceneFixture.Boot(c =>
        {
            Kit.Panel(c, "Under", new Vector2(300, 300), Vector2.Zero, Theme.Accent);
            var cover = Fill(c, "Cover", Theme.Background);
            switch (how)
            {
                case "translucent": cover.color = Theme.Background.WithAlpha(0.98f); break;
                case "rounded": cover.cornerRadius = 40; break;
                case "rotated": cover.rect.localRotation = 0.5f; break;
                case "cut": cover.fillMethod = FillMethod.Vertical; cover.fillAmount = 0.99f; break;
                case "picture": cover.texture = "backdrop"; break;
                case "ellipse": cover.ellipse = true; break;
                // Two units off one side are enough: a strip of what lies below could still show.
                case "smaller": cover.rect.Stretch(0, 0, 0, 2); break;
            }
        }, out _);
        var list = Collect(how == "shaken" ? new Vector2(6, 0) : default);
        Assert.Equal(0, list.Hidden);
        Assert.False(list.Covered);
        Assert.Contains("Under", Drawn(list));
    }

    [Fact]
    public void Clear_graphics_and_shapes_off_the_canvas_are_left_out_faint_ones_are_kept()
    {
        using var host = SceneFixture.Boot(c =>
        {
            Kit.Panel(c, "Clear", new Vector2(100, 100), new Vector2(300, 300), Color.clear);
            // An alpha of 1.5 / 255 is about 0.006, nearly invisible but not zero, so it must
            // survive.
            Kit.Panel(c, "Faint", new Vector2(100, 100), new Vector2(300, 300), Theme.Accent.WithAlpha(1.5f / 255));
            // The fill is clear but the outline is not, so testing the fill's colour alone would
            // wrongly drop this one.
            var outlined = Kit.Panel(c, "Outlined", new Vector2(100, 100), new Vector2(500, 300), Color.clear);
            outlined.outlineWidth = 4;
            outlined.outlineColor = Theme.TextLight;
            Kit.Panel(c, "OffCanvas", new Vector2(100, 100), new Vector2(-700, 0), Theme.Accent);
            var empty = Kit.Panel(c, "Empty", new Vector2(100, 100), new Vector2(700, 300), Theme.Accent);
            empty.fillMethod = FillMethod.Radial360;
            empty.fillAmount = 0;
            var group = Kit.Node(c, "Faded", new Vector2(200, 200), new Vector2(0, 400));
            // The text inside has an opaque colour of its own; only the group's alpha makes it
            // vanish.
            group.AddComponent(new CanvasGroup { alpha = 0 });
            Kit.Text(group, "FadedText", "gone", 48, Theme.TextLight);
            // A group that ignores its parents shows again inside a clear one.
            var back = Kit.Node(group, "Back", new Vector2(100, 100));
            back.AddComponent(new CanvasGroup { alpha = 1, ignoreParentGroups = true });
            Kit.Text(back, "BackText", "shown", 48, Theme.TextLight);
        }, out _);
        Assert.Equal(new[] { "Faint", "Outlined", "BackText" }, Drawn(Collect()));
    }
}

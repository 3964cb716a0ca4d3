/*
 * Checks layout in two ways: by exact arithmetic on pinned items, columns and rows, and by
 * measuring the captions and buttons of the real scenes against the canvas. The arithmetic tests
 * build boxes of known size and compare positions taken from the parent's centre, with y pointing
 * up. The scene tests start the game through StartFixture and pass the scene's roots to Outside,
 * which yields one message per offending control, so an empty result means that all fit.
 */
using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Toolkit;

public class LayoutTests
{
    static RectTransform Box(GameObject parent, string name, float w, float h) => Kit.Node(parent, name, new Vector2(w, h)).rect;

    static Vector2 At(RectTransform r) => new(r.localPosition.X, r.localPosition.Y);

    /// <summary>
    /// The signs pick the edge, and margins count inwards from it. In an 800 by 600 parent, a 100
    /// by 50 item at the left top lands at x = -400 + 50 + 10 = -340 and y = 300 - 25 - 20 = 255. A
    /// sign of 0 centres the item and ignores the margin; a negative margin pushes it outwards.
    /// </summary>
    [Theory]
    [InlineData(-1, 1, 10, 20, -340, 255)]
    [InlineData(1, -1, 10, 20, 340, -255)]
    [InlineData(0, 0, 10, 20, 0, 0)]
    [InlineData(1, 1, -35, -30, 385, 305)] // a badge hanging over the corner
    public void A_pinned_item_keeps_its_margins_from_the_parent_edges(int x, int y, float mx, float my, float ex, float ey)
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var parent = Kit.Node(canvas, "parent", new Vector2(800, 600));
        var item = Layout.Pin(Kit.Node(parent, "item", new Vector2(100, 50)), x, y, mx, my);
        Assert.Equal(new Vector2(ex, ey), At(item.rect));
    }

    // ---- columns and rows that size themselves

    static Vector2 Size(GameObject g) => g.rect.size;

    [Fact]
    public void A_column_sizes_itself_from_its_children_pad_spacing_and_gaps_and_rows_nest_in_it()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        // The pad is top 20, sides 30, bottom 40. A gap adds to the spacing between its neighbours
        // and does not bring a second spacing with it.
        var card = Kit.Column(canvas, "card", 10, new Pad(20, 30, 40));
        var a = Box(card, "a", 300, 100);
        Kit.Gap(card, 25);
        var line = Kit.Row(card, "line", 20);
        var c = Box(line, "c", 200, 80);
        var d = Box(line, "d", 100, 60);
        var b = Box(card, "b", 500, 50);

        // Tall: 20 + 100 + 25 + 10 + 80 + 10 + 50 + 40; wide: the widest (500) and 30 a side.
        Assert.Equal(new Vector2(560, 335), Size(card));
        Assert.Equal(new Vector2(320, 80), Size(line));
        Assert.Equal(new Vector2(0, 167.5f - 20 - 50), At(a));
        Assert.Equal(new Vector2(0, 167.5f - 155 - 40), At(line.rect));
        Assert.Equal(new Vector2(-60, 0), At(c)); // a row centres its children across
        Assert.Equal(new Vector2(110, 0), At(d));
        Assert.Equal(new Vector2(0, -167.5f + 40 + 25), At(b));

        // To one side across, keeping the pad.
        card.GetComponent<Column>()!.align = -1;
        // The left inner edge is -280 + 30 = -250. Adding half of each width gives -250 + 150 =
        // -100 for a and -250 + 160 = -90 for the line.
        Assert.Equal(-100, At(a).X);
        Assert.Equal(-90, At(line.rect).X);
        line.GetComponent<Row>()!.align = 1;
        // For a row, align 1 means the top: half of 80 less half of d's 60 leaves 10.
        Assert.Equal(10, At(d).Y);
    }

    [Fact]
    public void A_column_lays_out_again_when_a_child_is_hidden_grows_comes_or_goes_and_not_otherwise()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var column = Kit.Column(canvas, "column", 10);
        var a = Box(column, "a", 100, 100);
        var line = Kit.Row(column, "line", 10);
        var b = Box(line, "b", 100, 50);
        var c = Box(line, "c", 100, 50);
        var d = Box(column, "d", 100, 100);
        // The row is 100 + 10 + 100 = 210 wide and sets the column's width; the height is 100 + 10
        // + 50 + 10 + 100 = 270.
        Assert.Equal(new Vector2(210, 270), Size(column));

        // A hidden child closes up (in the row, and the column follows the row's new width).
        c.gameObject.SetActive(false);
        Assert.Equal(new Vector2(100, 50), Size(line));
        Assert.Equal(0, At(b).X);
        Assert.Equal(new Vector2(100, 270), Size(column));
        a.gameObject.SetActive(false);
        // A hidden child takes its spacing with it: 50 + 10 + 100 = 160.
        Assert.Equal(160, Size(column).Y);
        Assert.Equal(new Vector2(0, 80 - 25), At(line.rect));
        a.gameObject.SetActive(true);
        c.gameObject.SetActive(true);
        Assert.Equal(new Vector2(210, 270), Size(column));

        // A grown child pushes the rest on.
        a.size = new Vector2(100, 200);
        Assert.Equal(370, Size(column).Y);
        Assert.Equal(-185 + 50, At(d).Y);

        // A child added or destroyed.
        var e = Box(column, "e", 400, 30);
        Assert.Equal(new Vector2(400, 410), Size(column));
        Assert.Equal(-205 + 15, At(e).Y);
        GameObject.Destroy(e.gameObject);
        host.Frame();
        Assert.Equal(new Vector2(210, 370), Size(column));

        // Nothing changed, nothing laid out: a child moved by hand stays where it was put.
        d.localPosition = new Vector3(77, 5, 0);
        host.Frames(3);
        Assert.Equal(new Vector2(77, 5), At(d));
    }

    [Fact]
    public void A_pinned_column_keeps_to_its_edges_as_it_grows()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var screen = Kit.Node(canvas, "screen", new Vector2(800, 1000));
        var column = Layout.Pin(Kit.Column(screen, "column", 0), 0, 1, 0, 30);
        var a = Box(column, "a", 100, 100);
        Assert.Equal(500 - 30 - 50, At(column.rect).Y);
        Box(column, "b", 100, 100);
        Assert.Equal(500 - 30 - 100, At(column.rect).Y);
        // The column's centre moves down by 50 as it doubles in height, but its top edge holds, so
        // the first child stays where it was on the screen.
        Assert.Equal(500 - 30 - 50, a.WorldCenter.Y - screen.rect.WorldCenter.Y);
    }

    // ---- the built screens: every caption and every control inside the canvas

    static IEnumerable<string> Outside(IEnumerable<GameObject> roots)
    {
        var found = new List<Component>();
        foreach (var r in roots) r.GetComponentsInChildren(found, includeInactive: true);
        foreach (var c in found)
        {
            if (c is not (Text or Button)) continue;
            if (InTemplate(c.gameObject)) continue;
            var box = c.rect.LocalRect;
            var m = c.rect.WorldMatrix;
            // Two opposite corners are enough for a box that is not rotated. LocalRect holds x, y,
            // width and height in X, Y, Z and W, and half a unit of overhang is tolerated for
            // rounding.
            foreach (var corner in new[] { new Vector2(box.X, box.Y), new Vector2(box.X + box.Z, box.Y + box.W) })
            {
                var p = Vector2.Transform(corner, m);
                if (p.X < -0.5f || p.Y < -0.5f || p.X > Theme.CanvasSize.X + 0.5f || p.Y > Theme.CanvasSize.Y + 0.5f)
                {
                    yield return $"{c.gameObject.name} ({c.GetType().Name}) reaches {p}";
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The walk starts at the object itself and goes up to the root, so parts nested anywhere
    /// inside a template are skipped too.
    /// </summary>
    static bool InTemplate(GameObject g)
    {
        for (var p = g; p is not null; p = p.Parent) if (p.IsTemplate) return true;
        return false;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void No_caption_or_control_of_the_start_scene_reaches_past_the_canvas(string lang)
    {
        // A first launch (the consent) that is also the sixth (the rate-us prompt), with the info panel open.
        using var f = new StartFixture(() => PrefsStore.SetInt("count_launch", 5), lang: lang);
        KButton.onClick.OnNext(("info", 0));
        f.host.Frame();
        // These two checks keep the last one honest: if a popup had not opened, Outside would have
        // nothing of it to measure and would still come back empty.
        Assert.NotNull(f.host.Find("Policy(Clone)"));
        Assert.NotNull(f.host.Find("RateUs(Clone)"));
        Assert.Empty(Outside(SceneManager.ActiveScene!.Roots));
    }

    [Theory]
    [InlineData("en", GameScene.Name)]
    [InlineData("ru", GameScene.Name)]
    [InlineData("en", BootScene.Name)]
    [InlineData("ru", BootScene.Name)]
    public void No_caption_or_control_of_the_game_or_boot_scene_reaches_past_the_canvas(string lang, string scene)
    {
        using var f = new StartFixture(lang: lang, scene: scene);
        // One second is run first, so the scene is measured after its opening frames and not at
        // the moment of loading.
        f.host.Step(1f);
        Assert.Empty(Outside(SceneManager.ActiveScene!.Roots));
    }
}

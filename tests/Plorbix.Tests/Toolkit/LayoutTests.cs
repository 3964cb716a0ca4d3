using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Toolkit;

public class LayoutTests
{
    static RectTransform Box(GameObject parent, string name, float w, float h) => Ui.Node(parent, name, new Vector2(w, h)).rect;

    static Vector2 At(RectTransform r) => new(r.localPosition.X, r.localPosition.Y);

    [Fact]
    public void A_column_places_each_entry_from_the_sizes_and_spacing_before_it()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var card = Ui.Node(canvas, "card", new Vector2(800, 1000));
        var a = Box(card, "a", 300, 100);
        var b = Box(card, "b", 300, 50);
        var c = Box(card, "c", 200, 80);
        var d = Box(card, "d", 100, 60);
        a.localPosition = new Vector3(-120, 0, 0);

        float bottom = Layout.Down(Layout.Top(card, 20), 10, a, Layout.Space(30), b, Layout.Line(20, c, d));

        Assert.Equal(new Vector2(-120, 430), At(a)); // keeps its x; its top 20 below the card's
        Assert.Equal(new Vector2(0, 315), At(b)); // 10 + 30 under a
        Assert.Equal(new Vector2(-60, 240), At(c)); // the line: as tall as its tallest, centred across
        Assert.Equal(new Vector2(110, 240), At(d));
        Assert.Equal(200, bottom);

        float top = Layout.Up(Layout.Bottom(card, 40), 10, b, a);
        Assert.Equal(-435, At(b).Y);
        Assert.Equal(-350, At(a).Y);
        Assert.Equal(-300, top);

        Layout.Column(100, 20, a, b);
        Assert.Equal(100 + 85 - 50, At(a).Y);
        Assert.Equal(100 - 85 + 25, At(b).Y);
    }

    [Theory]
    [InlineData(-1, 1, 10, 20, -340, 255)]
    [InlineData(1, -1, 10, 20, 340, -255)]
    [InlineData(0, 0, 10, 20, 0, 0)]
    [InlineData(1, 1, -35, -30, 385, 305)] // a badge hanging over the corner
    public void A_pinned_item_keeps_its_margins_from_the_parent_edges(int x, int y, float mx, float my, float ex, float ey)
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var parent = Ui.Node(canvas, "parent", new Vector2(800, 600));
        var item = Layout.Pin(Ui.Node(parent, "item", new Vector2(100, 50)), x, y, mx, my);
        Assert.Equal(new Vector2(ex, ey), At(item.rect));
    }

    [Fact]
    public void A_grid_fills_row_by_row_around_its_centre_and_a_row_spaces_left_to_right()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var cells = Enumerable.Range(0, 3).Select(i => Box(canvas, "cell" + i, 100, 60)).ToArray();
        Layout.Grid(new Vector2(0, 10), 2, new Vector2(20, 30), cells);
        Assert.Equal(new[] { new Vector2(-60, 55), new Vector2(60, 55), new Vector2(-60, -35) }, cells.Select(At));

        var row = new[] { Box(canvas, "r0", 100, 10), Box(canvas, "r1", 300, 10) };
        Layout.Row(7, 40, row);
        Assert.Equal(new[] { new Vector2(-170, 7), new Vector2(70, 7) }, row.Select(At));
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
        f.host.Step(1f);
        Assert.Empty(Outside(SceneManager.ActiveScene!.Roots));
    }
}

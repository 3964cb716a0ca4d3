/*
 * Drives a pointer through the headless host and checks which handlers the event system calls and
 * in what order. Each test builds its scene in the callback given to SceneFixture.Boot, keeps the
 * objects in locals, then sends presses, moves and releases. Recorder targets answer with a list
 * of short words; the button checks read click counts, scale and hover instead. Pointer positions
 * are absolute, while Layout.At takes offsets from the centre (540, 960), so a button at (-300, 0)
 * is reached at (240, 960).
 */
namespace Plorbix.Tests.Engine;

public class EventSystemTests
{
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(PointerEventData e) => events.Add("down");
        public void OnPointerUp(PointerEventData e) => events.Add("up");
        public void OnPointerClick(PointerEventData e) => events.Add("click");
        public void OnBeginDrag(PointerEventData e) => events.Add("begin");
        /// <summary>
        /// A run of drag calls is stored as one entry, so the expected lists don't depend on how
        /// many moves or frames a drag lasts. The index needs an earlier entry: a drag arriving
        /// before any other event would throw and fail the test.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (events[^1] != "drag") events.Add("drag"); }
        public void OnEndDrag(PointerEventData e) => events.Add("end");
    }

    /// <summary>
    /// The size is the full width of the square, so the default 200 reaches 100 from the centre.
    /// </summary>
    static Recorder Target(GameObject parent, string name, Vector2 centre, float size = 200) =>
        SceneFixture.Box(parent, name, centre, size).gameObject.AddComponent<Recorder>();

    [Fact]
    public void Release_over_another_target_reaches_only_the_pressed_one_and_clicks_nothing()
    {
        Recorder a = null!, b = null!;
        using var host = SceneFixture.Boot(c =>
        {
            a = Target(c, "a", new Vector2(300, 960));
            b = Target(c, "b", new Vector2(800, 960));
        });
        host.Press(new Vector2(300, 960));
        // The first box spans 200 to 400 and the second 700 to 900, so the pointer leaves the
        // pressed box entirely before the release. The pressed box must still get "up" and "end".
        host.MoveTo(new Vector2(800, 960));
        host.Release(new Vector2(800, 960));
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, a.events);
        Assert.Empty(b.events);
    }

    [Fact]
    public void Dragging_starts_only_past_the_threshold()
    {
        Recorder a = null!;
        using var host = SceneFixture.Boot(c => a = Target(c, "a", new Vector2(540, 960), 400));
        var p = new Vector2(540, 960);
        host.Press(p);
        // One unit short of the threshold, so the press must stay a plain "down". The 400-wide box
        // reaches 200 from the press point, which keeps all these moves inside it.
        host.MoveTo(p + new Vector2(EventSystem.dragThreshold - 1, 0));
        Assert.Equal(new[] { "down" }, a.events);
        host.MoveTo(p + new Vector2(0, EventSystem.dragThreshold));
        host.MoveTo(p + new Vector2(0, 50));
        host.Release(p);
        // Released back over it, so the press still counts as a click.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, a.events);
    }

    [Fact]
    public void The_topmost_target_wins()
    {
        Recorder under = null!, over = null!, overlay = null!;
        using var host = SceneFixture.Boot(c =>
        {
            // Made first but sorted above the canvas, like a popup layer.
            var layer = Kit.Canvas("Overlay");
            layer.sortOrder = 10;
            overlay = Target(layer, "overlay", new Vector2(540, 400));
            under = Target(c, "under", new Vector2(540, 960));
            over = Target(c, "over", new Vector2(540, 960), 100); // later sibling: drawn on top
            // Shares the overlay's place and is made after it, so it would take the click if
            // creation order alone decided.
            Target(c, "hidden", new Vector2(540, 400));
        });
        host.Click("over");
        // 80 from the centre is past the edge of "over" (50) but within that of "under" (100).
        host.Press(new Vector2(540 + 80, 960)); host.Release(new Vector2(540 + 80, 960)); // outside "over", inside "under"
        host.Click("overlay");
        Assert.Equal(new[] { "down", "up", "click" }, over.events);
        Assert.Equal(new[] { "down", "up", "click" }, under.events);
        Assert.Equal(new[] { "down", "up", "click" }, overlay.events);
        Assert.Empty(host.Get("hidden").GetComponent<Recorder>()!.events);
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_or_disable_their_buttons()
    {
        Recorder below = null!;
        CanvasGroup glass = null!, panel = null!;
        Button button = null!;
        int clicks = 0;
        using var host = SceneFixture.Boot(c =>
        {
            below = Target(c, "below", new Vector2(540, 960), 300);
            var g = Kit.Fill(c, "Glass");
            // The pane inside is larger and made later than "below", so only this flag lets a
            // click fall through to it.
            glass = g.AddComponent(new CanvasGroup { blocksRaycasts = false });
            Target(g, "pane", new Vector2(540, 960), 600);

            var p = Kit.Fill(c, "Panel");
            panel = p.AddComponent(new CanvasGroup { interactable = false });
            button = Layout.At(Kit.Button(p, "ok", Caption.Same("OK"), new Vector2(200, 100), Theme.Accent), new Vector2(0, -600));
            button.onClick.Subscribe(_ => clicks++);
        });
        host.Click("below");
        Assert.Equal(new[] { "down", "up", "click" }, below.events);

        host.Click("ok");
        Assert.Equal(0, clicks);
        // Checked before the group is enabled, while a press must leave the button's scale
        // untouched.
        Assert.Equal(Vector3.One, button.rect.localScale); // no press feedback either
        panel.interactable = true;
        host.Click("ok");
        Assert.Equal(1, clicks);

        glass.blocksRaycasts = true;
        host.Click("below");
        // The pane now takes the click, so "below" still holds just the three entries of the first
        // one.
        Assert.Equal(3, below.events.Count);
    }

    [Theory]
    [InlineData(0f, 1f, 640f, true)]    // a 300-wide box: 100 right of the centre is inside...
    [InlineData(0f, 1f, 740f, false)]   // ...200 is not
    [InlineData(45f, 1f, 740f, true)]   // turned 45 degrees its corner reaches 212 along x
    [InlineData(45f, 1f, 760f, false)]
    [InlineData(0f, 0.5f, 610f, true)]  // scaled to half: the edge is 75 from the centre
    [InlineData(0f, 0.5f, 640f, false)]
    [InlineData(0f, 0f, 540f, false)]   // scaled to nothing: holds nothing
    public void Hit_tests_follow_rotation_and_scale_of_the_parents(float turn, float scale, float x, bool hit)
    {
        Recorder r = null!;
        using var host = SceneFixture.Boot(c =>
        {
            var frame = Kit.Node(c, "frame", new Vector2(600, 600));
            // Turn and scale are set on the parent, never on the target, so a hit test that looked
            // only at the target's own rect would fail the turned and scaled rows. The box stays
            // centred on 540: x = 740 is 200 away, inside the turned corner's reach of 150 * 1.414
            // = 212, and 760 is 220 away, outside.
            frame.rect.localRotation = turn;
            frame.rect.localScale = new Vector3(scale, scale, 1);
            r = Target(frame, "t", new Vector2(540, 960), 300);
        });
        var p = new Vector2(x, 960);
        host.Press(p);
        host.Release(p);
        Assert.Equal(hit, r.events.Contains("click"));
    }

    [Fact]
    public void Hover_follows_the_pointer_and_finds_a_target_that_appears_under_it()
    {
        Button a = null!, late = null!;
        using var host = SceneFixture.Boot(c =>
        {
            a = Layout.At(Kit.Button(c, "a", Caption.Same("A"), new Vector2(200, 200), Theme.Accent), new Vector2(-300, 0));
            late = Layout.At(Kit.Button(c, "late", Caption.Same("L"), new Vector2(200, 200), Theme.Accent), new Vector2(300, 0));
            late.gameObject.SetActive(false);
        });
        host.MoveTo(new Vector2(240, 960));
        Assert.True(a.hovered);
        host.MoveTo(new Vector2(840, 960));
        Assert.False(a.hovered);

        // No move follows, so hover has to be worked out again as frames pass, not only when the
        // pointer moves.
        late.gameObject.SetActive(true); // under the resting pointer
        host.Step(0.2f);
        Assert.True(late.hovered);
    }
}

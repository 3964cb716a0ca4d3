/*
 * Each test boots a small scene holding one decorative component, moves time or touches by hand,
 * and reads the result from the image, the click counters or the host's recorded errors. WithImage
 * serves the tests that only need a tinted image; the hit-test ones place their own boxes so that
 * the touch points are known. The last test checks the same kind of shaped touch area on the pause
 * button of the real game screen.
 */
using Plorbix;
using Plorbix.Tests.Screens;

namespace Plorbix.Tests.Toolkit;

/// <summary>The decorative components: colour cycling, frame animation, the frame-rate label, the shaped hit test.</summary>
public class DecorTests
{
    static readonly Color Red = new(1, 0, 0, 1), Green = new(0, 1, 0, 1), Blue = new(0, 0, 1, 1);

    static HeadlessHost WithImage(Action<Image> setup, out Image image)
    {
        // A lambda cannot capture an out parameter, so the image passes through this local, which
        // is filled while Boot builds the scene.
        Image? img = null;
        var host = SceneFixture.Boot(c =>
        {
            img = Kit.Panel(c, "Tinted", new Vector2(200, 200), Vector2.Zero, Color.white);
            setup(img);
        });
        image = img!;
        return host;
    }

    /// <summary>
    /// Compares to two decimals and leaves alpha out; a test that cares about fading must check
    /// alpha itself.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 2);
        Assert.Equal(expected.g, actual.g, 2);
        Assert.Equal(expected.b, actual.b, 2);
    }

    [Fact]
    public void Ordered_colours_are_reached_in_turn_each_over_its_time_even_with_the_game_frozen()
    {
        using var host = WithImage(i => i.gameObject.AddComponent(new KAColor { colors = { Red, Green, Blue }, timeState = 0.5f }), out var img);
        Near(Red, img.color);
        // With scaled time stopped, the steps below can only change the colour if the cycle runs
        // on unscaled time.
        Time.timeScale = 0f;
        // Each change ends where the next begins; a frame's lag per turn is allowed.
        foreach (var expected in new[] { Red, Green, Blue, Red, Green })
        {
            // The first turn ends on Red, the colour it began with, so Green comes only after the
            // second. Five turns run past the end of the list and show that it wraps.
            host.Step(0.5f);
            var c = img.color;
            // Picks the nearest listed colour by summed channel differences, so a little lag does
            // no harm: (0.1, 0.9, 0) is 0.2 from Green and 1.8 from Red.
            Assert.Equal(expected, new[] { Red, Green, Blue }.MinBy(x => MathF.Abs(x.r - c.r) + MathF.Abs(x.g - c.g) + MathF.Abs(x.b - c.b)));
        }
        // Hidden half-way through a change, it stands still; shown again, it starts from the colour it had moved on to.
        var cycle = img.GetComponent<KAColor>()!;
        // One and a half turns of 0.5 s, so the image is hidden in the middle of a change.
        host.Step(0.75f);
        img.gameObject.SetActive(false);
        var halfway = img.color;
        int state = cycle.state;
        host.Step(1f);
        Assert.Equal(halfway, img.color);
        Assert.Equal(state, cycle.state);
        img.gameObject.SetActive(true);
        Near(new[] { Red, Green, Blue }[state], img.color);
        // Two turns: as at the start, the first after showing stays on the colour at state and the
        // second reaches the next one, with index 2 wrapping to 0.
        host.Step(1f);
        Near(new[] { Red, Green, Blue }[(state + 1) % 3], img.color);
    }

    [Fact]
    public void Random_colours_from_a_one_colour_list_always_reach_that_colour()
    {
        using var host = WithImage(i => i.gameObject.AddComponent(new KAColor { colors = { Green }, timeState = 0.2f, isRandom = true }), out var img);
        for (int k = 0; k < 4; k++)
        {
            host.Step(0.2f);
            Near(Green, img.color);
        }
    }

    [Fact]
    public void Two_loops_of_three_frames_show_each_in_turn_then_fade_out_and_hide()
    {
        // The widths differ (8, 9, 10), so a size taken from a sprite tells which frame it came
        // from.
        var sprites = Enumerable.Range(0, 3).Select(i => new Sprite(new Texture(8 + i, 8), name: $"frame{i}")).ToList();
        using var host = WithImage(i => i.gameObject.AddComponent(new KAnimator
        {
            loopCount = 2, isBadCutSize = true,
            frameList = sprites.Select(s => new KAnimator.Frame { sprite = s, timeMin = 0.1f, timeMax = 0.1f }).ToList(),
        }), out var img);
        var shown = new List<int>();
        // The limit of 60 frames ends the loop even if the image never hides; the ActiveSelf check
        // below then fails.
        for (int f = 0; f < 60 && img.gameObject.ActiveSelf; f++)
        {
            int i = sprites.IndexOf(img.sprite!);
            // A sprite stays up for several host frames, so only changes are recorded. The step
            // from 2 back to 0 marks the second loop.
            if (shown.Count == 0 || shown[^1] != i) shown.Add(i);
            // The panel was built 200 × 200, so 8 × 8 before any further frame shows that the
            // first sprite has already set the size.
            if (f == 0) Assert.Equal(new Vector2(8, 8), img.rect.size);
            host.Frame();
        }
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2 }, shown);
        Assert.Equal("frame2", img.texture);
        Assert.False(img.gameObject.ActiveSelf);
        Assert.Equal(0f, img.color.a, 2);
    }

    [Fact]
    public void Events_sent_from_the_scene_reach_the_process_wide_stream()
    {
        using var host = SceneFixture.Boot();
        var seen = new List<string>();
        // The stream is static and outlives the host, so the subscription is disposed with the
        // test.
        using var sub = KAnimatorEvent.eventAnima.Subscribe(seen.Add);
        new KAnimatorEvent().SendEvent("flash");
        Assert.Equal(new[] { "flash" }, seen);
    }

    [Fact]
    public void A_shaped_button_takes_touches_only_where_its_sprite_is_opaque_the_right_way_up()
    {
        // An atlas 16 × 8: the left half opaque, the sprite the right half, opaque only in its top-left quarter.
        var atlas = new Texture(16, 8);
        // Rows count from the bottom, so y >= 4 is the upper half. The opaque left half exposes a
        // lookup that forgets the sprite's offset: a touch at (50, 50) falls on sprite column 6,
        // atlas column 14, which is clear, while atlas column 6 is opaque.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++)
                if (x < 8 || (x < 12 && y >= 4)) atlas.SetPixel(x, y, Color.white);
        int below = 0, shaped = 0;
        using var host = SceneFixture.Boot(c =>
        {
            // The larger button shares the centre and is added first, so it lies beneath and
            // catches each touch the shaped one lets through.
            var under = SceneFixture.Box(c, "Under", new Vector2(540, 960), 400);
            under.gameObject.AddComponent(new Button { targetGraphic = under }).onClick.Subscribe(_ => below++);
            var img = SceneFixture.Box(c, "Shaped", new Vector2(540, 960), 200);
            img.sprite = new Sprite(atlas, new Vector4(8, 0, 8, 8));
            img.gameObject.AddComponent(new Button { targetGraphic = img }).onClick.Subscribe(_ => shaped++);
            img.gameObject.AddComponent(new CustomShapeButton());
        });
        host.Frame();
        // Canvas points, y up: only the top-left quarter takes the touch.
        foreach (var (dx, dy, hits) in new[] { (-50, 50, true), (50, 50, false), (-50, -50, false), (50, -50, false) })
        {
            var p = new Vector2(540 + dx, 960 + dy);
            int before = shaped, passed = below;
            host.Press(p);
            host.Release(p);
            // Exactly one of the two counters must rise by one. For (-50, -50) the lookup lands in
            // the clear lower rows; a vertically flipped one would find opaque pixels and fail
            // here.
            Assert.True((shaped - before, below - passed) == (hits ? 1 : 0, hits ? 0 : 1), $"at ({dx}, {dy}): shaped {shaped - before}, below {below - passed}");
        }
    }

    [Fact]
    public void An_unreadable_mask_is_reported_once_and_the_whole_rectangle_takes_touches_after()
    {
        Image? img = null;
        using var host = SceneFixture.Boot(c =>
        {
            img = SceneFixture.Box(c, "Disc", new Vector2(540, 960), 200);
            img.sprite = new Sprite(new Texture(4, 4) { isReadable = false });
            img.gameObject.AddComponent(new CustomShapeButton());
        });
        host.Frame();
        // While the component is still attached, the unreadable mask refuses even the centre of
        // the image.
        Assert.Null(EventSystem.Raycast(new Vector2(540, 960)));
        Assert.Single(host.Errors, e => e.StartsWith("Mask texture not readable, set your sprite to Texture Type 'Advanced' and check 'Read/Write Enabled'\n"));
        // By the end of this frame the component has gone from the object, leaving the image with
        // its plain rectangle.
        host.Frame();
        Assert.Null(img!.GetComponent<CustomShapeButton>());
        // The box reaches 100 from its centre, so this point is 5 inside the top-left corner,
        // where a round shape would refuse it.
        Assert.Same(img.gameObject, EventSystem.Raycast(new Vector2(540 - 95, 960 + 95)));
    }

    [Fact]
    public void The_round_pause_button_pauses_from_its_middle_but_not_from_its_corner()
    {
        using var f = new ScreensFixture();
        var button = f.host.Get("PauseButton").rect;
        var c = button.WorldCenter;
        // About 73.5 from the middle along the diagonal (52 × √2), beyond the round shape but
        // within reach of a square one.
        var corner = c + new Vector2(-52, 52);
        f.host.Press(corner);
        f.host.Release(corner);
        Assert.False(f.gm.isPause.Value);
        // This click also proves that the button works, so the refusal at the corner was not due
        // to a dead button.
        f.host.Click("PauseButton");
        Assert.True(f.gm.isPause.Value);
    }
}

/*
 * Checks how tweens begin, end, loop and replace one another on rects and images. Each test boots
 * a scene, starts tweens and steps the host past their durations, then reads the final values and
 * which OnComplete callbacks ran. Tweens.Count shows whether any are still running. A new tween
 * replaces a running one only when both drive the same value of the same target.
 */
namespace Plorbix.Tests.Engine;

public class TweenTests
{
    public static TheoryData<Ease> Eases => new(Enum.GetValues<Ease>());

    [Theory, MemberData(nameof(Eases))]
    public void Every_ease_starts_at_the_start_and_lands_exactly_on_the_target(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
        // The end is compared exactly, while the start above may differ beyond six decimals.
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        Image img = null!;
        using var host = SceneFixture.Boot(c => img = new GameObject("i", c).AddComponent<Image>());
        img.rect.localPosition = new Vector3(10, 0, 0);
        bool done = false;
        img.rect.MoveLocal(new Vector3(110, 40, 0), 0.5f).Ease(ease).OnComplete(() => done = true);
        host.Frame();
        // The lower bound sits just under the start at 10, leaving room for an ease that first
        // pulls back slightly.
        Assert.InRange(img.rect.localPosition.X, 9.9f, 50f);
        host.Step(0.5f);
        Assert.True(done);
        Assert.Equal(new Vector3(110, 40, 0), img.rect.localPosition);
    }

    [Fact]
    public void A_yoyo_with_an_even_number_of_plays_ends_where_it_started_and_a_forever_loop_keeps_going()
    {
        Image a = null!, b = null!;
        using var host = SceneFixture.Boot(c =>
        {
            a = new GameObject("a", c).AddComponent<Image>();
            b = new GameObject("b", c).AddComponent<Image>();
        });
        int done = 0;
        // Four plays of 0.25 seconds last one second: up, back, up, back to scale 1. It is
        // therefore unfinished at 0.6 and done at 1.1.
        a.rect.ScaleTo(2f, 0.25f).Loops(4, LoopType.Yoyo).OnComplete(() => done++);
        b.FadeTo(0f, 0.25f).Loops(-1, LoopType.Yoyo).Ease(Ease.Linear);
        host.Step(0.6f);
        Assert.Equal(0, done);
        host.Step(0.5f);
        Assert.Equal(1, done);
        Assert.Equal(Vector3.One, a.rect.localScale);

        host.Step(10f);
        // Only the endless fade is left; the finished scale tween has been removed.
        Assert.Equal(1, Tweens.Count);
        Assert.InRange(b.color.a, 0f, 1f);
        host.Step(0.125f);
        var before = b.color.a;
        host.Frame();
        Assert.NotEqual(before, b.color.a);
    }

    [Fact]
    public void Killed_replaced_and_orphaned_tweens_end_without_their_callbacks()
    {
        Image img = null!, doomed = null!;
        using var host = SceneFixture.Boot(c =>
        {
            img = new GameObject("i", c).AddComponent<Image>();
            doomed = new GameObject("d", c).AddComponent<Image>();
        });
        var calls = new List<string>();
        var handle = img.rect.RotateTo(90, 0.5f).OnComplete(() => calls.Add("rotate"));
        img.rect.ScaleTo(2f, 0.5f).OnComplete(() => calls.Add("first scale"));
        img.rect.MoveLocal(new Vector3(50, 0, 0), 0.5f).OnComplete(() => calls.Add("move")); // another value: untouched
        host.Frame();
        // Drives the same value as the first scale, which ends here without its callback.
        img.rect.ScaleTo(3f, 0.5f).OnComplete(() => calls.Add("second scale"));
        handle.Kill();
        doomed.ColorTo(Color.black, 0.5f).OnComplete(() => calls.Add("orphan"));
        Tweens.Delay(0.2f, () => calls.Add("delay"), realTime: true).Id("later");
        Tweens.Kill("later");
        GameObject.Destroy(doomed.gameObject);

        host.Step(1f);
        // The move started a frame before the second scale and lasts as long, so it completes
        // first.
        Assert.Equal(new[] { "move", "second scale" }, calls);
        Assert.Equal(3f, img.rect.localScale.X);
        // The killed rotation stays where it had got to instead of jumping to its target.
        Assert.True(img.rect.localRotation < 90);
        Assert.Equal(0, Tweens.Count);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_two_axes_scale_side_by_side_and_either_replaces_a_whole_scale_tween()
    {
        Image img = null!;
        using var host = SceneFixture.Boot(c => img = new GameObject("i", c).AddComponent<Image>());
        var calls = new List<string>();
        img.rect.ScaleTo(2f, 0.5f).OnComplete(() => calls.Add("whole"));
        host.Frame();
        img.rect.ScaleYTo(0.5f, 0.5f).Ease(Ease.OutBack).OnComplete(() => calls.Add("y"));
        img.rect.ScaleXTo(3f, 0.5f).Ease(Ease.Linear).OnComplete(() => calls.Add("x"));
        host.Step(1f);
        Assert.Equal(new[] { "y", "x" }, calls);
        // Z is compared with itself, so it goes unchecked: the whole-scale tween ran for a frame
        // before being replaced and may have moved it.
        Assert.Equal(new Vector3(3f, 0.5f, img.rect.localScale.Z), img.rect.localScale);

        // A whole-scale tween takes both axes back.
        img.rect.ScaleXTo(5f, 0.5f).OnComplete(() => calls.Add("x again"));
        // Replaces the X tween before it has run a frame, so X ends at 1 and not 5.
        img.rect.ScaleTo(1f, 0.5f);
        host.Step(1f);
        Assert.Equal(Vector3.One, img.rect.localScale);
        Assert.DoesNotContain("x again", calls);
    }
}

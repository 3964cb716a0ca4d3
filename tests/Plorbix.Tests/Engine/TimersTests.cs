/*
 * Checks that timers and streams follow game time and end with the component they are tied to.
 * Each test boots a scene with an Owner component, subscribes, then steps the host and counts what
 * arrived. Time.timeScale turns the stepped seconds into game seconds, so tests set it before
 * stepping.
 */
namespace Plorbix.Tests.Engine;

public class TimersTests
{
    sealed class Owner : Component { }

    [Fact]
    public void Game_time_streams_stand_still_at_time_scale_zero_and_double_at_two()
    {
        Owner o = null!;
        using var host = SceneFixture.Boot(c => o = new GameObject("o", c).AddComponent<Owner>());
        var log = new List<string>();
        Rx.Timer(0.5).Subscribe(_ => log.Add("timer"), _ => log.Add("timer done")).AddTo(o);
        Rx.Interval(0.25).Subscribe(_ => log.Add("tick")).AddTo(o);
        Observable.Return("delayed").Delay(TimeSpan.FromSeconds(0.5)).Subscribe(log.Add).AddTo(o);
        Tweens.Delay(0.5f, () => log.Add("real delay"), realTime: true);

        Time.timeScale = 0;
        host.Step(2f);
        // Two real seconds passed but no game time, so only the tween delay marked realTime has
        // fired.
        Assert.Equal(new[] { "real delay" }, log);

        Time.timeScale = 2;
        host.Step(0.25f); // half a second of game time
        // Sorted before comparing, so the order of arrival within the step is not checked. The
        // 0.25 interval fits twice into the half second, hence two ticks.
        Assert.Equal(new[] { "delayed", "real delay", "tick", "tick", "timer", "timer done" }, log.Order());

        Time.timeScale = 1;
        host.Step(0.5f);
        // Half a second at normal speed adds two ticks to the earlier two, while the timer has not
        // fired again.
        Assert.Equal(4, log.Count(x => x == "tick"));
        Assert.Single(log, "timer");
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate parent")]
    public void A_timer_tied_to_a_component_ends_without_a_tick_when_its_object_goes(string how)
    {
        Owner o = null!;
        using var host = SceneFixture.Boot(c => o = new GameObject("o", new GameObject("parent", c)).AddComponent<Owner>());
        var parent = o.gameObject.Parent!;
        int ticks = 0;
        bool done = false;
        var sub = Rx.Timer(0.5, o).Subscribe(_ => ticks++, _ => done = true);
        host.Step(0.25f);
        switch (how)
        {
            case "deactivate": o.gameObject.SetActive(false); break;
            // The frame lets the destruction take effect before completion is checked.
            case "destroy": GameObject.Destroy(o.gameObject); host.Frame(); break;
            default: parent.SetActive(false); break;
        }
        // The stream completes as soon as its owner goes, halfway to its due time, rather than
        // merely falling silent.
        Assert.True(done);
        if (how != "destroy") o.gameObject.SetActive(true);
        parent.SetActive(true);
        // Well past the 0.25 seconds that were left, with the surviving objects active again, so a
        // timer that had only been paused would tick here.
        host.Step(1f);
        Assert.Equal(0, ticks);
        sub.Dispose();
    }

    [Fact]
    public void A_timer_tied_to_a_live_component_ticks_once_and_leaves_nothing_behind()
    {
        Owner o = null!;
        using var host = SceneFixture.Boot(c => o = new GameObject("o", c).AddComponent<Owner>());
        int ticks = 0;
        Rx.Timer(0.5, o).Subscribe(_ => ticks++);
        Time.timeScale = 0;
        host.Step(1f);
        Assert.Equal(0, ticks);
        Time.timeScale = 1;
        host.Step(0.6f);
        Assert.Equal(1, ticks);
        // The fired timer must leave neither its subscription with the owner nor an entry in the
        // clock, or long-lived components would collect them.
        Assert.Empty(o.EnabledBag);
        Assert.Equal(0, ReactiveClock.PendingTimers);

        // An inactive owner gives a stream that is over at once.
        o.gameObject.SetActive(false);
        bool done = false;
        Rx.Timer(0.1, o).Subscribe(_ => ticks++, _ => done = true);
        Assert.True(done);
    }
}

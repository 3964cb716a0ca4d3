/*
 * Pins the exact frame on which timers, coroutine waits, delayed tweens and frame operators fire.
 * Boot builds a scene with an owner component that carries the routines. A test appends words to a
 * log, and Timeline runs the host frame by frame and turns that log into one string per frame.
 * Time.timeScale separates the game clock from the real one, so it is set before the waits under
 * test begin.
 */
using System.Collections;

namespace Plorbix.Tests.Engine;

/// <summary>
/// The loop's clocks frame by frame: which frame each kind of wait comes due on, at every time scale,
/// and what stopping a routine leaves behind. Frames are 1/60 s, so 0.05 s is three of them.
/// </summary>
public class ClockTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives routines and subscriptions something to belong to.
    /// </summary>
    sealed class Owner : Component { }

    /// <summary>
    /// The owner sits under a separate parent so that a test can deactivate either object alone.
    /// The build callback runs inside SceneFixture.Boot, so the owner is set by the time it is
    /// read.
    /// </summary>
    static HeadlessHost Boot(out Owner owner)
    {
        Owner? o = null;
        var host = SceneFixture.Boot(c => o = new GameObject("owner", new GameObject("parent", c)).AddComponent<Owner>());
        owner = o!;
        return host;
    }

    /// <summary>Runs the frames one at a time and writes down what had happened by the end of each.</summary>
    static string[] Timeline(HeadlessHost host, int frames, List<string> log)
    {
        var seen = new string[frames];
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            // Entries keep the order they were logged in, so a comparison also checks the order
            // within a frame. A quiet frame gives an empty string.
            seen[i] = string.Join(", ", log);
            log.Clear();
        }
        return seen;
    }

    /// <summary>
    /// Game time per frame is the scale times 1/60 s. At scale 2 one frame gives 0.033 s and two
    /// give 0.067 s, so 0.05 s is passed on frame 2. At scale 0.5 it takes six frames. At scale 0
    /// it never comes due, and -1 matches no frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0.5f, 6)]
    [InlineData(0f, -1)]
    public void Every_game_clock_wait_comes_due_on_the_same_frame_and_every_real_one_on_the_third(float scale, int gameFrame)
    {
        using var host = Boot(out var o);
        Time.timeScale = scale;
        var log = new List<string>();
        IEnumerator Routine(string name, WaitInstruction w) { yield return w; log.Add(name); }
        Observable.Timer(TimeSpan.FromSeconds(0.05), ReactiveClock.GameTime).Subscribe(_ => log.Add("game timer")).AddTo(o);
        Observable.Timer(TimeSpan.FromSeconds(0.05), ReactiveClock.RealTime).Subscribe(_ => log.Add("real timer")).AddTo(o);
        o.StartCoroutine(Routine("game wait", Wait.Seconds(0.05)));
        o.StartCoroutine(Routine("real wait", Wait.RealSeconds(0.05)));
        Tweens.Delay(0.05f, () => log.Add("game delay"), realTime: false);
        Tweens.Delay(0.05f, () => log.Add("real delay"), realTime: true);

        var seen = Timeline(host, 8, log);

        for (int frame = 1; frame <= seen.Length; frame++)
        {
            var due = seen[frame - 1].Split(", ", StringSplitOptions.RemoveEmptyEntries);
            // Sorting leaves the order within the frame out of this test; only the frame itself
            // counts.
            var game = due.Where(d => d.StartsWith("game")).Order().ToArray();
            var real = due.Where(d => d.StartsWith("real")).Order().ToArray();
            Assert.Equal(frame == gameFrame ? new[] { "game delay", "game timer", "game wait" } : [], game);
            Assert.Equal(frame == 3 ? new[] { "real delay", "real timer", "real wait" } : [], real);
        }
        // At scale 0 the game timer is still waiting, while the real one has fired and left the
        // count.
        Assert.Equal(scale == 0 ? 1 : 0, ReactiveClock.PendingTimers);
    }

    [Fact]
    public void A_frozen_game_holds_a_routine_at_its_game_wait_and_lets_it_on_from_there()
    {
        using var host = Boot(out var o);
        var log = new List<string>();
        bool open = false;
        IEnumerator Body()
        {
            log.Add("begun");
            yield return null;
            log.Add("next frame");
            yield return Wait.EndOfFrame;
            log.Add("end of frame");
            yield return Wait.RealSeconds(0.05);
            log.Add("real");
            yield return Wait.Seconds(0.05);
            log.Add("game");
            yield return Wait.Until(() => open);
            log.Add("opened");
        }
        Time.timeScale = 0;
        o.StartCoroutine(Body());
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(new[] { "begun" }, log);
        log.Clear();

        // The null yield resumes in frame 1 and the end-of-frame wait later in that same frame.
        // The real wait counts three frames from there and ends in frame 4. The game wait then
        // holds for as long as the scale is 0.
        Assert.Equal(new[] { "next frame, end of frame", "", "", "real", "", "", "", "" }, Timeline(host, 8, log));

        Time.timeScale = 1;
        // None of the game wait had passed while frozen, so it needs its full three frames. Frame
        // 4 is quiet because the condition is still false.
        Assert.Equal(new[] { "", "", "game", "" }, Timeline(host, 4, log));
        open = true;
        Assert.Equal(new[] { "opened", "" }, Timeline(host, 2, log));
    }

    [Fact]
    public void Frame_operators_count_loop_frames_whatever_the_time_scale()
    {
        using var host = Boot(out var o);
        Time.timeScale = 0;
        var log = new List<string>();
        // Taken before subscribing, so the numbers in the log count from 1 whatever the boot used
        // up.
        long first = Time.frameCount;
        Observable.EveryUpdate().Subscribe(_ => log.Add("f" + (ReactiveClock.Frames.GetFrameCount() - first))).AddTo(o);
        Observable.TimerFrame(2).Subscribe(_ => log.Add("timer")).AddTo(o);
        Observable.Return("late").DelayFrame(3).Subscribe(log.Add).AddTo(o);

        Assert.Equal(new[] { "f1", "f2, timer", "f3, late", "f4" }, Timeline(host, 4, log));
        Assert.Equal(Time.frameCount, ReactiveClock.Frames.GetFrameCount());
    }

    /// <summary>
    /// The flag says whether the routine survives. Only disabling the component lets it go on: a
    /// routine depends on its object being active, not on its component being enabled.
    /// </summary>
    [Theory]
    [InlineData("stop it", false)]
    [InlineData("stop all", false)]
    [InlineData("stop from inside", false)]
    [InlineData("object inactive", false)]
    [InlineData("parent inactive", false)]
    [InlineData("destroy the owner", false)]
    [InlineData("disable the component", true)]
    public void A_stopped_routine_never_takes_another_step_and_waking_the_owner_does_not_resume_it(string how, bool goesOn)
    {
        using var host = Boot(out var o);
        var log = new List<string>();
        // Assigned only when StartCoroutine returns. The body reads it after stopInside is set,
        // which happens later, so it is no longer null by then.
        Routine? self = null;
        bool stopInside = false;
        IEnumerator Body()
        {
            for (int i = 1; ; i++)
            {
                // Waits a single frame of real time, which gives one step per frame and makes a
                // missing step visible.
                yield return Wait.RealSeconds(1f / 60);
                if (stopInside) o.StopCoroutine(self);
                log.Add("step " + i);
            }
        }
        self = o.StartCoroutine(Body());
        Assert.Equal(new[] { "step 1", "step 2" }, Timeline(host, 2, log));

        switch (how)
        {
            case "stop it": o.StopCoroutine(self); break;
            case "stop all": o.StopAllCoroutines(); break;
            case "stop from inside": stopInside = true; break;
            case "object inactive": o.gameObject.SetActive(false); break;
            case "parent inactive": o.gameObject.Parent!.SetActive(false); break;
            case "destroy the owner": GameObject.Destroy(o); break;
            case "disable the component": o.Enabled = false; break;
        }
        var after = Timeline(host, 3, log);
        // Undoes each way of stopping before two more frames run, so a routine that was merely
        // paused would show itself here.
        o.gameObject.SetActive(true);
        o.gameObject.Parent!.SetActive(true);
        // A destroyed component cannot be woken, so it is left alone.
        if (!o.IsDestroyed) o.Enabled = true;
        after = after.Concat(Timeline(host, 2, log)).ToArray();

        if (goesOn) Assert.Equal(new[] { "step 3", "step 4", "step 5", "step 6", "step 7" }, after);
        else
        {
            // Stopped from inside, the step under way still finishes; a destroyed owner goes at the end
            // of the frame, so its routine has that frame's step. Nothing comes after either.
            bool oneMore = how is "stop from inside" or "destroy the owner";
            Assert.Equal(oneMore ? new[] { "step 3", "", "", "", "" } : ["", "", "", "", ""], after);
            Assert.False(self!.IsRunning);
        }
    }

    [Fact]
    public void A_routine_waiting_on_another_goes_on_the_frame_after_that_one_is_stopped()
    {
        using var host = Boot(out var o);
        var log = new List<string>();
        // Never ends by itself, so only the stop below can release the outer routine.
        IEnumerator Forever() { while (true) yield return null; }
        var inner = o.StartCoroutine(Forever());
        IEnumerator Outer() { yield return inner; log.Add("outer on"); }
        o.StartCoroutine(Outer());

        Assert.Equal(new[] { "", "" }, Timeline(host, 2, log));
        o.StopCoroutine(inner);
        // To the waiting routine a stopped one counts as finished, so it goes on in the next
        // frame.
        Assert.Equal(new[] { "outer on", "" }, Timeline(host, 2, log));
    }
}

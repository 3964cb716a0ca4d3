/*
 * Exercises the engine through small scenes: component lifecycle and start order, thread
 * ownership, window covers, time scale, pointer events, tweens and template copies. Most tests
 * register a scene under a name of its own, start it with TestGame.Start and then advance the host
 * by frames or seconds. Small private components record the calls they receive, and the tests
 * compare those records with the expected order or count.
 */
using System.Collections;
using System.Numerics;
using Plorbix.Engine;
using R3;

namespace Plorbix.Tests.Engine;

public class EngineLoopTests
{
    /// <summary>
    /// Writes down its lifecycle calls in the order the engine makes them.
    /// </summary>
    sealed class Probe : Component, IUpdatable
    {
        public readonly List<string> calls = new();
        protected internal override void Awake() => calls.Add("Awake");
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        /// <summary>
        /// Recorded once only, so the list does not depend on how many frames have run.
        /// </summary>
        public void Update() { if (!calls.Contains("Update")) calls.Add("Update"); }
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    sealed class Clicker : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public int clicks, downs, ups, drags;
        public void OnPointerClick(PointerEventData e) => clicks++;
        public void OnPointerDown(PointerEventData e) => downs++;
        public void OnPointerUp(PointerEventData e) => ups++;
        public void OnDrag(PointerEventData e) => drags++;
    }

    /// <summary>
    /// A canvas of 1080 by 1920 centred on (540, 960), so its corner lies at the origin and a child
    /// left at local zero sits at (540, 960).
    /// </summary>
    static GameObject Canvas(Scene s)
    {
        var c = new GameObject("Canvas");
        c.rect.size = new Vector2(1080, 1920);
        c.rect.localPosition = new Vector3(540, 960, 0);
        return c;
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_destroy_is_deferred()
    {
        Probe? probe = null;
        SceneManager.Register("T1", s => { var c = Canvas(s); probe = new GameObject("p", c).AddComponent<Probe>(); });
        using var host = TestGame.Start("T1");
        // Update is already in the list, so starting the game runs at least one frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, probe!.calls);
        GameObject.Destroy(probe.gameObject);
        // Destroy only marks the object. It stays usable until the frame ends, and then gets
        // OnDisable before OnDestroy.
        Assert.False(probe.IsDestroyed);
        host.Frame();
        Assert.True(probe.IsDestroyed);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy" }, probe.calls);
    }

    sealed class Starter(List<string> starts) : Component
    {
        protected internal override void Start() => starts.Add(name);
    }

    [Fact]
    public void Components_start_by_their_start_order_and_equal_ones_in_the_order_they_were_made()
    {
        var starts = new List<string>();
        SceneManager.Register("TOrder", s =>
        {
            var c = Canvas(s);
            // Lower orders start first: f at -9, then b and d at -5, a and c at 0, and e at 3.
            // Equal orders keep the order of creation, so the sort must be stable. The order is
            // set before the component is added.
            foreach (var (name, order) in new[] { ("a", 0), ("b", -5), ("c", 0), ("d", -5), ("e", 3), ("f", -9) })
                new GameObject(name, c).AddComponent(new Starter(starts) { startOrder = order });
        });
        using var host = TestGame.Start("TOrder");
        Assert.Equal(new[] { "f", "b", "d", "a", "c", "e" }, starts);
    }

    [Fact]
    public void Another_thread_may_touch_the_scene_only_once_the_owner_has_let_go_and_it_has_claimed_it()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        // Returns what the action threw, or null. The exception is caught on the new thread, where
        // it would otherwise end the process, and Join makes the result ready before it is read.
        static Exception? OnAnotherThread(Action a)
        {
            // A thread of its own: a waited-for task may run inline on the waiting thread.
            Exception? e = null;
            var t = new Thread(() => e = Record.Exception(a));
            t.Start();
            t.Join();
            return e;
        }

        // Building, adding and running a frame from a second thread are refused while this one owns the engine.
        Assert.IsType<InvalidOperationException>(OnAnotherThread(() => new GameObject("Stray", canvas)));
        Assert.IsType<InvalidOperationException>(OnAnotherThread(() => canvas.AddComponent(new CanvasGroup())));
        Assert.IsType<InvalidOperationException>(OnAnotherThread(EngineThread.Claim));
        // A refused construction must leave nothing behind in the scene.
        Assert.Null(host.Find("Stray"));

        // Handed over as the window host hands its first scene to the main thread.
        EngineThread.Release();
        Assert.Null(OnAnotherThread(() =>
        {
            EngineThread.Claim();
            new GameObject("Built elsewhere", canvas);
            // The claim belongs to the thread that made it, so this thread gives it up before
            // ending; otherwise the claim below would be refused.
            EngineThread.Release();
        }));
        // The test thread needs ownership again before it may run a frame.
        EngineThread.Claim();
        host.Frame();
        Assert.NotNull(host.Find("Built elsewhere"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// Measures its clock in two ways: by adding up deltaTime and by counting half-second waits. A
    /// clock that reaches updates but not routines would make the two disagree.
    /// </summary>
    sealed class Ticker : Component, IUpdatable
    {
        public float seconds;
        public int waits;
        protected internal override void Start() => StartCoroutine(Every());
        public void Update() => seconds += Time.deltaTime;
        IEnumerator Every() { while (true) { yield return Wait.Seconds(0.5); waits++; } }
    }

    sealed class Cover(GameObject root) : IWindowCover
    {
        public GameObject Root => root;
        public void Dismiss() => WindowCover.Close(this);
    }

    [Fact]
    public void Under_a_window_cover_only_its_subtree_runs_on_its_own_real_clock()
    {
        using var host = SceneFixture.Boot(_ => { }, out var canvas);
        var game = new GameObject("Game", canvas).AddComponent<Ticker>();
        var gameSpin = new GameObject("GameSpin", canvas).rect;
        gameSpin.RotateTo(90, 1f).Ease(Ease.Linear);
        host.Step(0.5f);
        // The tuple holds copies of the values, so it keeps the state from just before the cover.
        // The spin is about half done, near 45 degrees.
        var before = (game.seconds, game.waits, gameSpin.localRotation);

        var root = new GameObject("CoverRoot");
        var cover = new Cover(root);
        WindowCover.Open(cover);
        // Made while the cover is up, as an advert's window is: it starts under the cover, on its clock.
        var inCover = new GameObject("InCover", root).AddComponent<Ticker>();
        var coverSpin = new GameObject("CoverSpin", root).rect;
        coverSpin.RotateTo(90, 1f).Ease(Ease.Linear);
        Time.timeScale = 0; // a paused game underneath changes nothing for the cover
        // 1.1 s passes the waits at 0.5 and 1.0 but not the one at 1.5, and outlasts the
        // one-second spin. The extra tenth keeps frame rounding away from the limits.
        host.Step(1.1f);

        // Exact equality: the covered game must not have advanced by even one frame.
        Assert.Equal(before, (game.seconds, game.waits, gameSpin.localRotation));
        Assert.Equal(1.1f, inCover.seconds, 2);
        Assert.Equal(2, inCover.waits);
        Assert.Equal(90f, coverSpin.localRotation, 2);

        // Down again, the game goes on from where it stood and the cover's clock is no longer seen.
        WindowCover.Close(cover);
        GameObject.Destroy(root);
        Time.timeScale = 1;
        host.Step(0.5f);
        Assert.Equal(before.seconds + 0.5f, game.seconds, 2);
        Assert.Equal(before.waits + 1, game.waits);
        // Half of the one-second spin was left when the cover opened, and this half second
        // finishes it. Had the tween counted the covered time, it would have ended under the
        // cover.
        Assert.Equal(90f, gameSpin.localRotation, 2);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_ones_go_on()
    {
        Probe? probe = null;
        int scaled = 0, real = 0, rxGame = 0, rxReal = 0;
        SceneManager.Register("T2", s => { probe = new GameObject("p", Canvas(s)).AddComponent<Probe>(); });
        using var host = TestGame.Start("T2");
        IEnumerator A() { yield return Wait.Seconds(0.5); scaled++; }
        IEnumerator B() { yield return Wait.RealSeconds(0.5); real++; }
        probe!.StartCoroutine(A());
        probe.StartCoroutine(B());
        // Without a clock argument the timer follows game time, which is why it stands still with
        // the scaled wait below.
        Observable.Timer(TimeSpan.FromSeconds(0.5)).Subscribe(_ => rxGame++).AddTo(probe);
        Observable.Timer(TimeSpan.FromSeconds(0.5), ReactiveClock.RealTime).Subscribe(_ => rxReal++).AddTo(probe);
        Time.timeScale = 0;
        host.Step(1f);
        // One real second is twice what the real waits need, while the scaled ones have not begun
        // to count.
        Assert.Equal((0, 1, 0, 1), (scaled, real, rxGame, rxReal));
        Time.timeScale = 1;
        host.Step(0.6f);
        // The scaled waits need their full half second, which 0.6 s covers. The real ones stay at
        // 1 because they fire only once.
        Assert.Equal((1, 1, 1, 1), (scaled, real, rxGame, rxReal));
    }

    [Fact]
    public void Release_goes_to_the_pressed_target_and_click_only_over_it()
    {
        Clicker? a = null;
        SceneManager.Register("T3", s =>
        {
            var c = Canvas(s);
            var g = new GameObject("a", c);
            // Centred on the canvas, the square spans x from 440 to 640, so the later move to x =
            // 940 is well outside it.
            g.rect.size = new Vector2(200, 200);
            g.AddComponent<Image>();
            a = g.AddComponent<Clicker>();
        });
        using var host = TestGame.Start("T3");
        var centre = new Vector2(540, 960);
        host.Click("a");
        Assert.Equal((1, 1, 1), (a!.downs, a.ups, a.clicks));
        host.Press(centre);
        host.MoveTo(centre + new Vector2(5, 0));
        Assert.Equal(0, a.drags); // under the drag threshold
        host.MoveTo(centre + new Vector2(400, 0));
        host.Release(centre + new Vector2(400, 0));
        // The second press adds a down and an up, although the release lies outside the square,
        // but no click.
        Assert.Equal((2, 2, 1), (a.downs, a.ups, a.clicks));
        // Only a lower bound, because how many drag events one move produces is not fixed here.
        Assert.True(a.drags >= 1);
    }

    [Fact]
    public void Tweens_end_at_their_target_value_and_kill_skips_callback()
    {
        Image? img = null;
        SceneManager.Register("T4", s => { img = new GameObject("i", Canvas(s)).AddComponent<Image>(); });
        using var host = TestGame.Start("T4");
        bool done = false, killedDone = false;
        // OutBack runs past its target before settling, so the scale must come back to exactly 2
        // at the end.
        img!.rect.ScaleTo(2f, 0.5f).Ease(Ease.OutBack).OnComplete(() => done = true);
        img.FadeTo(0f, 1f).Id("fade").OnComplete(() => killedDone = true);
        host.Step(0.6f);
        Assert.True(done);
        Assert.Equal(2f, img.rect.localScale.X, 3);
        // The one-second fade is killed at 0.6 s. The next second goes past its normal end, so a
        // callback that survived the kill would have run by then.
        Tweens.Kill("fade");
        host.Step(1f);
        Assert.False(killedDone);
    }
}

/// <summary>
/// Covers the order in which a template's copy is built, given its references and woken.
/// </summary>
public class TemplateCopyTests
{
    sealed class NeedsRef : Component
    {
        public Image? face;
        public bool sawFaceAtAwake;
        /// <summary>
        /// Remembers whether the reference was set at the moment of waking; reading the field later
        /// could not show that.
        /// </summary>
        protected internal override void Awake() => sawFaceAtAwake = face is not null;
    }

    [Fact]
    public void A_copy_wakes_only_after_its_builder_set_its_references_and_it_was_activated()
    {
        GameObject? template = null, parent = null;
        SceneManager.Register("TT", s =>
        {
            parent = Kit.Canvas();
            template = GameObject.Template("Block", parent, () =>
            {
                var g = new GameObject("Block");
                var n = g.AddComponent<NeedsRef>();
                // The reference is set after the component is added, so a component that woke on
                // being added would find it null.
                n.face = new GameObject("Face", g).AddComponent<Image>();
                return g;
            });
        });
        using var host = TestGame.Start("TT");
        Assert.False(template!.GetComponent<NeedsRef>()!.sawFaceAtAwake && template.activeInHierarchy);
        var copy = GameObject.Instantiate(template, parent);
        var c = copy.GetComponent<NeedsRef>()!;
        // The copy comes back inactive, which gives the caller time to set it up before Awake
        // runs.
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Assert.True(c.sawFaceAtAwake);
        // The copy has a face of its own, so a change to it does not reach the template's.
        Assert.NotSame(c.face, template.GetComponent<NeedsRef>()!.face);
    }
}

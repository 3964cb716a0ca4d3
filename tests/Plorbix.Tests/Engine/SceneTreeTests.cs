/*
 * Checks when components wake, start and survive, using a component that records its own lifecycle
 * calls. Every test boots a host through SceneFixture, builds or changes objects, then compares
 * the recorded calls with the expected order. Awake and OnEnable are expected as soon as an active
 * object gets its component, while Start is expected only after a frame.
 */
namespace Plorbix.Tests.Engine;

public class SceneTreeTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static, so entries from other tests stay in it; a test that reads it must clear it
        /// first. It gives the order across objects, which the per-instance list cannot show.
        /// </summary>
        public static readonly List<string> all = new();
        public readonly List<string> calls = new();
        void Note(string s) { calls.Add(s); all.Add(name + "." + s); }
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void OnDisable() => Note("OnDisable");
    }

    [Fact]
    public void Objects_made_at_run_time_come_alive_with_their_parent()
    {
        GameObject canvas = null!, hidden = null!;
        using var host = SceneFixture.Boot(c => { canvas = c; hidden = new GameObject("hidden", c, active: false); });

        var root = new GameObject("root").AddComponent<Probe>();
        var child = new GameObject("child", canvas).AddComponent<Probe>();
        var waiting = new GameObject("waiting", hidden).AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, root.calls);
        Assert.Equal(new[] { "Awake", "OnEnable" }, child.calls);
        // The parent is inactive, so not even Awake has run; it comes once the parent is activated
        // below.
        Assert.Empty(waiting.calls);

        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, child.calls);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, root.calls);
        hidden.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, waiting.calls);
    }

    [Fact]
    public void Templates_stay_dormant_and_their_copies_wake_whole()
    {
        GameObject canvas = null!;
        using var host = SceneFixture.Boot(c => canvas = c);
        Probe.all.Clear();
        var template = GameObject.Template("Block", canvas, () =>
        {
            var g = new GameObject("Block");
            g.AddComponent<Probe>();
            new GameObject("Label", g).AddComponent<Probe>();
            return g;
        });
        // The builder adds probes to a parentless object, which would normally wake them at once,
        // as root does in the first test. The empty list shows that Template holds this back.
        Assert.Empty(Probe.all);

        var copy = GameObject.Instantiate(template, canvas);
        Assert.Empty(Probe.all); // a copy of an inactive template is inactive too
        copy.SetActive(true);
        // Both parts exist before either wakes.
        Assert.Equal(new[] { "Block(Clone).Awake", "Block(Clone).OnEnable", "Label.Awake", "Label.OnEnable" }, Probe.all);
    }

    [Fact]
    public void An_object_kept_across_loads_at_build_time_is_alive_and_survives()
    {
        Probe keeper = null!;
        SceneManager.Register("TreeNext", _ => Kit.Canvas());
        using var host = SceneFixture.Boot(c =>
        {
            var g = new GameObject("keeper");
            keeper = g.AddComponent<Probe>();
            GameObject.DontDestroyOnLoad(g);
        });
        // Start is already recorded, so Boot has run the new scene's first frame before returning.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, keeper.calls);
        SceneManager.LoadScene("TreeNext");
        host.Frame();
        Assert.Equal("TreeNext", SceneManager.ActiveSceneName);
        Assert.True(keeper.IsAlive());
        // Finding the same instance, not just the same name, rules out a rebuilt keeper.
        Assert.Same(keeper.gameObject, host.Find("keeper"));
    }
}

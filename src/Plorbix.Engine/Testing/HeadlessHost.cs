using System.Numerics;
using System.Runtime.CompilerServices;

namespace Plorbix.Engine.Testing;

/// <summary>
/// Steps the real scene tree with a fixed clock and injected pointer events; no window, no sound.
/// Every boot starts from a clean process state; the devices record instead of acting.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public readonly float dt;
    public readonly MemoryLogSink log;
    public readonly MemoryAnalytics analytics;
    public readonly SilentAudio audio;
    public readonly RecordingLinkOpener links;
    public readonly List<int> vibrations = new();
    /// <summary>A 540 × 960 screen: half the canvas, as the default window.</summary>
    public readonly HeadlessScreen screen = new(540, 960);
    public readonly RecordingShareSheet shareSheet = new();
    /// <summary>The media folders: the data folder's Pictures, never the user's own.</summary>
    public readonly FolderGallery gallery;
    readonly bool ownsDataDir;
    readonly FrameInput input = new();
    Vector2 pointer = new(-1000, -1000);
    bool held;

    /// <param name="readOnlyReason">runs as on a folder that cannot be written: reads it, writes nothing</param>
    /// <param name="writesBeside">
    /// the preferences are written beside the frames as on the desktop (but not waited for on the disk),
    /// so a long run does not wait for a file on every store of the running game; only the quit waits.
    /// Off, each frame leaves the file as a test reads it.
    /// </param>
    public HeadlessHost(string? dataDir = null, float dt = 1f / 60f, int seed = 1, string lang = "en", Action? beforeBoot = null,
        string? readOnlyReason = null, bool writesBeside = false)
        : this(Devices.Make(dataDir), dt, seed, lang, beforeBoot, readOnlyReason, writesBeside) { }

    readonly bool writesBeside;

    HeadlessHost(Devices d, float dt, int seed, string lang, Action? beforeBoot, string? readOnlyReason, bool writesBeside)
        : base(new HostSetup
        {
            dataDir = d.dataDir, seed = seed, lang = lang, log = d.log, analytics = d.analytics, audio = d.audio, links = d.links,
            readOnlyReason = readOnlyReason, backgroundWrites = writesBeside, durableWrites = false,
        })
    {
        this.writesBeside = writesBeside;
        this.dt = dt;
        (log, analytics, audio, links, ownsDataDir) = (d.log, d.analytics, d.audio, d.links, d.ownsDataDir);
        Vibrator.vibrated = vibrations.Add;
        ScreenCapture.Use(screen);
        ShareSheet.Use(shareSheet);
        gallery = new FolderGallery(Path.Combine(dataDir, "Pictures"));
        Gallery.Use(gallery);
        beforeBoot?.Invoke();
    }

    /// <summary>The recording devices, made before the base wires them in.</summary>
    sealed record Devices(string dataDir, bool ownsDataDir, MemoryLogSink log, MemoryAnalytics analytics, SilentAudio audio, RecordingLinkOpener links)
    {
        public static Devices Make(string? dataDir)
        {
            bool owns = dataDir is null;
            dataDir ??= Path.Combine(Path.GetTempPath(), "plorbix-test-" + Guid.NewGuid().ToString("N"));
            return new(dataDir, owns, new(), new(), new(), new());
        }
    }

    /// <summary>Loads the named scene at once (as at process start) and runs its first frame.</summary>
    public HeadlessHost Boot(string scene)
    {
        SceneManager.LoadNow(scene);
        Frame();
        return this;
    }

    /// <summary>The time step of each frame by its number, when it is to vary (a machine whose frames come unevenly); else <see cref="dt"/>.</summary>
    public Func<long, float>? stepOf;
    long framesRun;

    /// <summary>Runs where the window draws each frame, for a test that looks at what a backend would draw.</summary>
    public Action? render;

    public void Frame()
    {
        input.pointer.position = pointer;
        input.pointer.held = held;
        input.pointer.hasPointer = true;
        input.keysHeld.Clear();
        input.keysHeld.AddRange(keysHeld);
        input.padConnected = padConnected;
        input.padHeld.Clear();
        if (padConnected) input.padHeld.AddRange(padHeld);
        input.padStick = padConnected ? stick : default;
        float step = stepOf?.Invoke(framesRun++) ?? dt;
        PointerDriver.Current?.Drive(ref input.pointer, step);
        FrameHooks.Run(step, input, render);
        input.Clear();
        // A store that writes beside the frame (a test may put one in): the file as the frame left it.
        if (!writesBeside) (PrefsStore.Current as JsonPrefsStore)?.WaitForWrites();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Steps whole frames until at least this many seconds of real time have passed.</summary>
    public void Step(float seconds)
    {
        int n = (int)Math.Ceiling(seconds / dt - 1e-4);
        Frames(Math.Max(1, n));
    }

    /// <summary>
    /// Steps whole frames until <paramref name="condition"/> holds, checked before each frame (so none
    /// is stepped when it holds already), and returns the seconds stepped. Fails, naming the condition,
    /// when it still does not hold after <paramref name="maxSeconds"/>: a wait for what a test means
    /// ("until the panel takes clicks") instead of for how long an animation happens to last.
    /// </summary>
    public float StepUntil(Func<bool> condition, float maxSeconds = 5f,
        [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        int limit = (int)Math.Ceiling(maxSeconds / dt - 1e-4);
        for (int i = 0; ; i++)
        {
            if (condition()) return i * dt;
            if (i == limit) throw new TimeoutException($"not within {maxSeconds} s of frames: {what}");
            Frame();
        }
    }

    /// <summary>
    /// Whether a click at the centre of the named object would reach it now: it is shown, nothing lies
    /// over it there, and its control (if it has one) takes input.
    /// </summary>
    public bool Clickable(string name)
    {
        if (Find(name) is not { activeInHierarchy: true } g || !GroupsInteractable(g)) return false;
        for (var hit = EventSystem.Raycast(g.rect.WorldCenter); hit is not null; hit = hit.Parent)
            if (ReferenceEquals(hit, g)) return g.GetComponent<Selectable>() is not { } s || s.IsInteractable();
        return false;
    }

    /// <summary>No canvas group above turns input away (a panel still coming in, a screen on its way out).</summary>
    static bool GroupsInteractable(GameObject g)
    {
        for (var o = g; o is not null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { Enabled: true } cg)
            {
                if (!cg.interactable) return false;
                if (cg.ignoreParentGroups) break;
            }
        return true;
    }

    /// <summary>
    /// Waits until the named object takes a click and stands still (a card sliding in would move away
    /// between the press and the release), then clicks it.
    /// </summary>
    public void ClickWhenReady(string name, float maxSeconds = 5f)
    {
        Vector2? last = null;
        StepUntil(() =>
        {
            var at = Find(name)?.rect.WorldCenter;
            bool still = at is not null && at == last;
            last = at;
            return still && Clickable(name);
        }, maxSeconds, $"'{name}' takes a click");
        Click(name);
    }

    /// <summary>Steps until the named scene is the active one and has run its first frame (its components started).</summary>
    public float StepUntilScene(string scene, float maxSeconds = 5f)
    {
        float waited = StepUntil(() => SceneManager.ActiveSceneName == scene, maxSeconds, $"the scene '{scene}' is active");
        Frame();
        return waited + dt;
    }

    public void Press(Vector2 p) { pointer = p; held = true; input.pointer.pressed = true; Frame(); }
    public void MoveTo(Vector2 p) { pointer = p; Frame(); }
    public void Release(Vector2 p) { pointer = p; held = false; input.pointer.released = true; Frame(); }
    public void Release() => Release(pointer);
    /// <summary>A press and its release inside one frame, as a touchpad tap or a quick click arrives.</summary>
    public void Tap(Vector2 p) { pointer = p; held = false; input.pointer.pressed = input.pointer.released = true; Frame(); }
    public void Tap(string name) => Tap(Get(name).rect.WorldCenter);
    /// <summary>Lets go and presses again inside one frame (a quick second click), ending held at the point.</summary>
    public void Reclick(Vector2 p) { pointer = p; held = true; input.pointer.pressed = input.pointer.released = true; Frame(); }

    /// <summary>Press at one point, move to the other in steps, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    /// <summary>A key tap: down and up inside one frame.</summary>
    public void Key(Key k) { input.keys.Add(k); Frame(); }
    /// <summary><paramref name="times"/> taps of the key inside one frame, as a slow frame sees quick presses.</summary>
    public void Key(Key k, int times) { for (int i = 0; i < times; i++) input.keys.Add(k); Frame(); }
    /// <summary>Keys pressed in this order and all let go inside one frame, as a quick Shift+Tab can be.</summary>
    public void Chord(params Key[] keys) { input.keys.AddRange(keys); Frame(); }
    readonly HashSet<Key> keysHeld = new();
    /// <summary>Presses the key and keeps it down (frames go on with it held) until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key k) { if (keysHeld.Add(k)) input.keys.Add(k); Frame(); }
    public void KeyUp(Key k) { keysHeld.Remove(k); Frame(); }

    readonly HashSet<PadButton> padHeld = new();
    bool padConnected;
    Vector2 stick;
    /// <summary>Plugs a gamepad in or pulls it out (what it held is let go); a pad's press plugs one in first.</summary>
    public void PadConnect(bool connected) { padConnected = connected; if (!connected) { padHeld.Clear(); stick = default; } Frame(); }
    /// <summary>A gamepad button pressed and kept down until <see cref="PadUp"/>.</summary>
    public void PadDown(PadButton b) { padConnected = true; if (padHeld.Add(b)) input.padPressed.Add(b); Frame(); }
    public void PadUp(PadButton b) { padHeld.Remove(b); Frame(); }
    /// <summary>A gamepad button down and up inside one frame.</summary>
    public void PadTap(PadButton b) { padConnected = true; input.padPressed.Add(b); Frame(); }
    /// <summary>Leans the left stick (each axis −1 to 1, y up) and leaves it there; (0, 0) lets it go back.</summary>
    public void PadStick(Vector2 s) { padConnected = true; stick = s; Frame(); }

    public void Focus(bool focused) { input.focusChanged = focused; Frame(); }
    public void Minimise(bool minimised) { input.pauseChanged = minimised; Frame(); }
    public void Close() { input.closeRequested = true; Frame(); }
    /// <summary>A quit signal from outside (kill, Ctrl+C, a closed terminal), then the frame that handles it.</summary>
    public void Signal(System.Runtime.InteropServices.PosixSignal signal) { QuitSignal.Raise(signal); Frame(); }

    public GameObject? Find(string name) => SceneManager.FindObject(name);
    public GameObject Get(string name) => Find(name) ?? throw new InvalidOperationException($"no object named '{name}'");
    public T? FindComponent<T>() where T : class => SceneManager.FindFirst<T>();

    /// <summary>Clicks the centre of the named object's rectangle, as a player would.</summary>
    public void Click(string name) => Click(Get(name));

    public void Click(GameObject g)
    {
        var c = g.rect.WorldCenter;
        Press(c);
        Release(c);
    }

    public IEnumerable<string> Errors => log.lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public override void Dispose()
    {
        base.Dispose();
        if (ownsDataDir) { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
    }
}

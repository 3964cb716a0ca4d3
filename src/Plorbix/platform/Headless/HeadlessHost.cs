using System.Numerics;

namespace Plorbix.Platform;

/// <summary>
/// Steps the real scene tree with a fixed clock and injected pointer events; no window, no sound.
/// Every boot starts from a clean process state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly float dt;
    public readonly MemoryLogSink log = new();
    public readonly MemoryAnalytics analytics = new();
    public readonly SilentAudio audio = new();
    public readonly RecordingLinkOpener links = new();
    /// <summary>A 540 × 960 screen: half the canvas, as the default window.</summary>
    public readonly HeadlessScreen screen = new(540, 960);
    public readonly RecordingShareSheet shareSheet = new();
    public readonly RecordingClipboard clipboard = new();
    public FolderGallery gallery { get; private set; } = null!;
    public readonly string dataDir;
    readonly bool ownsDataDir;
    readonly FrameInput input = new();
    Vector2 pointer = new(-1000, -1000);
    bool held;

    public HeadlessHost(string? dataDir = null, float dt = 1f / 60f, int seed = 1, string lang = "en", Action? beforeBoot = null)
    {
        this.dt = dt;
        ProcessState.ResetAll();
        if (dataDir is null)
        {
            dataDir = Path.Combine(Path.GetTempPath(), "plorbix-test-" + Guid.NewGuid().ToString("N"));
            ownsDataDir = true;
        }
        Directory.CreateDirectory(dataDir);
        this.dataDir = dataDir;
        DataFolder.Use(dataDir);
        Log.Use(log);
        Analytics.Use(analytics);
        AudioOut.Use(audio);
        LinkOpener.Use(links);
        ScreenCapture.Use(screen);
        ShareSheet.Use(shareSheet);
        Clipboard.Use(clipboard);
        gallery = new FolderGallery(Path.Combine(dataDir, "Pictures"));
        Gallery.Use(gallery);
        SystemLanguage.Force(lang);
        PrefsStore.Use(new JsonPrefsStore(Path.Combine(dataDir, "prefs.json")));
        ReactiveClock.Install();
        Rand.Seed(seed);
        beforeBoot?.Invoke();
    }

    public string PrefsPath => Path.Combine(dataDir, "prefs.json");

    /// <summary>Loads the named scene at once (as at process start) and runs its first frame.</summary>
    public HeadlessHost Boot(string scene)
    {
        SceneManager.LoadNow(scene);
        Frame();
        return this;
    }

    public bool Quit => Engine.Quit;

    public void Frame()
    {
        input.pointer.position = pointer;
        input.pointer.held = held;
        input.pointer.hasPointer = true;
        Engine.Frame(dt, input);
        input.Clear();
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Steps whole frames until at least this many seconds of real time have passed.</summary>
    public void Step(float seconds)
    {
        int n = (int)Math.Ceiling(seconds / dt - 1e-4);
        Frames(Math.Max(1, n));
    }

    public void Press(Vector2 p) { pointer = p; held = true; input.pointer.pressed = true; Frame(); }
    public void MoveTo(Vector2 p) { pointer = p; Frame(); }
    public void Release(Vector2 p) { pointer = p; held = false; input.pointer.released = true; Frame(); }
    public void Release() => Release(pointer);

    /// <summary>Press at a, move there in steps, release at b.</summary>
    public void Drag(Vector2 a, Vector2 b, int steps = 8)
    {
        Press(a);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(a, b, i / (float)steps));
        Release(b);
    }

    public void Key(Key k) { input.keys.Add(k); Frame(); }
    public void Focus(bool focused) { input.focusChanged = focused; Frame(); }
    public void Minimise(bool minimised) { input.pauseChanged = minimised; Frame(); }
    public void Close() { input.closeRequested = true; Frame(); }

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

    public void Dispose()
    {
        if (ownsDataDir) { try { Directory.Delete(dataDir, true); } catch (IOException) { } }
    }
}

using System.Globalization;

namespace Plorbix;

/// <summary>A replay being played back: it answers the game's adverts in their place.</summary>
public interface IReplayPlayback
{
    /// <summary>The frame being played, counted from the game's first.</summary>
    int Frame { get; }
    /// <summary>The next rewarded advert the recording asked for: how it ended and in which frame; false when none is left.</summary>
    bool NextAdvert(out int outcome, out int frame);
}

/// <summary>Whether a replay is being played back now, and the recording's side of the adverts.</summary>
public static class ReplayPlayback
{
    /// <summary>How a rewarded advert ended for the game.</summary>
    public const int AdvertNone = 0, AdvertSkipped = 1, AdvertFinished = 2, AdvertSilent = 3;

    /// <summary>The replay being played back, or none while the game is played.</summary>
    public static IReplayPlayback? Current { get; private set; }
    public static bool Active => Current is not null;

    static ReplayPlayback() => ProcessState.Register(static () => Current = null);

    public static void Use(IReplayPlayback? playback) => Current = playback;

    /// <summary>A rewarded advert ended (or none could be shown): the game being recorded keeps how.</summary>
    public static void AdvertEnded(int outcome) => ReplayRecorder.Current?.Advert(outcome);
}

/// <summary>
/// Records the game being played: every frame's time step and what it was given (the pointer, the keys,
/// the window's focus), as few events as tell it, so steady play adds nothing. Frames under a window cover
/// are not the game's and are not kept; the adverts behind them are kept as how they ended.
/// </summary>
public sealed class ReplayRecorder : IFrameTap
{
    public static ReplayRecorder? Current { get; private set; }

    static ReplayRecorder() => ProcessState.Register(static () => Current = null);

    readonly ReplayHeader start;
    readonly List<ReplayEvent> events = new(1024);
    int frames;
    float dt = float.NaN;
    Vector2 at;
    bool held;
    readonly bool[] keysHeld = new bool[64];
    readonly bool[] keysNow = new bool[64];
    /// <summary>The name the game is kept under, once it has one (its history line names it).</summary>
    public string? name;

    ReplayRecorder(ReplayHeader start) => this.start = start;

    public int Frames => frames;

    /// <summary>The name the game will be kept under, given once: its history line names it before the file is written.</summary>
    public string NameFor(string mode, int score) =>
        name ??= ReplayFiles.NameFor(DateTime.TryParse(start.date, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : DateTime.UtcNow, mode, score);
    public ReplayHeader Start => start;

    /// <summary>Starts recording a game that begins with the next frame; one recording at a time.</summary>
    public static ReplayRecorder Begin(ReplayHeader start)
    {
        var r = new ReplayRecorder(start);
        Current = r;
        FrameHooks.UseTap(r);
        return r;
    }

    public void Frame(float frameDt, FrameInput input)
    {
        int f = frames++;
        if (frameDt != dt)
        {
            // The first frame's step is the header's; a change after it is an event.
            if (f > 0) events.Add(new ReplayEvent(f, ReplayEventKind.Step, value: frameDt));
            else firstDt = frameDt;
            dt = frameDt;
        }
        var p = input.pointer;
        if (p.pressed || p.released)
        {
            // Both in one frame: the order is the one that leaves the pointer as it is now.
            if (p.pressed && p.released)
            {
                if (p.held) { Add(f, ReplayEventKind.Up, p.position); Add(f, ReplayEventKind.Down, p.position); }
                else { Add(f, ReplayEventKind.Down, p.position); Add(f, ReplayEventKind.Up, p.position); }
            }
            else Add(f, p.pressed ? ReplayEventKind.Down : ReplayEventKind.Up, p.position);
            held = p.held;
            at = p.position;
        }
        else if (p.held && (!held || p.position != at))
        {
            Add(f, held ? ReplayEventKind.Move : ReplayEventKind.Down, p.position);
            held = true;
            at = p.position;
        }
        else if (!p.held && held)
        {
            Add(f, ReplayEventKind.Up, p.position);
            held = false;
            at = p.position;
        }

        var keys = input.keys;
        for (int i = 0; i < keys.Count; i++) events.Add(new ReplayEvent(f, ReplayEventKind.Key, value: (int)keys[i]));
        var down = input.keysHeld;
        for (int i = 0; i < down.Count; i++) if ((int)down[i] < keysNow.Length) keysNow[(int)down[i]] = true;
        for (int k = 1; k < keysNow.Length; k++)
        {
            if (keysNow[k] != keysHeld[k])
            {
                events.Add(new ReplayEvent(f, keysNow[k] ? ReplayEventKind.KeyHeld : ReplayEventKind.KeyReleased, value: k));
                keysHeld[k] = keysNow[k];
            }
            keysNow[k] = false;
        }
        if (input.focusChanged is bool focus) events.Add(new ReplayEvent(f, ReplayEventKind.Focus, value: focus ? 1 : 0));
        if (input.pauseChanged is bool minimised) events.Add(new ReplayEvent(f, ReplayEventKind.Minimise, value: minimised ? 1 : 0));
    }

    void Add(int f, ReplayEventKind kind, Vector2 p) => events.Add(new ReplayEvent(f, kind, p.X, p.Y));

    /// <summary>Heard in the frame under way (the last one begun).</summary>
    public void Advert(int outcome) => events.Add(new ReplayEvent(Math.Max(0, frames - 1), ReplayEventKind.Advert, value: outcome));

    /// <summary>Ends the recording: the replay of the frames seen, its header completed by <paramref name="complete"/>.</summary>
    public Replay Finish(Func<ReplayHeader, ReplayHeader> complete)
    {
        if (Current == this) Current = null;
        if (FrameHooks.Tap == this) FrameHooks.UseTap(null);
        var header = complete(start with { dt = !float.IsNaN(firstDt) ? firstDt : start.dt > 0 ? start.dt : 1f / 60f, frames = frames });
        var r = new Replay { header = header };
        r.events.AddRange(events);
        return r;
    }

    float firstDt = float.NaN;
}

using System.Globalization;

namespace Plorbix.Progress;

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
    readonly ReplayEvents events = new();
    int frames;
    float dt = float.NaN;
    Vector2 at;
    bool down, cancelled;
    readonly bool[] keysHeld = new bool[64];
    readonly bool[] keysNow = new bool[64];
    readonly bool[] padHeld = new bool[32];
    readonly bool[] padNow = new bool[32];
    bool pad;
    Vector2 stick;
    /// <summary>The name the game is kept under, once it has one (its history line names it).</summary>
    public string? name;

    ReplayRecorder(ReplayHeader start)
    {
        this.start = start;
        onCancel = () => { if (down) { down = false; cancelled = true; } };
    }

    readonly Action onCancel;

    public int Frames => frames;

    /// <summary>
    /// The name the game will be kept under, given once: its history line names it before the file is written.
    /// A game continued from an earlier launch is named for when its first part began.
    /// </summary>
    public string NameFor(string mode, int score) =>
        name ??= ReplayFiles.NameFor(TryParseDate(earlier?.Parts.First().header.date ?? start.date, out var d) ? d : DateTime.UtcNow, mode, score);

    /// <summary>
    /// A header's date. The form the header is written in (round trip, UTC) is read by hand: the general
    /// parser's first use opens ICU's collation data for its words, about a megabyte, at the first game's
    /// end. Any other text still goes through it.
    /// </summary>
    internal static bool TryParseDate(string text, out DateTime date)
    {
        var s = text.AsSpan();
        if (s.Length == 28 && s[4] == '-' && s[7] == '-' && s[10] == 'T' && s[13] == ':' && s[16] == ':' && s[19] == '.' && s[27] == 'Z'
            && Digits(s[..4], out int year) && Digits(s[5..7], out int month) && Digits(s[8..10], out int day)
            && Digits(s[11..13], out int hour) && Digits(s[14..16], out int minute) && Digits(s[17..19], out int second) && Digits(s[20..27], out int ticks)
            && year >= 1 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month) && hour < 24 && minute < 60 && second < 60)
        {
            date = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Utc).AddTicks(ticks);
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date);

        static bool Digits(ReadOnlySpan<char> s, out int value)
        {
            value = 0;
            foreach (char c in s)
            {
                if (c is < '0' or > '9') return false;
                value = value * 10 + (c - '0');
            }
            return true;
        }
    }

    /// <summary>The kept replay of the game's earlier parts (the saved game's), named when it was kept; read when the game is known to continue it.</summary>
    string? earlierName;
    Replay? earlier;

    /// <summary>The file of the earlier parts this recording is joined to, or none.</summary>
    public string? EarlierName => earlier is null ? null : earlierName;

    /// <summary>
    /// The game has loaded: <paramref name="fromSave"/> when it goes on with the saved game. Then the replay of
    /// that game's earlier parts, if it was kept, is joined in front of this one, so the game is one replay.
    /// </summary>
    public void Continues(bool fromSave)
    {
        if (!fromSave || earlierName is null)
        {
            earlierName = null;
            return;
        }
        if (!ReplayFiles.IsKeptName(earlierName))
        {
            Log.Warning($"Replay: the saved game names no replay of ours ({LogText.Quote(earlierName)}); this part is kept alone");
            earlierName = null;
            return;
        }
        earlier = Replay.Load(Path.Combine(ReplayFiles.Folder, earlierName), out var refusal);
        if (earlier is null)
        {
            Log.Warning($"Replay: the game's earlier part ({earlierName}) is not joined to this one: {refusal}");
            earlierName = null;
        }
    }
    public ReplayHeader Start => start;

    /// <summary>Starts recording a game that begins with the next frame; one recording at a time.</summary>
    public static ReplayRecorder Begin(ReplayHeader start)
    {
        if (Current is { } before) EventSystem.Cancelled -= before.onCancel;
        var r = new ReplayRecorder(start);
        // The saved game's replay, if it had one: it is this game's only if the game goes on with the saved one.
        // The mark goes at once, so a part lost to a crash never joins what came before it to what comes after.
        if (PrefsStore.GetString(ReplayFiles.SavedGameKey, "") is { Length: > 0 } saved) r.earlierName = saved;
        PrefsStore.DeleteKey(ReplayFiles.SavedGameKey);
        Current = r;
        FrameHooks.UseTap(r);
        EventSystem.Cancelled += r.onCancel;
        return r;
    }

    public void OnFrame(float frameDt, FrameInput input)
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
        // A press ended by a cover since the last frame: played back before this frame, as it came.
        if (cancelled)
        {
            cancelled = false;
            events.Add(new ReplayEvent(f, ReplayEventKind.Cancel, at.X, at.Y));
        }
        // Where the pointer stands when the game begins (a hover changes nothing else, and is not kept after).
        if (f == 0 && !p.pressed && !p.released)
        {
            at = p.position;
            Add(f, ReplayEventKind.Move, at);
        }
        if (p.pressed || p.released)
        {
            // Both in one frame: the order tells whether the pointer is held after it.
            if (p.pressed && p.released)
            {
                if (p.held) { Add(f, ReplayEventKind.Up, p.position); Add(f, ReplayEventKind.Down, p.position); }
                else { Add(f, ReplayEventKind.Down, p.position); Add(f, ReplayEventKind.Up, p.position); }
            }
            else Add(f, p.pressed ? ReplayEventKind.Down : ReplayEventKind.Up, p.position);
            // As the event system takes them: a press it is following, or none.
            bool releasedFirst = p.pressed && p.released && p.held && down;
            if (releasedFirst) down = false;
            if (p.pressed && !down) down = true;
            if (p.released && down && !releasedFirst) down = false;
            at = p.position;
        }
        // Only a press being followed moves anything; a hover is not kept.
        else if (down && p.position != at)
        {
            Add(f, ReplayEventKind.Move, p.position);
            at = p.position;
        }

        var keys = input.keys;
        for (int i = 0; i < keys.Count; i++) events.Add(new ReplayEvent(f, ReplayEventKind.Key, value: (int)keys[i]));
        Held(f, input.keysHeld, keysNow, keysHeld, ReplayEventKind.KeyHeld, ReplayEventKind.KeyReleased);
        if (input.padConnected != pad)
        {
            pad = input.padConnected;
            events.Add(new ReplayEvent(f, ReplayEventKind.Pad, value: pad ? 1 : 0));
        }
        if (pad)
        {
            var pressed = input.padPressed;
            for (int i = 0; i < pressed.Count; i++) events.Add(new ReplayEvent(f, ReplayEventKind.PadPress, value: (int)pressed[i]));
            Held(f, input.padHeld, padNow, padHeld, ReplayEventKind.PadHeld, ReplayEventKind.PadReleased);
            if (input.padStick != stick)
            {
                stick = input.padStick;
                Add(f, ReplayEventKind.Stick, stick);
            }
        }
        if (input.focusChanged is bool focus) events.Add(new ReplayEvent(f, ReplayEventKind.Focus, value: focus ? 1 : 0));
        if (input.pauseChanged is bool minimised) events.Add(new ReplayEvent(f, ReplayEventKind.Minimise, value: minimised ? 1 : 0));
    }

    void Held(int f, List<Key> down, bool[] now, bool[] was, ReplayEventKind held, ReplayEventKind released)
    {
        for (int i = 0; i < down.Count; i++) if ((int)down[i] is > 0 and var v && v < now.Length) now[v] = true;
        Diff(f, now, was, held, released);
    }

    void Held(int f, List<PadButton> down, bool[] now, bool[] was, ReplayEventKind held, ReplayEventKind released)
    {
        for (int i = 0; i < down.Count; i++) if ((int)down[i] is > 0 and var v && v < now.Length) now[v] = true;
        Diff(f, now, was, held, released);
    }

    /// <summary>What is held now against what was: an event for each that went down or came up.</summary>
    void Diff(int f, bool[] now, bool[] was, ReplayEventKind held, ReplayEventKind released)
    {
        for (int k = 1; k < now.Length; k++)
        {
            if (now[k] != was[k])
            {
                events.Add(new ReplayEvent(f, now[k] ? held : released, value: k));
                was[k] = now[k];
            }
            now[k] = false;
        }
    }

    void Add(int f, ReplayEventKind kind, Vector2 p) => events.Add(new ReplayEvent(f, kind, p.X, p.Y));

    /// <summary>Heard in the frame under way (the last one begun).</summary>
    public void Advert(int outcome) => events.Add(new ReplayEvent(Math.Max(0, frames - 1), ReplayEventKind.Advert, value: outcome));

    /// <summary>A boost armed from outside the board, in the frame under way.</summary>
    public void Boost(int boost) => events.Add(new ReplayEvent(Math.Max(0, frames - 1), ReplayEventKind.Boost, value: boost));

    /// <summary>
    /// Ends the recording: the replay of the frames seen, its header completed by <paramref name="complete"/>,
    /// after the game's earlier parts unless <paramref name="alone"/>.
    /// </summary>
    public Replay Finish(Func<ReplayHeader, ReplayHeader> complete, bool alone = false)
    {
        if (Current == this) Current = null;
        EventSystem.Cancelled -= onCancel;
        if (FrameHooks.Tap == this) FrameHooks.UseTap(null);
        return SoFar(complete, alone);
    }

    /// <summary>The replay of the frames seen so far, as <see cref="Finish"/> would give it, while the recording goes on.</summary>
    public Replay SoFar(Func<ReplayHeader, ReplayHeader> complete, bool alone = false)
    {
        var header = complete(start with { dt = !float.IsNaN(firstDt) ? firstDt : start.dt > 0 ? start.dt : 1f / 60f, frames = frames });
        var r = new Replay(events.SoFar()) { header = header };
        if (earlier is not null && !alone)
            foreach (var part in earlier.Parts) r.earlier.Add(part.Alone());
        return r;
    }

    float firstDt = float.NaN;
}

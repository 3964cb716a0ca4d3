using System.Buffers;
using System.Globalization;
using System.Text;

namespace Plorbix.Progress;

/// <summary>What a replay is played with: the build and the settings that shape play.</summary>
public sealed record ReplayHeader
{
    /// <summary>The game's version that recorded it: play is exact only on the same rules.</summary>
    public string game { get; init; } = "";
    public int seed { get; init; }
    /// <summary>The time step of every frame, in seconds, unless an event changes it.</summary>
    public float dt { get; init; }
    /// <summary>"step" or "timer".</summary>
    public string mode { get; init; } = "";
    public int start { get; init; }
    public int skin { get; init; } = 1;
    public string lang { get; init; } = "en";
    /// <summary>The seed the run was given (--seed), which the game's history line names; none when it had none.</summary>
    public int? runSeed { get; init; }
    /// <summary>How many numbers of the shared sequence (seeded with <see cref="seed"/>) were drawn before the game began.</summary>
    public long draws { get; init; }
    public bool testMode { get; init; }
    /// <summary>The row countdown and the moves per row the difficulty ladder had left when the game began.</summary>
    public float rowTime { get; init; }
    public int rowMoves { get; init; }
    /// <summary>
    /// The preferences as they stood when the game began (the saved game, the best, the coins, the settings):
    /// their JSON, written into the header as an object so a bug report can read it.
    /// </summary>
    public string prefs { get; init; } = "{}";
    /// <summary>When the game began, UTC.</summary>
    public string date { get; init; } = "";
    /// <summary>How many frames were recorded: the replay ends after the last.</summary>
    public int frames { get; init; }
    /// <summary>The score the game ended with.</summary>
    public int score { get; init; }
    /// <summary>How the recording ended: "result", "abandoned", "left" (for the menu) or "quit".</summary>
    public string end { get; init; } = "";
    /// <summary>What went wrong in the game, when it was kept for that (the soak's replays).</summary>
    public string? fault { get; init; }
    /// <summary>
    /// The game began as the first launch's lesson and was kept as the player's own: it plays back from the
    /// lesson's board. Written only when set; the formats before it never began that way.
    /// </summary>
    public bool lesson { get; init; }
}

/// <summary>What happened in one frame of a recorded game.</summary>
public enum ReplayEventKind
{
    /// <summary>The pointer went down at (x, y), canvas units.</summary>
    Down,
    /// <summary>The held pointer moved to (x, y).</summary>
    Move,
    /// <summary>The pointer was let go at (x, y).</summary>
    Up,
    /// <summary>From this frame on each frame steps <see cref="ReplayEvent.value"/> seconds.</summary>
    Step,
    /// <summary>
    /// A rewarded advert was asked for: <see cref="ReplayEvent.value"/> is how it ended for the game (0 none
    /// could be shown, 1 skipped and said so, 2 watched to the end, 3 ended with nothing said), so a replay never shows one.
    /// </summary>
    Advert,
    /// <summary>The key <see cref="ReplayEvent.value"/> was pressed.</summary>
    Key,
    /// <summary>The key <see cref="ReplayEvent.value"/> is held from this frame on.</summary>
    KeyHeld,
    /// <summary>The key <see cref="ReplayEvent.value"/> is no longer held.</summary>
    KeyReleased,
    /// <summary>The window gained (1) or lost (0) the focus.</summary>
    Focus,
    /// <summary>The window was minimised (1) or restored (0).</summary>
    Minimise,
    /// <summary>A gamepad was plugged in (1) or taken away (0).</summary>
    Pad,
    /// <summary>The pad's button <see cref="ReplayEvent.value"/> was pressed.</summary>
    PadPress,
    /// <summary>The pad's button <see cref="ReplayEvent.value"/> is held from this frame on.</summary>
    PadHeld,
    /// <summary>The pad's button <see cref="ReplayEvent.value"/> is no longer held.</summary>
    PadReleased,
    /// <summary>The left stick stands at (x, y) from this frame on.</summary>
    Stick,
    /// <summary>Before this frame a press was ended where it was (at x, y), clicking nothing: a window cover came over the game.</summary>
    Cancel,
    /// <summary>The boost <see cref="ReplayEvent.value"/> (0 none, 1, 2 or 3) was armed from outside the board, as the frame's board updated.</summary>
    Boost,
}

public readonly record struct ReplayEvent(int frame, ReplayEventKind kind, float x = 0, float y = 0, float value = 0);

/// <summary>
/// A recorded game: a first line naming the format and its version, a line of JSON with the header,
/// then one line per event, "FRAME KIND NUMBERS", frames counted from the game's first. A game continued
/// at a later launch holds a part for each launch, one after the other, each a header and its events
/// (frames counted from the part's first): each part plays from the preferences and sequence its header
/// holds, so the join is as exact as the parts. Text, so a replay attached to a bug report can be read;
/// a file that is not one, is damaged, or was made by another version is refused with a message saying
/// which, never played wrong.
/// </summary>
public sealed class Replay
{
    public const string Magic = "PLORBIX-REPLAY";
    /// <summary>
    /// The format written. 4 may begin with the first launch's lesson; 3 may hold several parts; 2 held one, with the preferences as an object and perhaps
    /// boosts; 1 held the preferences as a string of JSON. The older ones are read still, since their lines mean
    /// the same (the game's version decides whether play matches).
    /// </summary>
    public const int FormatVersion = 4, OldestFormat = 1;
    /// <summary>The first format that may hold more than one part.</summary>
    const int PartsFormat = 3;
    /// <summary>The first format whose game may begin as the lesson: an older reader would deal it an ordinary board.</summary>
    const int LessonFormat = 4;
    /// <summary>Hours of play are far below this; anything longer is not a replay.</summary>
    public const long MaxBytes = 64L << 20;

    public ReplayHeader header = new();
    public readonly ReplayEvents events;
    /// <summary>The parts of the same game recorded before this one (at earlier launches), in order; this one is the last.</summary>
    public readonly List<Replay> earlier = new();

    /// <summary>Every part, from the game's first to this one.</summary>
    public IEnumerable<Replay> Parts
    {
        get
        {
            foreach (var p in earlier) yield return p;
            yield return this;
        }
    }

    public Replay() => events = new();

    /// <summary>A replay of <paramref name="events"/> as they are; read only when they are a view of a recording.</summary>
    public Replay(ReplayEvents events) => this.events = events;

    /// <summary>This part alone, without the parts before it; its events are shared, not copied.</summary>
    public Replay Alone() => new(events.SoFar()) { header = header };

    static readonly (ReplayEventKind kind, char code)[] Codes =
        [
            (ReplayEventKind.Down, 'd'), (ReplayEventKind.Move, 'm'), (ReplayEventKind.Up, 'u'), (ReplayEventKind.Step, 't'), (ReplayEventKind.Advert, 'a'),
            (ReplayEventKind.Key, 'k'), (ReplayEventKind.KeyHeld, 'h'), (ReplayEventKind.KeyReleased, 'r'), (ReplayEventKind.Focus, 'f'),
            (ReplayEventKind.Minimise, 'z'), (ReplayEventKind.Pad, 'c'), (ReplayEventKind.PadPress, 'p'), (ReplayEventKind.PadHeld, 'o'),
            (ReplayEventKind.PadReleased, 'l'), (ReplayEventKind.Stick, 's'), (ReplayEventKind.Cancel, 'x'), (ReplayEventKind.Boost, 'b'),
        ];

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }

    /// <summary>The longest event line: a frame and two floats, with their spaces and the line break.</summary>
    const int MaxEventLine = 64;

    /// <summary>
    /// Writes the replay's text through a small buffer. A game's replay is a megabyte of text or more;
    /// built whole (as text, then as bytes) it took several times that at every game's end.
    /// </summary>
    public void WriteTo(Stream to)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(16 << 10);
        try
        {
            int n = Encoding.UTF8.GetBytes(Magic + " " + FormatVersion.ToString(CultureInfo.InvariantCulture) + "\n", buffer);
            foreach (var part in Parts) part.WritePart(to, buffer, ref n);
            to.Write(buffer, 0, n);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    void WritePart(Stream to, byte[] buffer, ref int n)
    {
        to.Write(buffer, 0, n);
        n = 0;
        to.Write(Encoding.UTF8.GetBytes(ReplayHeaderJson.Write(header) + "\n"));
        var inv = CultureInfo.InvariantCulture;
        foreach (var e in events)
        {
            if (buffer.Length - n < MaxEventLine)
            {
                to.Write(buffer, 0, n);
                n = 0;
            }
            var line = buffer.AsSpan(n);
            e.frame.TryFormat(line, out int at, default, inv);
            line[at++] = (byte)' ';
            line[at++] = (byte)Code(e.kind);
            line[at++] = (byte)' ';
            // "R" keeps every bit of a float, so the events play back at the very points they came.
            if (HasPoint(e.kind))
            {
                e.x.TryFormat(line[at..], out int w, "R", inv);
                at += w;
                line[at++] = (byte)' ';
                e.y.TryFormat(line[at..], out w, "R", inv);
                at += w;
            }
            else
            {
                e.value.TryFormat(line[at..], out int w, "R", inv);
                at += w;
            }
            line[at++] = (byte)'\n';
            n += at;
        }
    }

    static char Code(ReplayEventKind kind)
    {
        foreach (var (k, c) in Codes) if (k == kind) return c;
        throw new ArgumentOutOfRangeException(nameof(kind));
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with the reason it cannot be played, for the player.</summary>
    public static Replay? Parse(ReadOnlySpan<byte> bytes, out string? refusal)
    {
        refusal = null;
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException) { refusal = "it is not a Plorbix replay (it is not text)"; return null; }
        var lines = text.Split('\n');
        var first = lines[0].TrimEnd('\r').Split(' ');
        if (first.Length != 2 || first[0] != Magic || !int.TryParse(first[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
        {
            refusal = "it is not a Plorbix replay";
            return null;
        }
        if (format is < OldestFormat or > FormatVersion)
        {
            refusal = format > FormatVersion
                ? $"it was recorded by a newer Plorbix (replay format {format}; this one reads formats {OldestFormat} to {FormatVersion})"
                : $"it was recorded by an older Plorbix (replay format {format}; this one reads formats {OldestFormat} to {FormatVersion})";
            return null;
        }
        if (lines.Length < 2)
        {
            refusal = "it is damaged: its header (line 2) cannot be read";
            return null;
        }
        // Every line the recorder writes ends with a line break: a file without one at its end was cut off.
        bool cut = !text.EndsWith('\n');
        var parts = new List<Replay>();
        Replay? part = null;
        int lastFrame = 0;
        for (int i = 1; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            // Only the very end may be empty: the final line break.
            if (line.Length == 0 && i == lines.Length - 1 && part is not null) break;
            if (part is null || line.StartsWith('{'))
            {
                // A header: the file's first part, or (from the format that has them) the next.
                // Only a game's first part can have begun as the lesson.
                if (Header(line) is not { } header || part is not null && (format < PartsFormat || header.lesson)
                    || header.lesson && format < LessonFormat)
                {
                    refusal = part is null ? "it is damaged: its header (line 2) cannot be read" : $"it is damaged at line {i + 1}";
                    return null;
                }
                if (header.game != AppVersion.Text)
                {
                    refusal = $"it was recorded by Plorbix {header.game}, and this is {AppVersion.Text}: the rules may differ, so it would not play back the same";
                    return null;
                }
                if (cut) break;
                parts.Add(part = new Replay { header = header });
                lastFrame = 0;
                continue;
            }
            if (Event(line) is not { } e || e.frame < lastFrame)
            {
                refusal = $"it is damaged at line {i + 1}";
                return null;
            }
            lastFrame = e.frame;
            part.events.Add(e);
        }
        if (cut || part is null)
        {
            refusal = $"it is damaged at line {lines.Length} (it was cut short)";
            return null;
        }
        parts.RemoveAt(parts.Count - 1);
        part.earlier.AddRange(parts);
        return part;
    }

    /// <summary>Reads a replay file; null with the reason when it cannot be played (the file itself is left as it is).</summary>
    public static Replay? Load(string path, out string? refusal)
    {
        try
        {
            var bytes = DataFile.Read(path, MaxBytes, out var problem);
            if (problem is not null) { refusal = $"it cannot be read: {problem}"; return null; }
            if (bytes is null) { refusal = "there is no such file"; return null; }
            return Parse(bytes, out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = "it cannot be read: " + LogText.Quote(e.Message);
            return null;
        }
    }

    static ReplayHeader? Header(string line)
    {
        try
        {
            var h = ReplayHeaderJson.Read(line);
            // Only the shapes a recording makes: anything else would play some other game.
            return h is { mode: "step" or "timer", game.Length: > 0, prefs: not null } && h.dt is > 0 and <= 1 && h.start >= 0
                && h.draws >= 0 && h.frames >= 0 ? h : null;
        }
        catch (JsonTextException) { return null; }
    }

    static bool HasPoint(ReplayEventKind k) => k is ReplayEventKind.Down or ReplayEventKind.Move or ReplayEventKind.Up or ReplayEventKind.Stick or ReplayEventKind.Cancel;

    static ReplayEvent? Event(string line)
    {
        var p = line.Split(' ');
        var inv = CultureInfo.InvariantCulture;
        if (p.Length < 3 || p[1].Length != 1 || !int.TryParse(p[0], NumberStyles.None, inv, out int frame)) return null;
        ReplayEventKind? kind = null;
        foreach (var (k, c) in Codes) if (c == p[1][0]) kind = k;
        if (kind is not { } kd) return null;
        static bool Num(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
        if (HasPoint(kd))
            return p.Length == 4 && Num(p[2], out float x) && Num(p[3], out float y) ? new ReplayEvent(frame, kd, x, y) : null;
        if (p.Length != 3 || !Num(p[2], out float v)) return null;
        if (kd == ReplayEventKind.Step && v is not (> 0 and <= 1)) return null;
        if (kd is ReplayEventKind.Advert or ReplayEventKind.Boost && v is not (0 or 1 or 2 or 3)) return null;
        if (kd is ReplayEventKind.Key or ReplayEventKind.KeyHeld or ReplayEventKind.KeyReleased
            && (v != MathF.Floor(v) || !Enum.IsDefined((Key)(int)v) || v == 0)) return null;
        if (kd is ReplayEventKind.Focus or ReplayEventKind.Minimise or ReplayEventKind.Pad && v is not (0 or 1)) return null;
        if (kd is ReplayEventKind.PadPress or ReplayEventKind.PadHeld or ReplayEventKind.PadReleased
            && (v != MathF.Floor(v) || !Enum.IsDefined((PadButton)(int)v) || v == 0)) return null;
        return new ReplayEvent(frame, kd, value: v);
    }
}

/// <summary>
/// The header's line, written and read with the engine's JSON writer and scanner as the runtime's
/// serializer wrote and read it (every member in its order, a null one as null, the lesson only when
/// set; read in any order, unknown ones skipped, the last of a repeated one kept, a value of the wrong
/// kind refused). Letters stand as they are, so a Russian name reads in a bug report. The preferences
/// are written as the JSON object they are, and read from an object or from the string of JSON that the
/// first format held.
/// </summary>
internal static class ReplayHeaderJson
{
    public static string Write(ReplayHeader h)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        var w = new JsonTextWriter(buffer, relaxed: true);
        w.WriteStartObject();
        w.WriteString("game", h.game);
        w.WriteNumber("seed", h.seed);
        w.WriteNumber("dt", h.dt);
        w.WriteString("mode", h.mode);
        w.WriteNumber("start", h.start);
        w.WriteNumber("skin", h.skin);
        w.WriteString("lang", h.lang);
        w.WritePropertyName("runSeed");
        if (h.runSeed is { } runSeed) w.WriteNumberValue(runSeed);
        else w.WriteNullValue();
        w.WritePropertyName("draws");
        w.WriteNumberValue(h.draws);
        w.WriteBoolean("testMode", h.testMode);
        w.WriteNumber("rowTime", h.rowTime);
        w.WriteNumber("rowMoves", h.rowMoves);
        w.WritePropertyName("prefs");
        if (h.prefs is null) w.WriteNullValue();
        else CopyObject(Encoding.UTF8.GetBytes(h.prefs), w);
        w.WriteString("date", h.date);
        w.WriteNumber("frames", h.frames);
        w.WriteNumber("score", h.score);
        w.WriteString("end", h.end);
        w.WriteString("fault", h.fault);
        if (h.lesson) w.WriteBoolean("lesson", true);
        w.WriteEndObject();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The preferences read and written again, token by token: they are checked to be one object, and stay
    /// on the header's one line however they were laid out (numbers as they stand).
    /// </summary>
    static void CopyObject(ReadOnlySpan<byte> json, JsonTextWriter w)
    {
        var r = new JsonScanner(json);
        if (!r.Read() || r.TokenType != JsonToken.StartObject) throw new JsonTextException("the preferences are not an object");
        w.WriteStartObject();
        int depth = 1;
        while (depth > 0 && r.Read())
        {
            switch (r.TokenType)
            {
                case JsonToken.StartObject: w.WriteStartObject(); depth++; break;
                case JsonToken.StartArray: w.WriteStartArray(); depth++; break;
                case JsonToken.EndObject: w.WriteEndObject(); depth--; break;
                case JsonToken.EndArray: w.WriteEndArray(); depth--; break;
                case JsonToken.PropertyName: w.WritePropertyName(r.GetString()); break;
                case JsonToken.String: w.WriteStringValue(r.GetString()); break;
                case JsonToken.Number: w.WriteNumberText(r.NumberText); break;
                case JsonToken.True: w.WriteBooleanValue(true); break;
                case JsonToken.False: w.WriteBooleanValue(false); break;
                case JsonToken.Null: w.WriteNullValue(); break;
            }
        }
        if (r.Read()) throw new JsonTextException("more after the preferences");
    }

    /// <summary>The header on a line; null for a JSON null. Throws <see cref="JsonTextException"/> when it is not one.</summary>
    public static ReplayHeader? Read(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        var r = new JsonScanner(bytes);
        if (!JsonRead.Object(ref r)) return null;
        var h = new ReplayHeader();
        string? game = h.game, mode = h.mode, lang = h.lang, prefs = h.prefs, date = h.date, end = h.end, fault = h.fault;
        int seed = h.seed, start = h.start, skin = h.skin, rowMoves = h.rowMoves, frames = h.frames, score = h.score;
        int? runSeed = h.runSeed;
        float dt = h.dt, rowTime = h.rowTime;
        long draws = h.draws;
        bool testMode = h.testMode, lesson = h.lesson;
        while (r.Read() && r.TokenType == JsonToken.PropertyName)
        {
            if (r.ValueTextEquals("game"u8)) game = JsonRead.String(ref r);
            else if (r.ValueTextEquals("seed"u8)) seed = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("dt"u8)) dt = JsonRead.Float(ref r);
            else if (r.ValueTextEquals("mode"u8)) mode = JsonRead.String(ref r);
            else if (r.ValueTextEquals("start"u8)) start = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("skin"u8)) skin = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("lang"u8)) lang = JsonRead.String(ref r);
            else if (r.ValueTextEquals("runSeed"u8)) runSeed = JsonRead.IntOrNull(ref r);
            else if (r.ValueTextEquals("draws"u8)) draws = JsonRead.Long(ref r);
            else if (r.ValueTextEquals("testMode"u8)) testMode = JsonRead.Bool(ref r);
            else if (r.ValueTextEquals("rowTime"u8)) rowTime = JsonRead.Float(ref r);
            else if (r.ValueTextEquals("rowMoves"u8)) rowMoves = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("prefs"u8)) prefs = Prefs(ref r, bytes);
            else if (r.ValueTextEquals("date"u8)) date = JsonRead.String(ref r);
            else if (r.ValueTextEquals("frames"u8)) frames = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("score"u8)) score = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("end"u8)) end = JsonRead.String(ref r);
            else if (r.ValueTextEquals("fault"u8)) fault = JsonRead.String(ref r);
            else if (r.ValueTextEquals("lesson"u8)) lesson = JsonRead.Bool(ref r);
            else JsonRead.Skip(ref r);
        }
        JsonRead.End(ref r);
        return new ReplayHeader
        {
            game = game!, seed = seed, dt = dt, mode = mode!, start = start, skin = skin, lang = lang!, runSeed = runSeed, draws = draws,
            testMode = testMode, rowTime = rowTime, rowMoves = rowMoves, prefs = prefs!, date = date!, frames = frames, score = score,
            end = end!, fault = fault, lesson = lesson,
        };
    }

    /// <summary>The preferences: an object's text as it stands in the line, or the string the first format held.</summary>
    static string? Prefs(ref JsonScanner r, byte[] line)
    {
        if (!r.Read()) throw new JsonTextException("cut short");
        if (r.TokenType is JsonToken.Null) return null;
        if (r.TokenType is JsonToken.String) return r.GetString();
        if (r.TokenType != JsonToken.StartObject) throw new JsonTextException("the preferences are not an object");
        int from = (int)r.TokenStartIndex;
        r.Skip();
        return Encoding.UTF8.GetString(line, from, (int)r.BytesConsumed - from);
    }
}

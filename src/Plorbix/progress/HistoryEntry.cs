using System.Buffers;
using System.Text;

namespace Plorbix.Progress;

/// <summary>One finished game as the history keeps it: one JSON object on one line of the history file.</summary>
public sealed record HistoryEntry
{
    /// <summary>When the game ended, UTC, round-trip form.</summary>
    public string date { get; init; } = "";
    /// <summary>"step" or "timer".</summary>
    public string mode { get; init; } = "";
    public int start { get; init; }
    public int score { get; init; }
    /// <summary>The best score as it stood when the game ended (this game's own score when it set a new one).</summary>
    public int best { get; init; }
    public int moves { get; init; }
    /// <summary>Seconds of play (the game on, not paused, not at an offer).</summary>
    public double seconds { get; init; }
    public bool continued { get; init; }
    /// <summary>The seed the run was started with, or none when it drew one from the clock.</summary>
    public int? seed { get; init; }
    public string version { get; init; } = "";
    /// <summary>"result" (the game was lost) or "abandoned" (a new game was started over it).</summary>
    public string end { get; init; } = "";
    /// <summary>The name of the game's replay in the replays folder (kept while it is among the last games or a best).</summary>
    public string? replay { get; init; }

    public const string ModeStep = "step", ModeTimer = "timer", EndResult = "result", EndAbandoned = "abandoned";

    public bool IsStep => mode == ModeStep;

    /// <summary>Only the shapes the game writes: a line edited into anything else is damage, not a game.</summary>
    internal bool Plausible =>
        mode is ModeStep or ModeTimer && end is EndResult or EndAbandoned && score >= 0 && best >= 0 && moves >= 0
        && start >= 0 && double.IsFinite(seconds) && seconds >= 0;
}

/// <summary>
/// The history line, written and read with the engine's JSON writer and scanner: the very text the
/// runtime's serializer wrote (the members in their order, a null one left out) and read (in any order,
/// unknown ones skipped, the last of a repeated one kept, a value of the wrong kind refused). That
/// library was used only here and by the replay header once the game's own files left it, and its first
/// use cost a game megabytes when the first game ended.
/// </summary>
internal static class HistoryJson
{
    public static string Write(HistoryEntry e)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var w = new JsonTextWriter(buffer);
        w.WriteStartObject();
        if (e.date is { } date) w.WriteString("date", date);
        if (e.mode is { } mode) w.WriteString("mode", mode);
        w.WriteNumber("start", e.start);
        w.WriteNumber("score", e.score);
        w.WriteNumber("best", e.best);
        w.WriteNumber("moves", e.moves);
        w.WritePropertyName("seconds");
        w.WriteNumberValue(e.seconds);
        w.WriteBoolean("continued", e.continued);
        if (e.seed is { } seed) w.WriteNumber("seed", seed);
        if (e.version is { } version) w.WriteString("version", version);
        if (e.end is { } end) w.WriteString("end", end);
        if (e.replay is { } replay) w.WriteString("replay", replay);
        w.WriteEndObject();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The entry on a line; null for a JSON null. Throws <see cref="JsonTextException"/> when it is not one.</summary>
    public static HistoryEntry? Read(ReadOnlySpan<byte> line)
    {
        var r = new JsonScanner(line);
        if (!JsonRead.Object(ref r)) return null;
        var e = new HistoryEntry();
        string? date = e.date, mode = e.mode, version = e.version, end = e.end, replay = e.replay;
        int start = e.start, score = e.score, best = e.best, moves = e.moves;
        int? seed = e.seed;
        double seconds = e.seconds;
        bool continued = e.continued;
        while (r.Read() && r.TokenType == JsonToken.PropertyName)
        {
            if (r.ValueTextEquals("date"u8)) date = JsonRead.String(ref r);
            else if (r.ValueTextEquals("mode"u8)) mode = JsonRead.String(ref r);
            else if (r.ValueTextEquals("start"u8)) start = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("score"u8)) score = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("best"u8)) best = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("moves"u8)) moves = JsonRead.Int(ref r);
            else if (r.ValueTextEquals("seconds"u8)) seconds = JsonRead.Double(ref r);
            else if (r.ValueTextEquals("continued"u8)) continued = JsonRead.Bool(ref r);
            else if (r.ValueTextEquals("seed"u8)) seed = JsonRead.IntOrNull(ref r);
            else if (r.ValueTextEquals("version"u8)) version = JsonRead.String(ref r);
            else if (r.ValueTextEquals("end"u8)) end = JsonRead.String(ref r);
            else if (r.ValueTextEquals("replay"u8)) replay = JsonRead.String(ref r);
            else JsonRead.Skip(ref r);
        }
        JsonRead.End(ref r);
        return new HistoryEntry
        {
            date = date!, mode = mode!, start = start, score = score, best = best, moves = moves, seconds = seconds,
            continued = continued, seed = seed, version = version!, end = end!, replay = replay,
        };
    }
}

using System.Text;
using System.Text.Json;

namespace Plorbix.Progress;

/// <summary>
/// The history of finished games, "history.jsonl" in the data folder: one line per game, only ever
/// appended to. Past <see cref="Limit"/> bytes it turns over into "history.jsonl.1" (the older games
/// there dropped), so it keeps the last thousand games or more and never grows without end. A line cut
/// by a crash is skipped; a file damaged otherwise is set aside, logged, and its good games carried on
/// into a fresh file, so a damaged history never stops the game and loses nothing that could be read.
/// </summary>
public static class GameHistory
{
    public const string FileName = "history.jsonl";
    public const long Limit = 256 << 10;

    public static string PathNow => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>True when this run may write in the data folder (it holds it, and can write it).</summary>
    static bool CanWrite => !DataFolder.InUseElsewhere && !DataFolder.CannotWrite;

    /// <summary>The game appended last in this run (also one a replay played back, which is not written).</summary>
    public static HistoryEntry? Last { get; private set; }

    static GameHistory() => ProcessState.Register(static () => Last = null);

    /// <summary>Appends one game. Failures are logged, never thrown: the history never breaks a game.</summary>
    public static void Append(HistoryEntry entry)
    {
        Last = entry;
        // A game played back is the player's own game again, already in the history.
        if (!CanWrite || ReplayPlayback.Active) return;
        var path = PathNow;
        try
        {
            // Read first: damage is set aside now, and a line cut by a crash is closed before the new one.
            var state = ReadFile(path, repair: true);
            var line = HistoryJson.Write(entry);
            var bytes = Encoding.UTF8.GetBytes((state.endsOpen ? "\n" : "") + line + "\n");
            using var file = new AppendOnlyFile(path, Limit);
            if (file.Note is { } note) Log.Warning("History: " + note);
            file.Append(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("History: the game was not written (" + LogText.Quote(e.Message) + ")");
        }
    }

    /// <summary>Every game kept, oldest first. A damaged file is set aside (when this run may write) and what it held that can be read is kept.</summary>
    public static List<HistoryEntry> ReadAll()
    {
        var path = PathNow;
        var all = new List<HistoryEntry>();
        all.AddRange(ReadFile(path + ".1", CanWrite).entries);
        all.AddRange(ReadFile(path, CanWrite).entries);
        return all;
    }

    readonly record struct FileState(List<HistoryEntry> entries, bool endsOpen);

    static FileState ReadFile(string path, bool repair)
    {
        var entries = new List<HistoryEntry>();
        byte[]? bytes;
        try
        {
            // Twice the limit: a file turns over past the limit, so a longer one is not the game's.
            bytes = DataFile.Read(path, 2 * Limit, out var problem);
            if (problem is not null)
            {
                SetAside(path, problem, entries, repair);
                return new(entries, false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"History {path} cannot be read ({LogText.Quote(e.Message)}): the games in it are not shown");
            return new(entries, false);
        }
        if (bytes is null || bytes.Length == 0) return new(entries, false);

        var good = new List<ReadOnlyMemory<byte>>();
        int damaged = 0;
        bool cutAtEnd = false;
        string? firstDamage = null;
        ReadOnlyMemory<byte> span = bytes;
        int lineNo = 0;
        while (span.Length > 0)
        {
            lineNo++;
            int nl = span.Span.IndexOf((byte)'\n');
            var line = nl < 0 ? span : span[..nl];
            span = nl < 0 ? ReadOnlyMemory<byte>.Empty : span[(nl + 1)..];
            var trimmed = line.Span.Trim(" \t\r"u8);
            if (trimmed.IsEmpty) continue;
            if (Parse(trimmed) is { } entry)
            {
                entries.Add(entry);
                good.Add(line);
            }
            // A crash's cut line: the next game starts on a line of its own and leaves it behind, said once (when it is the last).
            else if (IsCut(trimmed)) cutAtEnd = span.Span.Trim(" \t\r\n"u8).IsEmpty;
            else
            {
                damaged++;
                firstDamage ??= $"line {lineNo}";
            }
        }
        if (cutAtEnd) Log.Info($"History {path}: its last line was cut short (a crash while writing) and is skipped");
        if (damaged > 0)
        {
            SetAside(path, $"{damaged} line(s) are not games, the first at {firstDamage}", entries, repair, good);
            return new(entries, false);
        }
        return new(entries, bytes[^1] != (byte)'\n');
    }

    /// <summary>Moves a damaged file aside and starts a fresh one with the games it still held.</summary>
    static void SetAside(string path, string why, List<HistoryEntry> entries, bool repair, List<ReadOnlyMemory<byte>>? good = null)
    {
        if (!repair)
        {
            Log.Warning($"History {path} is damaged ({why}): {entries.Count} game(s) read from it");
            return;
        }
        string aside;
        try { aside = DataFile.SetAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"History {path} is damaged ({why}) and cannot be moved aside ({LogText.Quote(e.Message)}): {entries.Count} game(s) read from it");
            return;
        }
        Log.Warning($"History {path} is damaged ({why}): kept as {aside}; the {entries.Count} game(s) it held go on in a fresh file");
        if (good is null || good.Count == 0) return;
        using var ms = new MemoryStream();
        foreach (var line in good)
        {
            ms.Write(line.Span);
            ms.WriteByte((byte)'\n');
        }
        try
        {
            using var file = new AppendOnlyFile(path, long.MaxValue);
            file.Append(ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"History {path}: the games kept in {aside} could not be written again ({LogText.Quote(e.Message)})");
        }
    }

    static HistoryEntry? Parse(ReadOnlySpan<byte> line)
    {
        if (line[0] != (byte)'{') return null;
        try
        {
            var e = HistoryJson.Read(line);
            return e is { Plausible: true } ? e : null;
        }
        catch (JsonTextException) { return null; }
    }

    /// <summary>True when the line is the start of a record whose end never reached the disk.</summary>
    static bool IsCut(ReadOnlySpan<byte> line)
    {
        if (line[0] != (byte)'{') return false;
        var reader = new Utf8JsonReader(line, isFinalBlock: false, default);
        try
        {
            while (reader.Read()) { }
            // Ran out of text inside the object: cut. A whole object would have parsed (or be damage).
            return reader.CurrentDepth > 0 || reader.TokenType == JsonTokenType.PropertyName;
        }
        catch (JsonException) { return false; }
    }
}

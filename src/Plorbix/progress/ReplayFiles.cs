using System.Globalization;

namespace Plorbix.Progress;

/// <summary>
/// The replays kept in the data folder's "replays" folder: the last <see cref="KeepLast"/> games and the best
/// of each mode. A file's name tells when the game began, its mode and its score, so keeping and finding
/// them reads no file: "20261225-181502-123-step-4520.replay".
/// </summary>
public static class ReplayFiles
{
    public const string FolderName = "replays", Extension = ".replay";
    public const int KeepLast = 20;
    /// <summary>
    /// Kept beside the saved game: the name of the replay of its parts so far, so the part played after it is
    /// continued (at a later launch, or from the menu) is joined to them.
    /// </summary>
    public const string SavedGameKey = "saveReplay";

    public static string Folder => Path.Combine(DataFolder.Path, FolderName);

    /// <summary>True when this run may write in the data folder (it holds it, and can write it).</summary>
    public static bool CanWrite => !DataFolder.InUseElsewhere && !DataFolder.CannotWrite;

    public static string NameFor(DateTime start, string mode, int score) =>
        start.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-" + mode + "-" + score.ToString(CultureInfo.InvariantCulture) + Extension;

    /// <summary>What a kept file's name tells; false for a name the game did not give.</summary>
    public static bool TryRead(string fileName, out string stamp, out string mode, out int score)
    {
        stamp = mode = "";
        score = 0;
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal)) return false;
        var parts = fileName[..^Extension.Length].Split('-');
        // A second game under the same name gets "-2", "-3"… after its score.
        if (parts.Length is not (5 or 6) || parts[0].Length != 8 || parts[1].Length != 6 || parts[2].Length != 3) return false;
        if (parts[3] is not (HistoryEntry.ModeStep or HistoryEntry.ModeTimer)) return false;
        if (!int.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out score)) return false;
        stamp = parts[0] + parts[1] + parts[2];
        mode = parts[3];
        return true;
    }

    /// <summary>
    /// Writes the replay whole or not at all under <paramref name="name"/> (or a free name next to it) and lets
    /// go of those no longer kept. The path it was written to, or null (logged) when it could not be.
    /// </summary>
    public static string? Keep(Replay replay, string name)
    {
        if (!CanWrite) return null;
        var dir = Folder;
        try
        {
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, name);
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, name[..^Extension.Length] + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension);
            AtomicFile.Write(path, replay.WriteTo, durable: false);
            Prune(dir);
            return path;
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Log.Warning("Replay: the game was not kept (" + LogText.Quote(e.Message) + ")");
            return null;
        }
    }

    /// <summary>Writes the replay whole over the one kept at <paramref name="path"/>; a failure is logged and leaves that one.</summary>
    public static void Replace(Replay replay, string path)
    {
        if (!CanWrite) return;
        try { AtomicFile.Write(path, replay.WriteTo, durable: false); }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Log.Warning("Replay: the game's end was not kept (" + LogText.Quote(e.Message) + ")");
        }
    }

    /// <summary>Whether <paramref name="name"/> is a name the game gives a kept replay, and no path (the preferences naming one can be edited by anyone).</summary>
    public static bool IsKeptName(string name) => Path.GetFileName(name) == name && TryRead(name, out _, out _, out _);

    /// <summary>Lets go of a kept replay by its name (one joined into a longer one); a failure is logged.</summary>
    public static void Remove(string name)
    {
        try { File.Delete(Path.Combine(Folder, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay: {name} could not be let go ({LogText.Quote(e.Message)})");
        }
    }

    /// <summary>The kept replays, oldest first, with what their names tell.</summary>
    public static List<(string path, string mode, int score)> List(string? dir = null)
    {
        dir ??= Folder;
        var found = new List<(string stamp, string path, string mode, int score)>();
        if (!Directory.Exists(dir)) return new();
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "*" + Extension))
                if (TryRead(Path.GetFileName(f), out var stamp, out var mode, out int score)) found.Add((stamp, f, mode, score));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Replay: the kept games cannot be listed (" + LogText.Quote(e.Message) + ")");
        }
        found.Sort(static (a, b) => string.CompareOrdinal(a.stamp, b.stamp) is var c && c != 0 ? c : string.CompareOrdinal(a.path, b.path));
        return found.ConvertAll(static x => (x.path, x.mode, x.score));
    }

    /// <summary>The kept replay of the best game of <paramref name="mode"/> (the first to reach that score), or none.</summary>
    public static string? Best(string mode, string? dir = null)
    {
        string? best = null;
        int top = -1;
        foreach (var (path, m, score) in List(dir))
            if (m == mode && score > top) (best, top) = (path, score);
        return best;
    }

    /// <summary>Deletes every kept replay that is neither among the last <see cref="KeepLast"/> nor the best of its mode.</summary>
    public static void Prune(string dir)
    {
        var all = List(dir);
        var keep = new HashSet<string>();
        for (int i = Math.Max(0, all.Count - KeepLast); i < all.Count; i++) keep.Add(all[i].path);
        foreach (var mode in new[] { HistoryEntry.ModeStep, HistoryEntry.ModeTimer })
            if (Best(mode, dir) is { } best) keep.Add(best);
        foreach (var (path, _, _) in all)
        {
            if (keep.Contains(path)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Replay: {Path.GetFileName(path)} could not be let go ({LogText.Quote(e.Message)})");
            }
        }
    }
}

namespace Plorbix.Engine;

/// <summary>The per-user data folder, or the one given with --data-dir.</summary>
public static class DataFolder
{
    static string? path;

    static DataFolder() => ProcessState.Register(static () => { InUseElsewhere = false; CannotWrite = false; TakenOver = null; });

    /// <summary>True when this run reads a folder it cannot write (a read-only home): nothing is saved.</summary>
    public static bool CannotWrite { get; internal set; }

    /// <summary>
    /// Raised once when the other game has ended and this run holds the folder: the preferences have been
    /// read again and merged, with the keys whose values are no longer this run's, for the holders of copies.
    /// </summary>
    public static event Action<IReadOnlyCollection<string>>? TakenOver;

    internal static void RaiseTakenOver(IReadOnlyCollection<string> changed) => TakenOver?.Invoke(changed);

    /// <summary>
    /// True when another running game holds this folder: this run then reads it and writes none of
    /// its settings or its saved game, so neither undoes the other's.
    /// </summary>
    public static bool InUseElsewhere { get; internal set; }

    public static string Default =>
        System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Plorbix");

    /// <summary>
    /// The per-user folder when it can be used; otherwise one under the temporary folder, with the
    /// reason (a home folder that is read-only, or an XDG_DATA_HOME naming a file, is no reason not to play).
    /// </summary>
    public static (string path, string? fallbackReason) ChooseDefault()
    {
        string? why;
        try
        {
            var d = Default;
            why = Problem(d);
            if (why is null) return (d, null);
            // A folder that can be read but not written still holds the player's best and settings: it is
            // played from, saving nothing (the host is told so), rather than swapped for an empty one.
            if (ReadOnlyReason(d) is not null) return (d, null);
            why = $"{LogText.Quote(d)}: {why}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            why = LogText.Quote(e.Message);
        }
        var user = new string(Environment.UserName.Where(char.IsAsciiLetterOrDigit).ToArray());
        return (System.IO.Path.Combine(System.IO.Path.GetTempPath(), "Plorbix-" + (user.Length > 0 ? user : "player")), why);
    }

    /// <summary>Why the game cannot keep its data in <paramref name="dir"/>, or null when it can.</summary>
    public static string? Problem(string dir)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "it is not a usable path (" + LogText.Quote(e.Message) + ")";
        }
        if (File.Exists(full)) return "it is a file, not a folder";
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "the folder cannot be made (" + LogText.Quote(e.Message) + ")";
        }
        return WriteProblem(full);
    }

    /// <summary>Why <paramref name="dir"/> can be read but not written, or null (it can be written, or not read at all).</summary>
    public static string? ReadOnlyReason(string dir)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(dir);
            if (!Directory.Exists(full)) return null;
            using (var e = Directory.EnumerateFileSystemEntries(full).GetEnumerator()) e.MoveNext();
            return WriteProblem(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    static string? WriteProblem(string full)
    {
        // Permissions, a read-only mount and names too long for the file system all show only here.
        var probe = System.IO.Path.Combine(full, $".plorbix-write-test-{Environment.ProcessId:x}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return "files cannot be written in it (" + LogText.Quote(e.Message) + ")";
        }
        return null;
    }

    public static string Path
    {
        get
        {
            path ??= Default;
            Directory.CreateDirectory(path);
            return path;
        }
    }

    public static void Use(string dir) => path = System.IO.Path.GetFullPath(dir);
}

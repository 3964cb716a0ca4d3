namespace Plorbix.Engine;

/// <summary>
/// Writes a whole file or nothing: the bytes go to a temporary file beside the target, made new under a
/// name of this write's own, flushed to the disk, then renamed over the target. A kill or a power cut
/// leaves the old file or the new one, never a torn one; a failure leaves the old file and no temporary.
/// </summary>
public static class AtomicFile
{
    /// <summary>The exceptions a write to the disk can end with (full disk, no permission, a bad name).</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    static readonly Func<string, Stream> CreateNew = static p => new FileStream(p, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>Puts <paramref name="bytes"/> at <paramref name="path"/>, replacing what was there.</summary>
    /// <param name="durable">waits until the disk has the bytes (not only the system's cache) before the rename</param>
    /// <param name="createFile">opens the new temporary file; the tests put a full disk behind it</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable = true, Func<string, Stream>? createFile = null) =>
        Commit(path, bytes, static (fs, b) => fs.Write(b), durable, overwrite: true, createFile);

    /// <summary>Puts what <paramref name="write"/> writes at <paramref name="path"/>, replacing what was there.</summary>
    public static void Write(string path, Action<Stream> write, bool durable = true) =>
        Commit(path, write, static (fs, w) => w(fs), durable, overwrite: true);

    /// <summary>Copies a file to a name that must not exist yet; it appears whole or not at all.</summary>
    public static void CopyNew(string from, string to)
    {
        using var src = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read);
        Commit(to, src, static (fs, s) => s.CopyTo(fs), durable: true, overwrite: false);
    }

    delegate void Fill<T>(Stream to, T state) where T : allows ref struct;

    static void Commit<T>(string path, T state, Fill<T> fill, bool durable, bool overwrite, Func<string, Stream>? createFile = null)
        where T : allows ref struct
    {
        var tmp = TempName(path);
        // Only a temporary this write made is removed: a name someone else holds is never touched.
        bool made = false;
        try
        {
            using (var fs = (createFile ?? CreateNew)(tmp))
            {
                made = true;
                fill(fs, state);
                if (durable && fs is FileStream file) file.Flush(flushToDisk: true);
                else fs.Flush();
            }
            File.Move(tmp, path, overwrite);
        }
        catch
        {
            if (made) TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// "target.&lt;pid&gt;-&lt;random&gt;.tmp": whatever already stands beside the target (a leftover, a pipe
    /// someone put there) is never opened, as the file is made new under a name nobody else uses.
    /// </summary>
    public static string TempName(string path) => $"{path}.{Environment.ProcessId:x}-{Random.Shared.Next():x8}.tmp";

    /// <summary>True when <paramref name="file"/> is a temporary of a write to <paramref name="path"/> (or the plain ".tmp" of older builds).</summary>
    public static bool IsTempOf(string path, string file)
    {
        var name = Path.GetFileName(path);
        var other = Path.GetFileName(file);
        if (!other.StartsWith(name, StringComparison.Ordinal)) return false;
        var rest = other.AsSpan(name.Length);
        if (rest.SequenceEqual(".tmp")) return true;
        if (rest.Length <= 5 || rest[0] != '.' || !rest.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        foreach (var c in rest[1..^4])
            if (!char.IsAsciiHexDigit(c) && c != '-') return false;
        return true;
    }

    static void TryDelete(string p)
    {
        try { File.Delete(p); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

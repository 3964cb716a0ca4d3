namespace Plorbix;

/// <summary>Writes and copies files whole or not at all: a failure leaves no half-written file behind.</summary>
public static class SafeFile
{
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;

    /// <summary>Writes the bytes beside the target, then moves them over it.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TempBeside(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Copies a file to a name that must not exist yet.</summary>
    public static void CopyNew(string from, string to)
    {
        var tmp = TempBeside(to);
        try
        {
            File.Copy(from, tmp, overwrite: false);
            File.Move(tmp, to, overwrite: false);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// A name of this write's own: whatever already stands beside the target (a leftover, a pipe someone
    /// put there) is never opened, and a new file is made.
    /// </summary>
    static string TempBeside(string path) => $"{path}.{Environment.ProcessId:x}-{Random.Shared.Next():x8}.tmp";

    static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

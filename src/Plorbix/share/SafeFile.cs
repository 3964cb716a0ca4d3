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
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write))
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
        var tmp = to + ".tmp";
        try
        {
            File.Copy(from, tmp, overwrite: true);
            File.Move(tmp, to, overwrite: false);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

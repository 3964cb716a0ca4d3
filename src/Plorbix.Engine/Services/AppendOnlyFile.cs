using Microsoft.Win32.SafeHandles;

namespace Plorbix.Engine;

/// <summary>
/// A file that only ever grows by whole lines (the log, analytics): each line is one append, so two games
/// on one folder never write over each other's lines. Past <see cref="Limit"/> bytes the file becomes
/// "NAME.1" (replacing the older one) and a new one starts, so it never grows without end.
/// </summary>
public sealed class AppendOnlyFile : IDisposable
{
    public const long DefaultLimit = 1L << 20;
    readonly string path;
    public readonly long Limit;
    SafeFileHandle? handle;

    /// <summary>What stood in the way when it was opened, for a log line: set aside, or not usable at all.</summary>
    public string? Note { get; private set; }

    public AppendOnlyFile(string path, long limit = DefaultLimit)
    {
        this.path = path;
        Limit = limit;
        Open();
    }

    public bool IsOpen => handle is not null;

    void Open()
    {
        var (h, problem) = DataFile.OpenAppend(path);
        if (h is null && problem is not null && DataFile.NotRegular(path) is { } why)
        {
            // Something no game wrote stands there: it goes aside, never opened, and a fresh file starts.
            try
            {
                var aside = DataFile.SetAside(path);
                Note = $"{path} was not a file the game can write ({why}): kept as {aside}";
                (h, problem) = DataFile.OpenAppend(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"{why}, and it cannot be moved aside ({e.Message})";
            }
        }
        handle = h;
        if (h is null) Note = $"{path} cannot be written: {problem}";
    }

    /// <summary>Appends the bytes in one write; safe from any thread (the log is written from several).</summary>
    /// <exception cref="IOException">the write failed (a full disk)</exception>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        // One writer at a time in this process: a turn-over replaces the handle another write is using.
        lock (sync)
        {
            if (handle is null) throw new IOException(Note);
            long length = RandomAccess.GetLength(handle);
            if (length > 0 && length + bytes.Length > Limit)
            {
                Rotate();
                if (handle is null) throw new IOException(Note);
            }
            // With O_APPEND the offset is not used: the system writes at the end.
            RandomAccess.Write(handle, bytes, OperatingSystem.IsLinux() ? 0 : RandomAccess.GetLength(handle));
        }
    }

    readonly object sync = new();

    void Rotate()
    {
        var old = handle!;
        // Another game on the folder may be turning this same file over: the lock on it lets one do so, and
        // the other then finds it moved already and only opens the new file. Without the lock, both could
        // pass the check, and the second would move the first one's new file over the older one.
        bool locked = DataFile.Lock(old);
        try
        {
            if (DataFile.StillAt(old, path)) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        finally { if (locked) DataFile.Unlock(old); }
        old.Dispose();
        handle = null;
        Open();
    }

    public void Dispose()
    {
        lock (sync)
        {
            handle?.Dispose();
            handle = null;
        }
    }
}

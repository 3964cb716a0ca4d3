namespace Plorbix.Engine;

/// <summary>
/// One writer per data folder: the first game to start holds "plorbix.lock" open and locked until it
/// ends (a crash lets it go with the process). A second game finds it held and runs without writing.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "plorbix.lock";
    readonly FileStream? file;

    DataFolderLock(FileStream? file, string? why) => (this.file, Why) = (file, why);

    /// <summary>True when this run holds the folder.</summary>
    public bool Held => file is not null;

    /// <summary>When not held: why not, for the log.</summary>
    public string? Why { get; }

    /// <summary>A lock this run does not even try to take (its folder cannot be written).</summary>
    public static DataFolderLock NotTaken(string why) => new(null, why);

    public static DataFolderLock Take(string dir)
    {
        var path = Path.Combine(dir, FileName);
        // A pipe or a folder in its place would hold the open, or read as a running game: it goes aside first.
        if (DataFile.NotRegular(path) is { } why)
        {
            try { Log.Warning($"The lock file {path} was not a file ({why}): kept as {DataFile.SetAside(path)}"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new DataFolderLock(null, $"its lock file is not a file ({why}) and cannot be moved aside ({LogText.Quote(e.Message)})");
            }
        }
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            catch (IOException) { } // the number is for people; the lock is what counts
            return new DataFolderLock(fs, null);
        }
        catch (IOException)
        {
            return new DataFolderLock(null, "another game is running with this data folder");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolderLock(null, $"its lock file cannot be opened ({LogText.Quote(e.Message)})");
        }
    }

    public void Dispose() => file?.Dispose();
}

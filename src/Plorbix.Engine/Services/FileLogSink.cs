namespace Plorbix.Engine;

/// <summary>
/// Console plus a log file in the data folder, each line appended whole as it is written so a crash keeps
/// it and a second game's lines never overwrite the first one's; past a size it turns over to "NAME.1".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly AppendOnlyFile? file;
    readonly bool echo;

    public FileLogSink(string path, bool echoToConsole = true, long limit = AppendOnlyFile.DefaultLimit)
    {
        echo = echoToConsole;
        var f = new AppendOnlyFile(path, limit);
        if (f.IsOpen) file = f;
        if (f.Note is { } note)
        {
            if (file is null) Console.Error.WriteLine($"[Warning] log file unavailable: {note}");
            else Write(LogLevel.Warning, "Log: " + note);
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}\n";
        if (echo) (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine($"[{level}] {message}");
        try { file?.Append(System.Text.Encoding.UTF8.GetBytes(line)); } catch (IOException) { }
    }

    public void Dispose() => file?.Dispose();
}

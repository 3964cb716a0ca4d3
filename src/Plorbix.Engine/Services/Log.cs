namespace Plorbix.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink { void Write(LogLevel level, string message); }

/// <summary>The game's log: three levels, to every installed sink.</summary>
public static class Log
{
    static ILogSink sink = new ConsoleLogSink();
    static Log() => ProcessState.Register(() => sink = new ConsoleLogSink());

    public static void Use(ILogSink s) => sink = s;
    public static ILogSink Sink => sink;

    public static void Info(string m) => sink.Write(LogLevel.Info, m);
    public static void Warning(string m) => sink.Write(LogLevel.Warning, m);
    public static void Error(string m) => sink.Write(LogLevel.Error, m);
}

/// <summary>Text from outside the game (files, records, paths) in a log line: its start only, never all of it.</summary>
public static class LogText
{
    public const int DefaultQuote = 200;

    /// <summary>The first <paramref name="max"/> characters, with how long the whole was when cut.</summary>
    public static string Quote(string? s, int max = DefaultQuote)
    {
        if (s is null) return "";
        if (s.Length <= max) return s;
        // Never split a surrogate pair: half a character would make the log line itself invalid text.
        int cut = char.IsHighSurrogate(s[max - 1]) ? max - 1 : max;
        return $"{s[..cut]}… ({s.Length} characters)";
    }
}

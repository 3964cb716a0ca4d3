using System.Diagnostics;
using System.Globalization;

namespace Plorbix.Platform;

/// <summary>The phone's vibrator; on the desktop a short shake of the game view.</summary>
public static class Vibrator
{
    static double shakeUntil;
    static float shakeStrength;
    /// <summary>Told of every vibration; the headless host records them.</summary>
    public static Action<int>? vibrated;

    static Vibrator() => ProcessState.Register(() => { vibrated = null; shakeUntil = 0; });

    public static void Vibrate(int milliseconds)
    {
        vibrated?.Invoke(milliseconds);
        shakeUntil = Time.unscaledTimeAsDouble + Math.Clamp(milliseconds, 10, 500) / 1000.0 * 3;
        shakeStrength = Math.Clamp(milliseconds / 4f, 3f, 12f);
    }

    /// <summary>The view's offset now, in canvas units; zero when no shake runs.</summary>
    public static System.Numerics.Vector2 ShakeOffset
    {
        get
        {
            double left = shakeUntil - Time.unscaledTimeAsDouble;
            if (left <= 0) return default;
            float k = (float)Math.Min(1, left * 8) * shakeStrength;
            double t = Time.unscaledTimeAsDouble * 90;
            return new((float)Math.Sin(t) * k, (float)Math.Cos(t * 1.3) * k * 0.5f);
        }
    }
}

public interface ILinkOpener { void Open(string url); }

/// <summary>Opens http and https links in the system's browser, passed as one argument, never through a shell.</summary>
public static class LinkOpener
{
    static ILinkOpener current = new SystemLinkOpener();
    static LinkOpener() => ProcessState.Register(() => { current = new SystemLinkOpener(); failures.Clear(); });
    public static void Use(ILinkOpener o) => current = o;

    public static bool IsSafe(string? url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public static bool Open(string url)
    {
        if (!IsSafe(url, out var uri)) { Log.Warning($"Link refused (only http and https open): {LogText.Quote(url)}"); return false; }
        current.Open(uri!.AbsoluteUri);
        return true;
    }

    // An opener learns of a failure late (the browser launcher exits with an error), possibly on another
    // thread; the game takes the failures on its own thread, once a frame.
    static readonly System.Collections.Concurrent.ConcurrentQueue<(string url, string? why)> failures = new();

    /// <summary>Tells the game that <paramref name="url"/> could not be opened, and why when known; safe from any thread.</summary>
    public static void Failed(string url, string? why = null) => failures.Enqueue((url, why));

    /// <summary>The next address that could not be opened, oldest first.</summary>
    public static bool TakeFailure(out string url) => TakeFailure(out url, out _);

    /// <summary>The next address that could not be opened and why (null when the opener did not say).</summary>
    public static bool TakeFailure(out string url, out string? why)
    {
        bool any = failures.TryDequeue(out var f);
        (url, why) = (f.url, f.why);
        return any;
    }
}

public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) { psi = new ProcessStartInfo("rundll32"); psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi = new ProcessStartInfo("open");
            else psi = new ProcessStartInfo("xdg-open");
            psi.ArgumentList.Add(url);
            psi.UseShellExecute = false;
            var p = Process.Start(psi);
            if (p is null) { LinkOpener.Failed(url, $"{psi.FileName} did not start"); return; }
            // The launcher says by its exit code whether a browser took the link (xdg-open: 0, or 3 and 4
            // for no handler and a failed one); a launcher that stays running has handed it on.
            Task.Run(() =>
            {
                using (p)
                {
                    if (p.WaitForExit(TimeSpan.FromMinutes(1)) && p.ExitCode != 0 && !OperatingSystem.IsWindows())
                        LinkOpener.Failed(url, $"{psi.FileName} exited with status {p.ExitCode}");
                }
            });
        }
        // Said once, with the address, where the game takes the failure.
        catch (Exception e) { LinkOpener.Failed(url, e.Message); }
    }
}

public interface IClipboard { void SetText(string text); }

/// <summary>The system clipboard; without a window it keeps the text to itself.</summary>
public static class Clipboard
{
    sealed class Kept : IClipboard { public void SetText(string text) => Clipboard.last = text; }
    static IClipboard current = new Kept();
    static Clipboard() => ProcessState.Register(() => { current = new Kept(); last = null; });
    /// <summary>What the game last put there.</summary>
    public static string? last { get; private set; }
    public static void Use(IClipboard c) => current = c;

    public static void SetText(string text)
    {
        last = text;
        try { current.SetText(text); }
        catch (Exception e) { Log.Warning($"Clipboard not set: {e.Message}"); }
    }
}


/// <summary>The device's language: "ru", "en" and so on; --lang overrides.</summary>
public static class SystemLanguage
{
    static string? forced;
    static SystemLanguage() => ProcessState.Register(() => forced = null);
    public static void Force(string? lang) => forced = lang;
    public static string Current => forced ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
}

/// <summary>The screen-sleep timeout: -1 never sleeps, -2 follows the system's own setting.</summary>
public static class ScreenSleep
{
    public const int NeverSleep = -1, SystemSetting = -2;
    public static int timeout { get; private set; } = SystemSetting;
    static ScreenSleep() => ProcessState.Register(() => { timeout = SystemSetting; lastApplied = null; });
    public static Action<int>? applied;
    static int? lastApplied;

    /// <summary>Sets the timeout; the device hears of it only when it changes (every start scene sets it again).</summary>
    public static void Set(int value)
    {
        timeout = value;
        if (lastApplied == value) return;
        lastApplied = value;
        applied?.Invoke(value);
    }
}

public interface IScreenCapture
{
    /// <summary>The whole frame buffer as a PNG file at an absolute path.</summary>
    bool CaptureScreenshot(string absolutePath);
    /// <summary>The game's screen (the canvas area of the frame buffer) in pixels.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>Copies a rectangle of the game's screen (x, y from its bottom-left) into the picture at (dx, dy).</summary>
    bool ReadPixels(int x, int y, int w, int h, Texture into, int dx, int dy);
}

/// <summary>Pictures of the screen: the frame buffer as PNG, or pixels of the game's screen into a texture.</summary>
public static class ScreenCapture
{
    static IScreenCapture? current;
    static ScreenCapture() => ProcessState.Register(() => current = null);
    public static void Use(IScreenCapture? c) => current = c;

    public static bool CaptureScreenshot(string path)
    {
        if (!Path.IsPathRooted(path)) path = Path.GetFullPath(path);
        if (current is null) { Log.Warning("No screen to capture"); return false; }
        return current.CaptureScreenshot(path);
    }

    internal static bool ReadPixels(int x, int y, int w, int h, Texture into, int dx, int dy)
    {
        if (current is null) { Log.Warning("No screen to capture"); return false; }
        if (x < 0 || y < 0 || x + w > current.Width || y + h > current.Height)
        {
            Log.Warning($"Screen read {w}×{h} at ({x}, {y}) leaves the {current.Width}×{current.Height} screen");
            return false;
        }
        return current.ReadPixels(x, y, w, h, into, dx, dy);
    }

    internal static int Width => current?.Width ?? 0;
    internal static int Height => current?.Height ?? 0;
}

/// <summary>The game's screen in pixels: the part of the window the canvas fills, bars excluded.</summary>
public static class Screen
{
    public static int width => ScreenCapture.Width;
    public static int height => ScreenCapture.Height;
}

/// <summary>Application-wide settings and requests that a phone engine would hold.</summary>
public static class App
{
    public static int targetFrameRate = 60;
    public static bool multiTouchEnabled = true;
    public static bool isFocused { get; internal set; } = true;
    public static bool quitRequested { get; private set; }
    public static bool testMode;

    static App() => ProcessState.Register(() => { targetFrameRate = 60; multiTouchEnabled = true; isFocused = true; quitRequested = false; testMode = false; });

    /// <summary>Asks the loop to quit at the end of this frame (quit notification first).</summary>
    public static void Quit() => quitRequested = true;
    internal static void ClearQuit() => quitRequested = false;
}

using System.Diagnostics;

namespace Plorbix.Engine;

public interface ILinkOpener { void Open(string url); }

/// <summary>Opens http and https links in the system's browser, passed as one argument, never through a shell.</summary>
public static class LinkOpener
{
    static ILinkOpener current = new SystemLinkOpener();
    static LinkOpener() => ProcessState.Register(() => { current = new SystemLinkOpener(); lock (failures) failures.Clear(); });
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
    static readonly Queue<(string url, string? why)> failures = new();

    /// <summary>Tells the game that <paramref name="url"/> could not be opened, and why when known; safe from any thread.</summary>
    public static void Failed(string url, string? why = null)
    {
        lock (failures) failures.Enqueue((url, why));
    }

    /// <summary>The next address that could not be opened, oldest first.</summary>
    public static bool TakeFailure(out string url) => TakeFailure(out url, out _);

    /// <summary>The next address that could not be opened and why (null when the opener did not say).</summary>
    public static bool TakeFailure(out string url, out string? why)
    {
        (string url, string? why) f;
        bool any;
        lock (failures) any = failures.TryDequeue(out f);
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

using System.Runtime.InteropServices;

namespace Plorbix.Engine;

/// <summary>
/// The quit signals a desktop sends (SIGTERM at log-out or from kill, SIGINT from Ctrl+C, SIGHUP when
/// the terminal goes away) become the close button: the next frame sends the quit notification, the game
/// is stored, the preferences are written and the host returns normally. A second signal before that
/// frame has run ends the process the usual way, so a game that hangs can still be stopped.
/// </summary>
public static class QuitSignal
{
    static readonly PosixSignal[] Handled = { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP };
    static readonly List<PosixSignalRegistration> registrations = new();
    // Set from the signal thread, taken on the main thread.
    static volatile int pending;
    // Main thread only: the quit frame has run for the waiting signal.
    static bool taken;

    static QuitSignal() => ProcessState.Register(static () => { pending = 0; taken = false; });

    /// <summary>Catches the quit signals until <see cref="Uninstall"/>.</summary>
    public static void Install()
    {
        lock (registrations)
        {
            if (registrations.Count > 0) return;
            foreach (var s in Handled)
            {
                try { registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
                catch (PlatformNotSupportedException) { }
            }
        }
    }

    public static void Uninstall()
    {
        lock (registrations)
        {
            foreach (var r in registrations) r.Dispose();
            registrations.Clear();
        }
    }

    static void OnSignal(PosixSignalContext context) => context.Cancel = Raise(context.Signal);

    /// <summary>
    /// What a quit signal does: asks for the quit at the next frame. False when one is already waiting
    /// for its frame (then the signal takes its usual course). Safe from any thread; tests call it.
    /// </summary>
    public static bool Raise(PosixSignal signal) => Interlocked.CompareExchange(ref pending, Code(signal), 0) == 0;

    // PosixSignal values are negative; 0 stays "none".
    static int Code(PosixSignal s) => (int)s == 0 ? int.MinValue : (int)s;

    /// <summary>A signal waits for its quit frame: a host that is idling runs one now.</summary>
    public static bool IsWaiting => pending != 0 && !taken;

    /// <summary>The signal waiting for its frame, taken (the main thread, once per frame).</summary>
    internal static PosixSignal? Take()
    {
        int s = pending;
        if (s == 0 || taken) return null;
        // Pending stays set while the quit runs: a second signal meanwhile ends the process.
        taken = true;
        return s == int.MinValue ? 0 : (PosixSignal)s;
    }
}

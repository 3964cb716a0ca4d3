namespace Plorbix.Engine;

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

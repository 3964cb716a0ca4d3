/*
 * Puts R3's default frame and time scheduling under the loop's control: Install hands these
 * providers to R3, Tick advances them, and a callback registered with ProcessState empties them.
 */
using R3;

namespace Plorbix.Engine;

/// <summary>The loop's reactive clocks, installed as R3's defaults.</summary>
public static class ReactiveClock
{
    public static readonly LoopFrameProvider Frames = new();
    public static readonly LoopTimeProvider GameTime = new(real: false);
    public static readonly LoopTimeProvider RealTime = new(real: true);

    static ReactiveClock() => ProcessState.Register(() => { Frames.Clear(); GameTime.Clear(); RealTime.Clear(); });

    public static void Install()
    {
        ObservableSystem.DefaultFrameProvider = Frames;
        // R3 operators given no time provider run on game time; real time must be passed
        // explicitly.
        ObservableSystem.DefaultTimeProvider = GameTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.Error("Unhandled in a subscription: " + e));
    }

    internal static void Tick()
    {
        GameTime.Tick();
        RealTime.Tick();
        Frames.Tick();
    }

    public static int PendingTimers => GameTime.Count + RealTime.Count;
}

namespace Plorbix.Engine;

/// <summary>Sees what each frame the game plays is given: the recorder of replays.</summary>
public interface IFrameTap
{
    /// <summary>
    /// Called at the start of every frame the game itself runs (not one under a window cover, which the game
    /// never sees), with its time step and the input as the scenes will take it, the bot's pointer included.
    /// </summary>
    void OnFrame(float dt, FrameInput input);
}

/// <summary>
/// Runs a host's frames in place of <see cref="EngineLoop.Frame"/>: a replay feeds its recorded frames instead of
/// the window's input, and decides how many of them one window frame plays (none while paused, more when fast).
/// </summary>
public interface IFrameFeed
{
    /// <summary>One frame of the host, with what the window read; draws once through <paramref name="render"/>.</summary>
    void Run(float dt, FrameInput input, Action? render);
}

/// <summary>The tap and the feed of this run, if any.</summary>
public static class FrameHooks
{
    public static IFrameTap? Tap { get; private set; }
    public static IFrameFeed? Feed { get; private set; }

    static FrameHooks() => ProcessState.Register(static () => { Tap = null; Feed = null; });

    public static void UseTap(IFrameTap? tap) => Tap = tap;
    public static void UseFeed(IFrameFeed? feed) => Feed = feed;

    /// <summary>A host's frame: through the feed when one is set, else straight to the engine.</summary>
    public static void Run(float dt, FrameInput input, Action? render)
    {
        if (Feed is { } feed) feed.Run(dt, input, render);
        else EngineLoop.Frame(dt, input, render);
    }
}

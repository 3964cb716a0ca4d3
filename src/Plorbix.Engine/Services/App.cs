namespace Plorbix.Engine;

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

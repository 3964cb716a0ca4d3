namespace Plorbix.Engine;

/// <summary>Game and real clocks. Game time follows the time scale; real time never stops.</summary>
public static class Time
{
    public static float timeScale = 1f;
    public static float deltaTime { get; private set; }
    public static float unscaledDeltaTime { get; private set; }
    public static double timeAsDouble { get; private set; }
    public static double unscaledTimeAsDouble { get; private set; }
    public static float time => (float)timeAsDouble;
    /// <summary>Seconds since start that run on while a cover holds the other clocks still.</summary>
    public static double realtimeSinceStartupAsDouble { get; private set; }
    public static long frameCount { get; private set; }

    static Time() => ProcessState.Register(Reset);

    static void Reset()
    {
        timeScale = 1f;
        deltaTime = unscaledDeltaTime = 0;
        timeAsDouble = unscaledTimeAsDouble = realtimeSinceStartupAsDouble = 0;
        frameCount = 0;
        coverClock = 0;
        coverDelta = 0;
        coverFrames = 0;
        onCoverClock = false;
    }

    internal static void Advance(float realDt)
    {
        if (realDt < 0) realDt = 0;
        unscaledDeltaTime = realDt;
        deltaTime = realDt * Math.Max(0f, timeScale);
        unscaledTimeAsDouble += realDt;
        realtimeSinceStartupAsDouble += realDt;
        timeAsDouble += deltaTime;
        frameCount++;
    }

    /// <summary>A frame under a window cover: the game's clocks stand still, only the start-up clock runs.</summary>
    internal static void AdvanceCovered(float realDt)
    {
        if (realDt < 0) realDt = 0;
        unscaledDeltaTime = deltaTime = 0;
        realtimeSinceStartupAsDouble += realDt;
        coverDelta = realDt;
        coverClock += realDt;
        coverFrames++;
    }

    // The cover's own clock: it runs only in covered frames, at the real rate.
    static double coverClock;
    static float coverDelta;
    static long coverFrames;
    static (float dt, float udt, double t, double ut, long frames) gameClocks;
    static bool onCoverClock;

    /// <summary>
    /// While the cover's subtree runs, every clock it reads is the cover's: both deltas are this frame's
    /// real seconds, both times the cover's clock and the frame count its own, so its tweens, waits,
    /// routines and updates go on at the real rate.
    /// </summary>
    internal static void UseCoverClock()
    {
        if (onCoverClock) return;
        onCoverClock = true;
        gameClocks = (deltaTime, unscaledDeltaTime, timeAsDouble, unscaledTimeAsDouble, frameCount);
        deltaTime = unscaledDeltaTime = coverDelta;
        timeAsDouble = unscaledTimeAsDouble = coverClock;
        frameCount = coverFrames;
    }

    /// <summary>Back to the game's clocks, as they stood, after the cover's subtree has run.</summary>
    internal static void UseGameClock()
    {
        if (!onCoverClock) return;
        onCoverClock = false;
        (deltaTime, unscaledDeltaTime, timeAsDouble, unscaledTimeAsDouble, frameCount) = gameClocks;
    }
}

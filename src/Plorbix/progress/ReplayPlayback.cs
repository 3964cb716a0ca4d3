namespace Plorbix.Progress;

/// <summary>A replay being played back: it answers the game's adverts in their place.</summary>
public interface IReplayPlayback
{
    /// <summary>The frame being played, counted from the game's first.</summary>
    int FrameNow { get; }
    /// <summary>The next rewarded advert the recording asked for: how it ended and in which frame; false when none is left.</summary>
    bool NextAdvert(out int outcome, out int frame);
    /// <summary>The boost the recording armed from outside the board in the frame being played, if it did.</summary>
    bool BoostArmed(out int boost);
}

/// <summary>Whether a replay is being played back now, and the recording's side of the adverts.</summary>
public static class ReplayPlayback
{
    /// <summary>How a rewarded advert ended for the game.</summary>
    public const int AdvertNone = 0, AdvertSkipped = 1, AdvertFinished = 2, AdvertSilent = 3;

    /// <summary>The replay being played back, or none while the game is played.</summary>
    public static IReplayPlayback? Current { get; private set; }
    public static bool Active => Current is not null;

    static ReplayPlayback() => ProcessState.Register(static () => Current = null);

    public static void Use(IReplayPlayback? playback) => Current = playback;

    /// <summary>A rewarded advert ended (or none could be shown): the game being recorded keeps how.</summary>
    public static void AdvertEnded(int outcome) => ReplayRecorder.Current?.Advert(outcome);
}

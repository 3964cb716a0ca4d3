namespace Plorbix.Engine;

/// <summary>A layer over the whole window that runs while the game stands still.</summary>
public interface IWindowCover
{
    /// <summary>
    /// The cover's own objects. While the cover is up this subtree alone runs (its components start and
    /// update, its routines and tweens advance) on a clock of its own that follows real time: inside it
    /// both deltas are the frame's real seconds and both clocks the cover's, whatever the time scale.
    /// </summary>
    GameObject Root { get; }

    /// <summary>
    /// The app is quitting while the cover is up: take it down as the player's own close would, so what
    /// the player earned under it is handed to the game before the game stores itself.
    /// </summary>
    void Dismiss();
}

/// <summary>
/// Something that covers the whole window the way another activity covers a phone game (a full-window
/// advert). While it is up the app is out of focus, the scenes stand still (no clock, update, routine,
/// timer or tween of theirs advances), only the cover sees the pointer and the keys, and only the
/// cover's subtree runs, on its own clock.
/// </summary>
public static class WindowCover
{
    static IWindowCover? current;

    static WindowCover() => ProcessState.Register(() => current = null);

    /// <summary>True while a cover is up, from the call that opened it to the one that closes it.</summary>
    public static bool IsOpen => current is not null;

    public static IWindowCover? Current => current;

    /// <summary>Puts <paramref name="cover"/> up; one that is already up gives way to it.</summary>
    public static void Open(IWindowCover cover) => current = cover;

    /// <summary>Takes <paramref name="cover"/> down; a call for a cover that is not up does nothing.</summary>
    public static void Close(IWindowCover cover)
    {
        if (ReferenceEquals(current, cover)) current = null;
    }
}

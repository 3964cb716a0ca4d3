namespace Plorbix.Engine;

/// <summary>A layer over the whole window that runs itself while the game stands still.</summary>
public interface IWindowCover
{
    /// <summary>Runs once a frame while the cover is up, with that frame's real seconds.</summary>
    void Tick(float realDt);

    /// <summary>
    /// The app is quitting while the cover is up: take it down as the player's own close would, so what
    /// the player earned under it is handed to the game before the game stores itself.
    /// </summary>
    void Dismiss();
}

/// <summary>
/// Something that covers the whole window the way another activity covers a phone game (a full-window
/// advert). While it is up the app is out of focus, the scenes stand still (no clock, update, routine,
/// timer or tween advances) and only the cover sees the pointer and the keys.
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

using Plorbix.Core;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// Pauses the game when the player leaves the window (it loses the focus or is minimised) during play,
/// exactly as the pause button would, so nothing moves while nobody watches; coming back leaves the game
/// paused until the player resumes. A full-window advert of the game's own networks takes the focus too,
/// but that is the game itself on screen, not the player gone.
/// </summary>
public sealed class AwayPause : Component
{
    /// <summary>
    /// Whether one of the game's own full-window adverts is up: it takes the focus as another app would,
    /// while the game is still on screen.
    /// </summary>
    public static Func<bool> isAdvertOpen = AdvertCover;

    static bool AdvertCover() => WindowCover.IsOpen;

    static AwayPause() => ProcessState.Register(() => isAdvertOpen = AdvertCover);

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) Returned();
        else Left();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Left();
        else Returned();
    }

    void Left()
    {
        if (isAdvertOpen() || !IsPlaying()) return;
        ((UI)GameManager.Inst!.ui).OpenPause(away: true);
    }

    void Returned()
    {
        // Back from a minimise the window may take the focus again a frame later; one request either way.
        if (App.isFocused && !isAdvertOpen()) (GameManager.Inst?.ui as UI)?.PlayerReturned();
    }

    /// <summary>Play is under way: the board is live and no panel or dialog stands over it.</summary>
    internal static bool IsPlaying()
    {
        var gm = GameManager.Inst;
        if (gm is null || !gm.isGameOn.Value) return false;
        if (gm.isPause.Value || gm.isContinue.Value || gm.isResult.Value || gm.isTapToContinue.Value) return false;
        return SceneManager.FindFirst<ExitScreen>() is not { } exit || !exit.isShow.Value;
    }
}

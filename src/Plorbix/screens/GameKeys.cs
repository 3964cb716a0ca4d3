using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The desktop's keys beside the back key: P, Space and the pad's Start pause and resume a game, M mutes
/// and unmutes all sound (said on the toast), F1, H and the pad's Back show the list of keys. Escape (the
/// pad's B) stays the back key: over the pause panel it goes back to the game.
/// </summary>
public sealed class GameKeys : Component, IUpdatable
{
    public GameObject? keysPanel;

    /// <summary>Whether music was on when M muted everything, so unmuting gives it back as it was.</summary>
    static bool musicBeforeMute = true;

    static GameKeys() => ProcessState.Register(() => musicBeforeMute = true);

    public void Update()
    {
        if (Input.GetKeyDown(Key.F1) || Input.GetKeyDown(Key.H) || Input.TakePadDown(PadButton.Back)) ToggleKeys();
        // The card lies over everything: Escape closes it and goes no further.
        else if (CardShown && Input.TakeBack()) keysPanel!.SetActive(false);
        else if (PauseShown && Input.TakeBack()) TogglePause();
        if (Input.GetKeyDown(Key.M)) ToggleMute();
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.Space) || Input.TakePadDown(PadButton.Start)) TogglePause();
    }

    public bool CardShown => keysPanel is not null && keysPanel.ActiveSelf;

    /// <summary>The pause panel stands open over a game, and no exit dialog over it.</summary>
    static bool PauseShown => GameManager.Inst is { isPause.Value: true, ui: UI ui } && ui.pause.mainObj.ActiveSelf
        && SceneManager.FindFirst<ExitScreen>() is not { isShow.Value: true };

    public void ToggleKeys()
    {
        if (keysPanel is null) return;
        keysPanel.SetActive(!keysPanel.ActiveSelf);
        if (!keysPanel.ActiveSelf) return;
        keysPanel.rect.SetAsLastSibling();
        // Reading the keys is time away from the board: a game under way waits on its pause panel (no advert for it).
        if (AwayPause.IsPlaying() && GameManager.Inst!.ui is UI ui) ui.OpenPause(advert: false);
    }

    public static void ToggleMute()
    {
        bool audible = KPreferences.soundEnabled.Value || KPreferences.musicEnabled.Value;
        if (audible)
        {
            musicBeforeMute = KPreferences.musicEnabled.Value;
            KPreferences.soundEnabled.Value = false;
            KPreferences.musicEnabled.Value = false;
        }
        else
        {
            KPreferences.soundEnabled.Value = true;
            KPreferences.musicEnabled.Value = musicBeforeMute;
        }
        KToast.Show(LanguageController.GetString(audible ? "sound_off" : "sound_on"));
    }

    void TogglePause()
    {
        var gm = GameManager.Inst;
        if (gm?.ui is not UI ui || SceneManager.FindFirst<ExitScreen>() is { } exit && exit.isShow.Value) return;
        if (gm.isPause.Value)
        {
            if (!ui.pause.mainObj.ActiveSelf) return;
            // Back to the board: the keys card would stand over the game otherwise.
            keysPanel?.SetActive(false);
            ui.BtnClosePause();
        }
        else if (AwayPause.IsPlaying()) ui.BtnPause();
    }
}

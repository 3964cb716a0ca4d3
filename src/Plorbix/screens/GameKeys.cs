using Plorbix.Core;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>
/// The desktop's keys beside the back key: P and Space pause and resume a game, M mutes and unmutes all
/// sound (said on the toast), F1 and H show the list of keys. Escape stays the back key.
/// </summary>
public sealed class GameKeys : Component, IUpdatable
{
    public GameObject? keysPanel;

    /// <summary>Whether music was on when M muted everything, so unmuting gives it back as it was.</summary>
    static bool musicBeforeMute = true;

    static GameKeys() => ProcessState.Register(() => musicBeforeMute = true);

    public void Update()
    {
        if (Input.GetKeyDown(Key.F1) || Input.GetKeyDown(Key.H)) ToggleKeys();
        // The card lies over everything: Escape closes it and goes no further.
        else if (CardShown && Input.TakeBack()) keysPanel!.SetActive(false);
        if (Input.GetKeyDown(Key.M)) ToggleMute();
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.Space)) TogglePause();
    }

    public bool CardShown => keysPanel is not null && keysPanel.ActiveSelf;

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

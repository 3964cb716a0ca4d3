using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Screens;

/// <summary>Every panel opened by keys takes the focus, keeps Tab inside itself, and one Escape gives the focus back.</summary>
public class PanelFocusTests
{
    /// <summary>The keys' helpers a player's hands stand for.</summary>
    internal static string? Focused => Focus.Current?.Control.gameObject.name;

    /// <summary>Tab (or the pad's RB) until the named control has the focus; a whole round without it fails.</summary>
    internal static void FocusOn(HeadlessHost h, string name, bool pad = false)
    {
        for (int i = 0; i < 40 && Focused != name; i++)
            if (pad) h.PadTap(PadButton.RightShoulder); else h.Key(Key.Tab);
        Assert.Equal(name, Focused);
    }

    /// <summary>
    /// Scene, what opens the panel (a control to press, or a key), the panel, the control it gives the focus
    /// to first, and where the focus is once one Escape has closed it.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Panels => new()
    {
        { "title", "SettingsButton", "Settings", "soundTrack", "SettingsButton" },
        { "title", "InfoButton", "Info", "InfoClose", "InfoButton" },
        { "title", "StatsButton", "Stats", "StatsClose", "StatsButton" },
        { "title", "CoinButton", "AdsPopup", "AdsPopupYes", "CoinButton" },
        { "title", "PlayButton", "MenuScreen", "ContinueButton", "PlayButton" },
        { "title", "F1", KeysPanel.PanelName, "KeysClose", "PlayButton" },
        { "title", "Escape", "ExitDialog", "ExitStay", "PlayButton" },
        { "title", "rate-us", "RateUs(Clone)", "RateYes", "PlayButton" },
        { "mode menu", "QuickSettingsButton", "QuickSettings", "Quicksound", "QuickSettingsButton" },
        { "game", "PauseButton", "PauseMain", "ResumeButton", "TouchPad" },
        { "game", "Escape", "ExitDialog", "ExitStay", "TouchPad" },
        { "game", "F1", KeysPanel.PanelName, "KeysClose", "ResumeButton" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_opened_by_keys_has_the_focus_and_one_escape_gives_it_back(string scene, string opener, string panel, string first, string back)
    {
        bool rate = opener == "rate-us";
        using var f = new StartFixture(() =>
        {
            StartFixture.Returning(continuable: true);
            if (rate) PrefsStore.SetInt("count_launch", 5);
        }, scene: scene == "game" ? GameScene.Name : StartScene.Name);
        var h = f.host;
        f.Settle();
        if (scene == "mode menu") { FocusOn(h, "PlayButton"); h.Key(Key.Enter); h.Step(1f); }
        h.Key(Key.Tab); // the first key shows the ring
        if (opener is "F1" or "Escape") h.Key(Enum.Parse<Key>(opener));
        else if (!rate)
        {
            FocusOn(h, opener);
            h.Key(Key.Enter);
        }
        h.Step(1f);
        Assert.True(f.Shown(panel));
        Assert.Equal(first, Focused);
        // Tab goes round the panel's own controls only.
        var root = h.Get(panel);
        for (int i = 0; i < 12; i++)
        {
            h.Key(Key.Tab);
            Assert.True(Inside(Focus.Current!.Control.gameObject, root), $"{Focused} is outside {panel}");
        }

        h.Key(Key.Escape);
        h.Step(1f);
        Assert.False(f.Shown(panel));
        Assert.False(f.Shown("ExitDialog"));
        Assert.Equal(back, Focused);
        Assert.True(h.Get("FocusRing").activeInHierarchy == (back != "TouchPad"));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A screen or panel opened a second time gives the focus to its first control again, not to the one the
    /// player had left it on the last time (the pause panel's sound switch, the mode menu's sound button).
    /// </summary>
    [Theory]
    [InlineData("pause", "SoundSwitch", "ResumeButton")]
    [InlineData("mode menu", "QuickSettingsButton", "ContinueButton")]
    public void A_panel_opened_again_gives_the_focus_to_its_first_control(string panel, string leftOn, string first)
    {
        using var f = new StartFixture(static () => StartFixture.Returning(continuable: true), scene: panel == "pause" ? GameScene.Name : StartScene.Name);
        var h = f.host;
        f.Settle();
        h.Key(Key.Tab); // the first key shows the ring
        for (int round = 0; round < 2; round++)
        {
            if (panel == "pause") h.Key(Key.P);
            else { FocusOn(h, "PlayButton"); h.Key(Key.Enter); }
            h.Step(1f);
            Assert.Equal(first, Focused);
            FocusOn(h, leftOn);
            if (panel == "pause") h.Key(Key.P);
            else h.Key(Key.Escape);
            h.Step(1f);
        }
        Assert.Empty(f.Errors);
    }

    static bool Inside(GameObject g, GameObject root)
    {
        for (var p = g; p is not null; p = p.Parent) if (ReferenceEquals(p, root)) return true;
        return false;
    }
}

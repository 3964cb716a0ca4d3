/*
 * Stacks screens in the start or game scene, presses Escape once and checks that the top one
 * closes while the one under it stays. The names in Screens are the test's cases: the switch turns
 * each into the key presses or clicks that open it and into a pair of panel names, closes and
 * stays. The checks after the switch are shared by all cases.
 */
using Plorbix.Tests.StartMenu;

namespace Plorbix.Tests.Screens;

/// <summary>Escape takes exactly one step back from whatever is on top, never two.</summary>
public class BackKeyTests
{
    /// <summary>Opens a screen, then names what one Escape must close and what must still be shown after it.</summary>
    public static TheoryData<string> Screens => new()
    {
        "keys card over the title", "settings over the title", "mode menu", "keys card over settings",
        "keys card over a game", "exit dialog over the title", "exit dialog over a game", "keys card over the exit dialog",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_escape_closes_the_top_screen_and_reaches_nothing_under_it(string screen)
    {
        // The suffix picks the scene: "exit dialog over a game" starts in the game, "mode menu" in
        // the start scene.
        bool game = screen.EndsWith("a game");
        using var f = new StartFixture(() => StartFixture.Returning(continuable: true), scene: game ? GameScene.Name : StartScene.Name);
        f.Settle();
        string closes, stays;
        switch (screen)
        {
            case "keys card over the title": f.host.Key(Key.F1); (closes, stays) = (KeysPanel.PanelName, "TitleScreen"); break;
            case "settings over the title": f.host.Click("SettingsButton"); (closes, stays) = ("Settings", "TitleScreen"); break;
            case "mode menu": f.ToMenu(); (closes, stays) = ("MenuScreen", "TitleScreen"); break;
            case "keys card over settings":
                f.host.Click("SettingsButton"); f.host.Key(Key.F1); (closes, stays) = (KeysPanel.PanelName, "Settings"); break;
            // The keys card lies over the pause here, so closing it must leave PauseMain shown and
            // not drop back into play.
            case "keys card over a game": f.host.Key(Key.F1); (closes, stays) = (KeysPanel.PanelName, "PauseMain"); break;
            case "exit dialog over the title": f.host.Key(Key.Escape); (closes, stays) = ("ExitDialog", "TitleScreen"); break;
            case "exit dialog over a game": f.host.Key(Key.Escape); (closes, stays) = ("ExitDialog", "BoardShadow"); break;
            case "keys card over the exit dialog":
                f.host.Key(Key.Escape); f.host.Key(Key.F1); (closes, stays) = (KeysPanel.PanelName, "ExitDialog"); break;
            // A name added to Screens without a case here fails instead of checking nothing.
            default: throw new ArgumentException(screen);
        }
        Assert.True(f.Shown(closes));
        // Escape itself opens or closes the exit dialog, so a press handled twice would show as a
        // change in it. The cases that close the dialog are left out of that comparison below, as
        // there the change is the point.
        bool exitBefore = f.Shown("ExitDialog");

        f.host.Key(Key.Escape);
        f.host.Step(0.5f); // a change of screens runs its fade out
        Assert.False(f.Shown(closes));
        Assert.True(f.Shown(stays));
        if (closes != "ExitDialog") Assert.Equal(exitBefore, f.Shown("ExitDialog"));
        Assert.Empty(f.Errors);
    }
}

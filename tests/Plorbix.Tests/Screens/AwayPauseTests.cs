/*
 * Takes the window away from a running game by focus loss or minimising and checks which states
 * answer with the pause panel. Each test builds its own fixture, sends window events through its
 * host, then reads the game manager's flags, the shown panels and the count of adverts asked for.
 * Time moves only when a test steps the host, so a timer can be compared exactly before and after
 * a long absence.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>Leaving the window during play pauses the game as the pause button does; nowhere else.</summary>
public class AwayPauseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_window_during_play_opens_the_pause_and_coming_back_keeps_it(bool minimise)
    {
        using var f = new ScreensFixture();
        // An armed boost gives the pause something to cancel: numBoost must be back at 0 once the
        // window is left.
        f.gm.boost.Arm(2);
        f.host.Frame();
        // Focus takes whether the window has the focus, so away is negated there; Minimise takes
        // it as it is.
        void Leave(bool away) { if (minimise) f.host.Minimise(away); else f.host.Focus(!away); }

        Leave(true);
        Assert.True(f.gm.isPause.Value);
        Assert.True(f.Shown("PauseMain"));
        Assert.Equal(0, f.gm.boost.numBoost.CurrentValue);
        Assert.True(f.Stored()!.isContinueGame);
        // Nobody is there to see an advert: it is asked for on the way back.
        Assert.Equal(0, InterstitialAsks.Count);
        float timer = f.progress.timerCurrent.Value;
        f.host.Step(20f);
        Assert.Equal(timer, f.progress.timerCurrent.Value);

        Leave(false);
        f.host.Step(2f);
        Assert.True(f.gm.isPause.Value);
        Assert.False(f.gm.isGameOn.Value);
        Assert.Equal(1, InterstitialAsks.Count);
        Assert.Equal(timer, f.progress.timerCurrent.Value);
        Assert.Equal(0, f.Sounds("click"));
    }

    [Fact]
    public void Resuming_before_coming_back_owes_no_advert()
    {
        using var f = new ScreensFixture();
        f.host.Minimise(true);
        f.ui.BtnClosePause();
        f.host.Minimise(false);
        // Minimising ends with two return events, and neither may ask for the advert once the
        // pause is closed.
        f.host.Focus(true);
        Assert.Equal(0, InterstitialAsks.Count);
    }

    public static TheoryData<string> NotPlay => new() { "continue offer", "result", "tap to continue", "exit dialog", "own advert" };

    [Theory]
    [MemberData(nameof(NotPlay))]
    public void Away_from_anything_but_play_opens_no_pause(string where)
    {
        using var f = new ScreensFixture();
        switch (where)
        {
            case "continue offer": f.Overflow(); Assert.True(f.gm.isContinue.Value); break;
            // With no continue chance left, the overflow skips the offer and lands on the result.
            case "result": f.gm.lostContinueChance = 0; f.Overflow(); Assert.True(f.gm.isResult.Value); break;
            case "tap to continue": f.gm.isTapToContinue.Value = true; f.gm.isGameOn.Value = false; break;
            case "exit dialog": f.host.Key(Key.Escape); break;
            case "own advert": AwayPause.isAdvertOpen = static () => true; break;
        }
        f.host.Frame();
        // Both ways of leaving are applied in turn, so neither may open the pause.
        f.host.Focus(false);
        f.host.Minimise(true);
        Assert.False(f.gm.isPause.Value);
        Assert.False(f.Shown("PauseMain"));
    }

    [Fact]
    public void In_the_start_scene_losing_the_focus_changes_nothing()
    {
        using var f = new Plorbix.Tests.StartMenu.StartFixture(() => Plorbix.Tests.StartMenu.StartFixture.Returning());
        f.Settle();
        f.host.Focus(false);
        f.host.Step(0.5f);
        Assert.True(f.Shown("TitleScreen"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(f.Errors);
    }
}

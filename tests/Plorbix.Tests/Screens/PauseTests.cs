/*
 * Checks that pausing stops play until the panel has fully closed, and what pausing and the
 * panel's switches change. Two flags matter: isPause follows the button at once, while isGameOn
 * returns only after the closing animation, roughly half a second later. The tests click the real
 * buttons, step the host clock to either side of that moment, and read the board, the timer, the
 * stored save and the preferences.
 */
using Plorbix;

namespace Plorbix.Tests.Screens;

/// <summary>The pause panel: play frozen while it is visible, its save and advert request, its switches.</summary>
public class PauseTests
{
    [Fact]
    public void Pause_freezes_the_main_tick_and_the_countdown_until_the_closing_animation_has_ended()
    {
        using var f = new ScreensFixture(stepMode: false);
        f.host.Click("PauseButton");
        Assert.False(f.gm.isGameOn.Value);
        // Two pairs are laid while paused: 3s stacked in column 0 and 8s side by side. A running
        // tick would merge them, so four blocks still standing means play is frozen; after the
        // resume the 3s become the 4 at (0, 0).
        f.board.Lay((0, 1, 3), (0, 0, 3), (3, 0, 8), (4, 0, 8));
        float timer = f.progress.timerCurrent.Value;

        f.host.Step(2f);
        Assert.Equal(timer, f.progress.timerCurrent.Value);
        Assert.Equal(4, f.board.Board().Length); // the pair stands unmerged

        f.host.Click("ResumeButton");
        Assert.False(f.gm.isPause.Value);
        // At 0.45 s the panel is still closing and the timer has not moved; 0.1 s later it is
        // hidden and play is on.
        f.host.Step(0.45f);
        Assert.True(f.Shown("PauseMain")); // still closing
        Assert.False(f.gm.isGameOn.Value);
        Assert.Equal(timer, f.progress.timerCurrent.Value);
        Assert.Equal(4, f.board.Board().Length);

        f.host.Step(0.1f);
        Assert.False(f.Shown("PauseMain"));
        Assert.True(f.gm.isGameOn.Value);
        f.host.Step(0.5f);
        Assert.True(f.progress.timerCurrent.Value < timer);
        Assert.Contains((0, 0, 4), f.board.Board());
    }

    [Fact]
    public void A_closing_pause_panel_lets_clicks_and_drags_through_to_what_lies_under_it()
    {
        using var f = new ScreensFixture(stepMode: true);
        f.board.Lay((0, 0, 3), (2, 0, 5));
        f.host.Click("PauseButton");
        f.host.ClickWhenReady("ResumeButton");
        // Only 0.1 s into the closing, so the panel is still shown when the drag and the second
        // pause click arrive.
        f.host.Step(0.1f);
        Assert.True(f.Shown("PauseMain"));

        // A block dragged while the panel flies apart goes where it was dragged.
        f.host.Drag(f.board.CellPoint(0, 0), f.board.CellPoint(1, 0));
        Assert.Contains((1, 0, 3), f.board.Board());

        // And the pause button under the fading backdrop pauses again.
        f.host.Click("PauseButton");
        Assert.True(f.gm.isPause.Value);
        // A full second outlasts the closing animation, so a close left running from the earlier
        // resume would have hidden the panel by now.
        f.host.Step(1f);
        Assert.True(f.Shown("PauseMain"));
        Assert.False(f.gm.isGameOn.Value);
        f.host.Click("ResumeButton");
        f.host.Step(0.6f);
        Assert.False(f.Shown("PauseMain"));
        Assert.True(f.gm.isGameOn.Value);
    }

    [Fact]
    public void Pausing_disarms_a_boost_stores_the_running_game_and_asks_for_one_interstitial()
    {
        using var f = new ScreensFixture();
        // An armed boost switches the block controller off by the next frame; pausing must bring
        // the boost back to 0 and the controller back on.
        f.gm.boost.Arm(2);
        f.host.Frame();
        Assert.False(f.gm.blockController.isActive);

        f.host.Click("PauseButton");
        Assert.Equal(0, f.gm.boost.numBoost.CurrentValue);
        Assert.True(f.gm.blockController.isActive);
        Assert.Equal(1, InterstitialAsks.Count);
        Assert.Equal(1, f.Sounds("click"));
        var stored = f.Stored()!;
        Assert.True(stored.isContinueGame);
        Assert.Equal(f.board.bm.blocks.Count, stored.blocks!.Count);

        // Asking again while the panel is open changes nothing.
        f.gm.isPause.Value = true;
        Assert.Equal(1, InterstitialAsks.Count);
    }

    [Fact]
    public void The_switches_on_the_pause_panel_change_sound_vibration_and_recolour_the_board_at_once()
    {
        using var f = new ScreensFixture();
        f.host.Click("PauseButton");
        var block = f.board.bm.blocks[0];
        var before = block.text.color; // the sets differ in the colour of the numbers

        f.host.ClickWhenReady("ColoursSwitch");
        // The skin starts at 1, so the first click gives 0 and the second returns to 1 with the
        // old number colour. The block is compared with no frame stepped in between, which proves
        // the recolouring is immediate.
        Assert.Equal(0, KPreferences.colorSkin.Value);
        Assert.NotEqual(before, block.text.color);
        f.host.Click("ColoursSwitch");
        Assert.Equal(1, KPreferences.colorSkin.Value);
        Assert.Equal(before, block.text.color);

        f.host.Click("SoundSwitch");
        f.host.Click("VibrationSwitch");
        Assert.False(KPreferences.soundEnabled.Value);
        Assert.False(KPreferences.vibrationEnabled.Value);
        // Half grey is how the switch shows that it is off.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), f.host.Get("SoundSwitch").GetComponent<Image>()!.color);
        f.host.Frame();
        // Read after a frame has run; the default of 1 means a value that was never stored would
        // fail here.
        Assert.Equal(0, PrefsStore.GetInt("SoundEnabled", 1));
    }
}

using Plorbix.Tests.StartMenu;
using static Plorbix.Tests.Screens.PanelFocusTests;

namespace Plorbix.Tests.Screens;

/// <summary>
/// Whole games with the keyboard alone and with the gamepad alone, from the first launch's consent to the
/// result and back to the title, in both languages. No pointer event is sent: every step is a key or a button.
/// </summary>
public class WholeGameByKeysTests
{
    /// <summary>One player's hands: the keys, or the pad.</summary>
    sealed class Hands(HeadlessHost h, bool pad)
    {
        public void Use() { if (pad) h.PadTap(PadButton.A); else h.Key(Key.Enter); }
        public void Back() { if (pad) h.PadTap(PadButton.B); else h.Key(Key.Escape); }
        public void Pause() { if (pad) h.PadTap(PadButton.Start); else h.Key(Key.P); }
        public void KeysCard() { if (pad) h.PadTap(PadButton.Back); else h.Key(Key.F1); }
        public void Way(Direction way)
        {
            if (pad) h.PadTap(way switch { Direction.Up => PadButton.Up, Direction.Down => PadButton.Down, Direction.Left => PadButton.Left, _ => PadButton.Right });
            else h.Key(way switch { Direction.Up => Key.Up, Direction.Down => Key.Down, Direction.Left => Key.Left, _ => Key.Right });
        }
        public void To(string name) => FocusOn(h, name, pad);
        /// <summary>Moves the focus to the control and presses it.</summary>
        public void Press(string name) { To(name); Use(); }
    }

    [Theory]
    [InlineData(false, "en")]
    [InlineData(false, "ru")]
    [InlineData(true, "en")]
    [InlineData(true, "ru")]
    public void A_whole_game_is_played_with_keys_or_a_gamepad_alone(bool pad, string lang)
    {
        using var f = new StartFixture(lang: lang);
        var h = f.host;
        var hands = new Hands(h, pad);
        if (pad) h.PadConnect(true);
        f.Settle();

        // The consent: the first press shows the ring on the box to tick; then tick it and accept.
        Assert.True(f.Shown("Policy(Clone)"));
        hands.Use();
        Assert.Equal("TickRow", Focused);
        Assert.False(h.Get("TickRow").GetComponent<Toggle>()!.isOn);
        hands.Use();
        hands.Way(Direction.Down);
        Assert.Equal("AcceptButton", Focused);
        hands.Use();
        h.StepUntilScene(GameScene.Name);

        // The lesson: its Skip sits beside the board; using it gives the keys back to the board.
        h.StepUntil(() => Focus.InReach(h.Get("TutorialSkip").GetComponent<Button>()!));
        hands.Press("TutorialSkip");
        h.Step(1f);
        var gm = GameManager.Inst!;
        Assert.True(gm.isGameOn.Value);
        Assert.Equal("TouchPad", Focused);

        // A few moves with the board's cursor: the top block of each column, up two cells and let go.
        var cursor = h.FindComponent<BoardCursor>()!;
        for (int x = 0; x < 6; x++)
        {
            int top = -1;
            for (int y = 0; y < gm.field.ySize; y++) if (gm.blockManager.GetBlockInPos(new CellPos(x, y)) is not null) top = y;
            if (top < 0 || top > gm.field.ySize - 3) continue;
            for (int i = 0; i < 8 && cursor.pos.x != x; i++) hands.Way(cursor.pos.x < x ? Direction.Right : Direction.Left);
            for (int i = 0; i < 8 && cursor.pos.y != top; i++) hands.Way(cursor.pos.y < top ? Direction.Up : Direction.Down);
            hands.Use();
            hands.Way(Direction.Up);
            hands.Way(Direction.Up);
            hands.Use();
            h.Step(0.5f);
        }

        // Pause and back; the keys card over the game, closed by its own button, then the pause by one Back.
        hands.Pause();
        h.Step(0.6f);
        Assert.True(gm.isPause.Value);
        Assert.Equal("ResumeButton", Focused);
        hands.Back();
        h.Step(0.6f);
        Assert.False(gm.isPause.Value);
        Assert.Equal("TouchPad", Focused);
        hands.KeysCard();
        h.Step(0.3f);
        Assert.True(f.Shown(KeysPanel.PanelName));
        Assert.Equal("KeysClose", Focused);
        hands.Use();
        h.Step(0.3f);
        Assert.False(f.Shown(KeysPanel.PanelName));
        Assert.True(gm.isPause.Value);
        hands.Back();
        h.Step(0.6f);
        Assert.False(gm.isPause.Value);

        // The rows rise on the clock until the board is full: the continue offer.
        h.StepUntil(() => gm.isContinue.Value, 600f);
        h.Step(0.5f);
        if (pad)
        {
            // No, thanks, once it shows.
            h.Step(ContinueScreen.TimeShowNoThanks);
            hands.Press("NoThanksButton");
        }
        else
        {
            // The advert: watched to its end, closed by its own button, then the tap to go on.
            Assert.Equal("WatchButton", Focused);
            hands.Use();
            h.StepUntil(() => HouseAdWindow.Current is { kind: HouseAdWindow.Kind.Rewarded }, 30f);
            h.Step(HouseAdWindow.RewardedLength + 0.5f);
            hands.Press("AdCloseButton");
            h.StepUntil(() => gm.isTapToContinue.Value && f.Shown("TapToContinueMain"), 5f);
            h.Step(0.5f);
            Assert.Equal("TapToContinueFade", Focused);
            hands.Use();
            h.Step(0.5f);
            Assert.True(gm.isGameOn.Value);
            h.StepUntil(() => gm.isResult.Value, 600f);
        }
        h.StepUntil(() => gm.isResult.Value, 5f);
        // The result asks for an advert: closed by its own button once it shows.
        h.StepUntil(() => h.Find("AdCloseButton") is { activeInHierarchy: true }, 10f);
        h.Step(HouseAdWindow.InputDelay);
        hands.Press("AdCloseButton");
        h.Step(1f);
        Assert.Equal("ResultRestartButton", Focused);
        var history = GameHistory.ReadAll();
        Assert.Single(history);
        Assert.True(history[0].moves >= 3, $"{history[0].moves} moves");
        Assert.Equal(!pad, history[0].continued);

        // The statistics from the result and back, then the menu: the title, and the mode menu and back.
        hands.Press("ResultStatsButton");
        h.Step(0.5f);
        Assert.True(f.Shown("Stats"));
        hands.Back();
        h.Step(0.5f);
        Assert.Equal("ResultStatsButton", Focused);
        hands.Press("ResultMenuButton");
        h.StepUntilScene(StartScene.Name, 10f);
        h.Step(2f);
        Assert.True(f.Shown("TitleScreen"));
        Assert.Equal("PlayButton", Focused);
        hands.Use();
        h.Step(1f);
        Assert.True(f.Shown("MenuScreen"));
        hands.Back();
        h.Step(1f);
        Assert.Equal("PlayButton", Focused);
        Assert.Equal(lang == "ru" ? "ИГРАТЬ" : "PLAY", h.Get("PlayButtonText").GetComponent<Text>()!.text);
        Assert.Empty(f.Errors);
    }
}

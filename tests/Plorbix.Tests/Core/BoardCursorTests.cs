using static Plorbix.Tests.Screens.PanelFocusTests;

namespace Plorbix.Tests.Core;

/// <summary>The board's cursor as a keyboard or gamepad player meets it: where it shows, what a held block may do, boosts.</summary>
public class BoardCursorTests
{
    static BoardCursor Cursor(BoardFixture b) => b.host.FindComponent<BoardCursor>()!;

    static void To(BoardFixture b, int x, int y)
    {
        var c = Cursor(b);
        while (c.pos.x != x) b.host.Key(c.pos.x < x ? Key.Right : Key.Left);
        while (c.pos.y != y) b.host.Key(c.pos.y < y ? Key.Up : Key.Down);
    }

    [Fact]
    public void A_held_block_shows_its_free_cells_and_its_twin_stays_put_against_another_number_and_merges_onto_its_twin()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (1, 0, 2), (2, 0, 5), (0, 1, 7));
        var cursor = Cursor(b);
        To(b, 1, 0);
        b.host.Key(Key.Enter);
        Assert.True(cursor.carrying);
        Assert.Equal(("move", "merge", (string?)null, (string?)null),
            (cursor.WayShown(Direction.Up), cursor.WayShown(Direction.Left), cursor.WayShown(Direction.Right), cursor.WayShown(Direction.Down)));
        var held = b.At(1, 0);
        var before = held.rect.localPosition;

        b.host.Key(Key.Right); // a 5 there: the block neither moves nor leans
        b.host.Step(0.2f);
        Assert.Equal(new CellPos(1, 0), held.Pos);
        Assert.Equal(before, held.rect.localPosition);

        b.host.Key(Key.Up);
        Assert.Equal(new CellPos(1, 1), held.Pos);
        Assert.Equal(new CellPos(1, 1), cursor.pos);
        Assert.Equal(("move", "move", (string?)null), (cursor.WayShown(Direction.Up), cursor.WayShown(Direction.Down), cursor.WayShown(Direction.Left)));
        b.host.Key(Key.Down);
        b.host.Key(Key.Left); // pushed onto its twin: merged at once, the hand is empty
        Assert.False(cursor.carrying);
        Assert.Null(b.controller.selectBlock);
        Assert.Equal([(0, 0, 3), (2, 0, 5), (0, 1, 7)], b.Board());
        Assert.Equal(1, b.progress.moves);
        Assert.Null(cursor.WayShown(Direction.Up));
        Assert.True(cursor.Shown);
    }

    [Fact]
    public void The_cursor_shows_at_the_first_key_hides_when_the_pointer_moves_and_while_the_game_is_paused()
    {
        using var b = new BoardFixture();
        var cursor = Cursor(b);
        Assert.False(b.Shown("CursorFrame"));
        b.host.Key(Key.Right);
        Assert.True(b.Shown("CursorFrame"));
        b.host.MoveTo(b.CellPoint(3, 3));
        Assert.False(b.Shown("CursorFrame"));
        b.host.PadTap(PadButton.Up);
        Assert.Equal(InputDevice.Pad, Input.LastDevice);
        Assert.True(b.Shown("CursorFrame"));
        Assert.Equal(new CellPos(1, 1), cursor.pos);
        b.host.Key(Key.P);
        Assert.True(b.gm.isPause.Value);
        Assert.False(b.Shown("CursorFrame"));
        b.host.Key(Key.Down); // the board does not answer under the pause panel
        b.host.Key(Key.P);
        b.host.Step(1f);
        Assert.True(b.Shown("CursorFrame"));
        Assert.Equal(new CellPos(1, 1), cursor.pos);
    }

    [Theory]
    [InlineData(1, 2, 7)]   // the block under the cursor, the 7
    [InlineData(2, 1, 9)]   // the cursor's column (an empty cell of it), the 7 and the 2
    public void An_armed_boost_fires_on_the_cursor_s_cell_by_Enter_or_A_and_Escape_disarms_it(int boost, int left, int points)
    {
        using var b = new BoardFixture().Hold().Lay((3, 0, 7), (3, 1, 2), (4, 0, 2));
        To(b, 3, boost == 1 ? 0 : 5);
        b.gm.boost.Arm(boost);
        b.host.Frame();
        Assert.False(b.controller.isActive);
        b.host.PadTap(PadButton.A);
        Assert.Equal(0, b.gm.boost.numBoost.CurrentValue);
        Assert.Equal(points, b.progress.scoreOneStep.Value);
        Assert.Null(b.controller.selectBlock); // the press went to the boost, not to the hand
        Assert.Equal(left, b.Board().Length);

        b.gm.boost.Arm(1);
        b.host.Frame();
        b.host.Key(Key.Escape);
        Assert.Equal(0, b.gm.boost.numBoost.CurrentValue);
        Assert.True(b.controller.isActive);
        Assert.False(b.Shown("ExitDialog"));
    }

    [Fact]
    public void Enter_on_a_cursor_not_yet_seen_only_shows_it_and_a_pad_pulled_out_lets_go_of_the_block_it_carries()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (3, 0, 5));
        b.host.Key(Key.Enter);
        Assert.True(Cursor(b).Shown);
        Assert.Null(b.controller.selectBlock);

        b.host.PadTap(PadButton.A);
        b.host.PadTap(PadButton.Up);
        b.host.PadTap(PadButton.Right);
        Assert.Equal(new CellPos(1, 1), b.controller.selectBlock!.Pos);
        b.host.PadConnect(false);
        Assert.Null(b.controller.selectBlock);
        Assert.False(Cursor(b).carrying);
        b.host.Step(0.5f);
        Assert.Equal([(1, 0, 2), (3, 0, 5)], b.Board()); // dropped where it was, fallen into the gap
        Assert.Equal(1, b.progress.moves);
    }

    [Fact]
    public void Each_way_key_moves_either_the_focus_beside_the_board_or_the_cursor_on_it_never_both()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (3, 0, 5));
        var cursor = Cursor(b);
        b.host.Key(Key.Left); // shows the cursor, at the left edge already
        To(b, 0, 0);
        b.host.Key(Key.Enter);
        b.host.Key(Key.W);
        Assert.Equal(new CellPos(0, 1), b.controller.selectBlock!.Pos);

        // Tab to the pause button: the carried block is let go where it is, and the ring stands there alone.
        b.host.Key(Key.Tab);
        Assert.Equal("PauseButton", Focused);
        Assert.Null(b.controller.selectBlock);
        Assert.False(cursor.carrying);
        Assert.False(cursor.Shown);
        Assert.True(b.Shown("FocusRing"));
        b.host.Step(0.5f);
        Assert.Equal([(0, 0, 2), (3, 0, 5)], b.Board());
        Assert.Equal(1, b.progress.moves);

        // Nothing lies above or right of it: W and D go nowhere; A goes left, to the board, and moves no cell.
        b.host.Key(Key.W);
        b.host.Key(Key.D);
        Assert.Equal("PauseButton", Focused);
        Assert.Equal(new CellPos(0, 1), cursor.pos);
        b.host.Key(Key.A);
        Assert.Equal("TouchPad", Focused);
        Assert.Equal(new CellPos(0, 1), cursor.pos);
        Assert.True(cursor.Shown);
        Assert.False(b.Shown("FocusRing"));
        // On the board the letters are the cursor's.
        b.host.Key(Key.D);
        Assert.Equal(new CellPos(1, 1), cursor.pos);
        Assert.Equal("TouchPad", Focused);

        // Enter on the pause button pauses, and picks nothing up.
        b.host.Key(Key.Tab);
        b.host.Key(Key.Enter);
        Assert.True(b.gm.isPause.Value);
        Assert.Null(b.controller.selectBlock);
        Assert.Equal(new CellPos(1, 1), cursor.pos);
    }

    [Fact]
    public void A_block_picked_up_by_a_click_is_carried_on_by_the_keys()
    {
        using var b = new BoardFixture().Hold().Lay((0, 0, 2), (4, 0, 2));
        b.host.Tap(b.CellPoint(0, 0));
        Assert.NotNull(b.controller.clickedBlock);
        b.host.Key(Key.Up);
        foreach (var _ in Enumerable.Range(0, 3)) b.host.Key(Key.D);
        b.host.Key(Key.Right);
        b.host.Key(Key.S); // onto the other 2
        Assert.Equal([(4, 0, 3)], b.Board());
        Assert.Null(b.controller.clickedBlock);
        b.host.Step(0.3f); // the merged block slides into its cell first
        b.host.Tap(b.CellPoint(4, 0)); // the next click picks up again, as any first click does
        Assert.NotNull(b.controller.clickedBlock);
    }

    [Theory]
    [InlineData("en", false, "Arrows move, Enter picks up: carry it onto its twin", "Drag a block onto its twin")]
    [InlineData("ru", true, "Крестовина двигает, A берёт: неси блок на такой же", "Перетащи блок на такой же")]
    public void The_lesson_says_how_to_play_with_keys_and_its_hand_starts_from_the_cursor(string lang, bool pad, string hint, string dragHint)
    {
        using var host = TestGame.Start(GameScene.Name, lang: lang, stored: () => { PrefsStore.SetInt("policy_accept", 1); Tutorial.isDue = true; });
        host.Step(2f);
        var tut = GameManager.Inst!.tutorial;
        var text = host.Get("TutorialHintText").GetComponent<Text>()!;
        Assert.Equal(dragHint, text.text);
        void Go(Key key, PadButton button) { if (pad) host.PadTap(button); else host.Key(key); }
        static Vector3 Cell(int x, int y) => new(StartMenu.FirstLaunchTests.CellPoint(x, y), 0);

        Go(Key.Right, PadButton.Right);
        Go(Key.Right, PadButton.Right); // the cursor on the 2, beside the first 1
        Assert.Equal(hint, text.text);
        Assert.True(Vector3.Distance(Cell(2, 0), tut.handTrans.position) < 20, "the hand starts from the cursor");
        host.Step(tut.timeA * 0.98f);
        Assert.True(Vector3.Distance(Cell(1, 0), tut.handTrans.position) < 20, "and goes to the block to pick up");

        Go(Key.Left, PadButton.Left);
        Go(Key.Enter, PadButton.A);
        host.Step(tut.timeA * 0.98f);
        Assert.True(Vector3.Distance(Cell(5, 0), tut.handTrans.position) < 20, "held, the hand shows its twin");
        // Carried over the stacks by keys, one cell each, onto the other 1: the first lesson is done.
        foreach (var (k, b) in new[] { (Key.Up, PadButton.Up), (Key.Up, PadButton.Up), (Key.Right, PadButton.Right), (Key.Right, PadButton.Right),
                     (Key.Right, PadButton.Right), (Key.Down, PadButton.Down), (Key.Down, PadButton.Down), (Key.Right, PadButton.Right) })
            Go(k, b);
        Assert.Equal(1, tut.state.Value);

        host.MoveTo(new Vector2(500, 900));
        Assert.Equal(dragHint, text.text);
    }
}

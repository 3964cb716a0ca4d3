using BenchmarkDotNet.Attributes;

namespace Plorbix.Bench;

/// <summary>
/// One frame of the game scene, and the window's walk of what it draws, with the board's cursor hidden and
/// shown, side by side: nothing held (the cursor alone), and a block held still by the pointer or by the keys
/// (the cursor, its frame for a held block and the marks of where the block can go). Both should allocate
/// nothing, and the cursor should cost next to nothing over the same frame without it.
/// </summary>
[MemoryDiagnoser]
public class CursorBench
{
    public enum Case { Hidden, Shown, HeldByPointer, HeldByKeys }

    [Params(Case.Hidden, Case.Shown, Case.HeldByPointer, Case.HeldByKeys)]
    public Case state;

    HeadlessHost host = null!;
    readonly DrawList list = new();
    ViewMapping view;
    Matrix3x2 toPixel;

    [GlobalSetup]
    public void Setup()
    {
        host = StillGame.Boot(out var gm);
        host.Step(1f);
        gm.isCanTouch.Value = true;
        var cell = gm.field.GetLocalPositionCell(new CellPos(1, 1));
        var point = Vector2.Transform(new Vector2(cell.X, cell.Y), gm.field.fieldRect.WorldMatrix);
        switch (state)
        {
            case Case.Shown: host.Key(Key.Right); host.Key(Key.Up); break;
            case Case.HeldByPointer: host.Press(point); break;
            case Case.HeldByKeys: host.Key(Key.Right); host.Key(Key.Up); host.Key(Key.Enter); break;
        }
        var cursor = host.FindComponent<BoardCursor>()!;
        bool shown = state is Case.Shown or Case.HeldByKeys;
        bool held = state is Case.HeldByPointer or Case.HeldByKeys;
        if (cursor.Shown != shown || (gm.blockController.selectBlock is not null) != held || held && gm.blockController.selectBlock!.Pos != new CellPos(1, 1))
            throw new InvalidOperationException($"{state}: the cursor is {(cursor.Shown ? "shown" : "hidden")}, held {gm.blockController.selectBlock?.Pos}");
        view = new ViewMapping(Theme.CanvasSize, new Vector2(540, 960), new Vector2(540, 960));
        toPixel = view.CanvasToPixelMatrix();
        // Past the first frames, where lists grow to their working size.
        for (int i = 0; i < 120; i++) Frame();
    }

    [Benchmark]
    public int Frame()
    {
        host.Frame();
        list.Collect(toPixel, view.CanvasArea);
        return list.Items.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var cursor = host.FindComponent<BoardCursor>()!;
        Console.WriteLine($"// {state}: cursor {(cursor.Shown ? "shown" : "hidden")}, marks up {cursor.WayShown(Direction.Up) ?? "none"}, left {cursor.WayShown(Direction.Left) ?? "none"}, right {cursor.WayShown(Direction.Right) ?? "none"}, {list.Items.Length} graphics drawn");
        host.Dispose();
    }

    /// <summary>
    /// The same frames with the cursor hidden and shown, side by side (<see cref="SideBySide"/>): a block held
    /// by the keys, the cursor shown (its frame and marks) or hidden by a touch of the mouse (the block stays
    /// held); and nothing held, the cursor shown or hidden.
    /// </summary>
    public static void SideBySideRun(int rounds)
    {
        using var host = StillGame.Boot(out var gm);
        host.Step(1f);
        gm.isCanTouch.Value = true;
        var cursor = host.FindComponent<BoardCursor>()!;
        var list = new DrawList();
        var view = new ViewMapping(Theme.CanvasSize, new Vector2(540, 960), new Vector2(540, 960));
        var toPixel = view.CanvasToPixelMatrix();
        var rest = new Vector2(20, 1900);
        // Shown: a key that moves nothing (the cursor and the held block stand at the left edge); hidden: the mouse moved.
        void Show() => host.Key(Key.Left);
        void Set(bool show)
        {
            if (show) { Show(); return; }
            rest.X = rest.X == 20 ? 21 : 20;
            host.MoveTo(rest);
        }
        void Check(bool show)
        {
            if (cursor.Shown != show) throw new InvalidOperationException($"the cursor should be {(show ? "shown" : "hidden")}");
        }
        void Frame() { host.Frame(); list.Collect(toPixel, view.CanvasArea); }

        // The cursor on the top block of the first column, at the left edge.
        host.Key(Key.Up);
        for (int i = 0; i < 6; i++) host.Key(Key.Left);
        SideBySide.Pair("nothing held", rounds, Set, Check, Frame);
        Show();
        host.Key(Key.Enter);
        if (!cursor.carrying) throw new InvalidOperationException("no block picked up");
        Console.WriteLine($"held at {gm.blockController.selectBlock!.Pos}: marks up {cursor.WayShown(Direction.Up) ?? "none"}, right {cursor.WayShown(Direction.Right) ?? "none"}, left {cursor.WayShown(Direction.Left) ?? "none"}");
        SideBySide.Pair("a block held by the keys", rounds, Set, Check, Frame);
    }
}

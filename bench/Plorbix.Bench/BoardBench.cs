using BenchmarkDotNet.Attributes;
using Plorbix;

namespace Plorbix.Bench;

/// <summary>The board's hot paths: one settling pass of the main tick (in the scene and on the plain board), one drag event, one idle frame.</summary>
[MemoryDiagnoser]
public class BoardBench
{
    HeadlessHost host = null!;
    GameManager gm = null!;
    BlockManager bm = null!;
    KTouchPad pad = null!;
    Vector2 dragA, dragB;
    int drags;

    /// <summary>A full board of 48 blocks in which no block sits on an equal one.</summary>
    static (int x, int y, int num)[] FullBoard()
    {
        var list = new List<(int, int, int)>();
        for (int y = 0; y < BoardLimits.Rows; y++)
            for (int x = 0; x < BoardLimits.Columns; x++)
                list.Add((x, y, 1 + (x + 2 * y) % 9));
        return list.ToArray();
    }

    void Boot(bool stepMode)
    {
        Scenes.RegisterAll();
        host = new HeadlessHost(seed: 1, beforeBoot: () => PrefsStore.SetInt("GameModeStep", stepMode ? 1 : 0));
        host.Boot(GameScene.Name);
        gm = GameManager.Inst!;
        bm = gm.blockManager;
        pad = gm.blockController.touchPad;
    }

    void Lay((int x, int y, int num)[] blocks)
    {
        foreach (var b in bm.blocks.ToArray()) GameObject.Destroy(b.gameObject);
        gm.field.board.Clear();
        foreach (var (x, y, num) in blocks)
            bm.SpawnBlock(gm.field.GetLocalPositionCell(new CellPos(x, y)), new CellPos(x, y), num);
        host.Step(1);
    }

    [GlobalSetup(Target = nameof(MainTickPass))]
    public void SetupPass()
    {
        Boot(true);
        gm.isGameOn.Value = false;
        host.Step(0.3f);
        Lay(FullBoard());
    }

    /// <summary>What one pass of the main tick does besides waiting.</summary>
    [Benchmark]
    public bool MainTickPass()
    {
        bool changed = bm.CheckMergeDownBlocks();
        bm.CheckFallDownBlocks();
        bool pair = bm.IsHaveMerge();
        gm.field.CheckFieldOnEmptyFillCell();
        return changed ^ pair;
    }

    Board plain = null!;

    [GlobalSetup(Target = nameof(BoardPass))]
    public void SetupBoardPass()
    {
        plain = new Board();
        foreach (var (x, y, num) in FullBoard()) plain.SpawnBlock(new CellPos(x, y), num);
    }

    /// <summary>The same pass on the plain board alone: the rules without the scene.</summary>
    [Benchmark]
    public bool BoardPass()
    {
        bool changed = plain.CheckMergeDownBlocks();
        plain.CheckFallDownBlocks();
        bool pair = plain.IsHaveMerge();
        plain.CheckFieldOnEmptyFillCell();
        return changed ^ pair;
    }

    [GlobalSetup(Target = nameof(DragEvent))]
    public void SetupDrag()
    {
        Boot(true);
        gm.isGameOn.Value = false;
        host.Step(0.3f);
        // A mid-game board: three rows, the held block in the middle of the bottom row.
        var board = FullBoard().Where(b => b.y < 3).ToArray();
        Lay(board);
        gm.isCanTouch.Value = true;
        var c = gm.field.GetLocalPositionCell(new CellPos(2, 0));
        pad.downPos.OnNext(new Vector2(c.X, c.Y));
        dragA = new Vector2(c.X + 20, c.Y + 5);
        dragB = new Vector2(c.X - 20, c.Y - 5);
    }

    /// <summary>One drag event through the pad: the block is pulled against its blocked sides.</summary>
    [Benchmark]
    public void DragEvent()
    {
        pad.dragPos.Value = (drags++ & 1) == 0 ? dragA : dragB;
        // The replaced slide tweens leave the list at the next frame; sweep them as a frame would.
        if ((drags & 63) == 0) Tweens.Tick();
    }

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupFrame()
    {
        Boot(true);
        host.Step(0.3f);
        Lay(FullBoard().Where(b => b.y < 5).ToArray());
        host.Step(1);
    }

    /// <summary>A frame of the game scene while nothing on the board moves, the main tick running.</summary>
    [Benchmark]
    public void IdleFrame() => host.Frame();

    [GlobalSetup(Target = nameof(IdleFrameTimerMode))]
    public void SetupTimerFrame()
    {
        Boot(false);
        host.Step(0.3f);
        Lay(FullBoard().Where(b => b.y < 5).ToArray());
        // The countdown runs on every frame, in steps so small that no row comes due while measuring.
        gm.progress.timeStepForTimer = 1e-7f;
        gm.progress.timerCurrent.Value = 50;
        host.Step(1);
    }

    /// <summary>The same in timer mode: the countdown and its readout tick every frame.</summary>
    [Benchmark]
    public void IdleFrameTimerMode() => host.Frame();

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose(); // the plain board's pass boots no host
}

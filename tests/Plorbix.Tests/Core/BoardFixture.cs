using Plorbix;

namespace Plorbix.Tests.Core;

/// <summary>A booted game scene with helpers to lay out a chosen board and act on it as a player.</summary>
public sealed class BoardFixture : IDisposable
{
    public readonly HeadlessHost host;
    public GameManager gm => GameManager.Inst!;
    public BlockManager bm => gm.blockManager;
    public GameField field => gm.field;
    public ProgressManager progress => gm.progress;
    public BlockController controller => gm.blockController;
    public SettingsBase settings => gm.settingBase;
    public readonly List<MsgBase> merges = new();
    IDisposable? bus;

    public BoardFixture(int seed = 1, bool stepMode = false, Action? prefs = null, string? dataDir = null, string lang = "en")
    {
        host = TestGame.Start(GameScene.Name, seed, lang, dataDir: dataDir, stored: () =>
        {
            PrefsStore.SetInt("GameModeStep", stepMode ? 1 : 0);
            prefs?.Invoke();
        });
        // The scene opens behind the fade screen's cover, which takes touches until it has faded.
        host.Step(0.6f);
        bus = MessageBus.Receive().Where(m => m.id == BlockManager.MSG_MERGE).Subscribe(merges.Add);
    }

    /// <summary>Stops the main tick and lets touches through, so a test drives the board alone.</summary>
    public BoardFixture Hold()
    {
        gm.isGameOn.Value = false;
        // The tick reads the flag once per pass: let a pass already under way finish.
        host.Step(0.25f);
        gm.isCanTouch.Value = true;
        return this;
    }

    /// <summary>Removes every block at once and stands the given ones on their cells.</summary>
    public BoardFixture Lay(params (int x, int y, int num)[] blocks)
    {
        foreach (var b in bm.blocks.ToArray()) GameObject.Destroy(b.gameObject);
        field.board.Clear();
        foreach (var (x, y, num) in blocks)
            bm.SpawnBlock(field.GetLocalPositionCell(new CellPos(x, y)), new CellPos(x, y), num);
        host.Frame();
        merges.Clear();
        return this;
    }

    /// <summary>The board as (x, y, number) of every block, sorted by position.</summary>
    public (int x, int y, int num)[] Board() =>
        bm.blocks.Select(b => (b.Pos.x, b.Pos.y, b.number)).OrderBy(t => t.y).ThenBy(t => t.x).ToArray();

    public Block At(int x, int y) => bm.GetBlockInPos(new CellPos(x, y)) ?? throw new InvalidOperationException($"no block at ({x}, {y})");

    /// <summary>Canvas point of a board-local point, for pointer input.</summary>
    public Vector2 Canvas(Vector3 local) => Vector2.Transform(new Vector2(local.X, local.Y), field.fieldRect.WorldMatrix);
    public Vector2 CellPoint(int x, int y, float dx = 0, float dy = 0) =>
        Canvas(field.GetLocalPositionCell(new CellPos(x, y)) + new Vector3(dx, dy, 0));

    /// <summary>One pass of the main tick's settling, without its waits.</summary>
    public bool SettleOnce()
    {
        bool merged = bm.CheckMergeDownBlocks();
        bm.CheckFallDownBlocks();
        return merged;
    }

    /// <summary>
    /// The board agrees with itself (every cell is filled exactly when one live block stands on it, no
    /// two blocks share a cell, every number is 1 to 20; the held block may float unmarked) and the
    /// drawing agrees with the board: every listed block is drawn by a live block, every cell shows its mark.
    /// </summary>
    public void AssertConsistent()
    {
        var board = field.board;
        if (BoardTests.Inconsistency(board, controller.selectBlock?.data) is { } fault) Assert.Fail(fault);
        foreach (var b in board.blocks)
            Assert.True(Block.Of(b) is { } drawn && ReferenceEquals(drawn.data, b), $"{b} is not drawn by a live block");
        foreach (var c in field.cellsList)
        {
            Assert.Equal(c.isFilled, c.block is not null);
            if (c.block is { } on) Assert.Contains(on, bm.blocks);
        }
    }

    /// <summary>Logged errors; a missing or misnamed sound clip is one too.</summary>
    public string[] Errors => host.Errors.ToArray();
    public bool Shown(string name) => host.Find(name) is { } g && g.activeInHierarchy;

    /// <summary>Whether the board ever asked for the named sound.</summary>
    public static bool Asked(string sound) => KSound.clips.Any(c => c.clipName == sound);

    public void Dispose()
    {
        bus?.Dispose();
        host.Dispose();
    }
}

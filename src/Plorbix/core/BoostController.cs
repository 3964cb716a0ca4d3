using System.Collections;
using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>
/// The board's special actions: armed through <see cref="numBoost"/> and fired by a tap on the board
/// (1 removes a block, 2 a column, 3 sorts the board), and the clearing of the four lowest rows that a
/// continued game gets.
/// </summary>
public sealed class BoostController : Component, IUpdatable
{
    public KTouchPad touchPad = null!;
    public float timeAnimation = 0.3f;
    /// <summary>The armed boost: 0 none, 1 remove a block, 2 remove a column, 3 sort the board. Armed only through <see cref="Arm"/>.</summary>
    public ReadOnlyReactiveProperty<int> numBoost => armed;
    readonly ReactiveProperty<int> armed = new();
    /// <summary>The cell under the finger at the last touch-down.</summary>
    public Cell? selectCell;

    static readonly List<Block> picked = new();
    /// <summary>The boost asked for from outside, taken at the next update; -1 when none is waiting.</summary>
    int asked = -1;

    public void Init() => Rx();

    /// <summary>
    /// Arms a boost (1, 2 or 3; 0 disarms) from outside the board: nothing on the game's screens arms one, so
    /// whoever does (the bot, a test) comes here. It takes effect at the board's next update and the game's
    /// recording keeps it as an event of that frame; a replay plays its own recorded ones and ignores this.
    /// </summary>
    public void Arm(int boost)
    {
        if (boost is < 0 or > 3) throw new ArgumentOutOfRangeException(nameof(boost), boost, "a boost is 0 (none), 1, 2 or 3");
        if (!ReplayPlayback.Active) asked = boost;
    }

    public void Update()
    {
        int boost;
        if (ReplayPlayback.Current is { } playback)
        {
            if (!playback.BoostArmed(out boost)) return;
        }
        else
        {
            if (asked < 0) return;
            (boost, asked) = (asked, -1);
            ReplayRecorder.Current?.Boost(boost);
        }
        armed.Value = boost;
    }

    /// <summary>The pause button, or Escape on the board, lets go of the armed boost.</summary>
    public void Disarm() => armed.Value = 0;

    public void Rx()
    {
        numBoost.BindTo(this, static (v, self) =>
        {
            if (GameManager.Inst is { } gm) gm.blockController.isActive = v == 0;
        });
        touchPad.downPos.Skip(1).BindTo(this, static (v, self) => self.TapDown(v));
        touchPad.upPos.Skip(1).Where(this, static (_, self) => self.selectCell is not null)
            .BindTo(this, static (v, self) => self.TapUp(v));
    }

    public void TapDown(Vector2 v)
    {
        var gm = GameManager.Inst!;
        if (!gm.isCanTouch.Value) return;
        selectCell = gm.field.NearestCellToPoint(new Vector3(v.X, v.Y, 0));
    }

    public void TapUp(Vector2 v)
    {
        if (selectCell is null) return;
        if (selectCell.block is not null && numBoost.CurrentValue == 1) Boost(selectCell);
        if (numBoost.CurrentValue > 1) Boost(selectCell);
        selectCell = null;
    }

    public void Boost(Cell cell)
    {
        var gm = GameManager.Inst!;
        var bm = gm.blockManager;
        var scoreOneStep = gm.progress.scoreOneStep;
        switch (numBoost.CurrentValue)
        {
            case 1:
                if (cell.block is { } block)
                {
                    scoreOneStep.Value += block.number;
                    bm.DeleteBlock(block);
                    KSound.Play("merge", false, true, true);
                }
                break;
            case 2:
                picked.Clear();
                foreach (var b in bm.blocks)
                    if (b.Pos.x == cell.pos.x) picked.Add(b);
                foreach (var b in picked)
                {
                    scoreOneStep.Value += b.number;
                    bm.DeleteBlock(b);
                }
                picked.Clear();
                KSound.Play("merge", false, true, true);
                break;
            case 3:
                StartCoroutine(CrtBoost3());
                break;
        }
        armed.Value = 0;
    }

    /// <summary>Sorts the board: highest numbers first, column by column from the left, each from the bottom.</summary>
    public IEnumerator CrtBoost3()
    {
        var gm = GameManager.Inst!;
        var field = gm.field;
        var bm = gm.blockManager;
        // A stable sort: equal numbers keep their order in the block list.
        var list = bm.blocks.OrderByDescending(b => b.number).ToList();
        bool useAll = list.Count > field.xSize * (field.ySize - 1);
        gm.isGameOn.Value = false;
        int rows = useAll ? field.ySize : field.ySize - 1;
        int next = 0;
        for (int x = 0; x < field.xSize; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                // A block merged away by a drag during the sort has left the board: skip it.
                while (next < list.Count && !bm.blocks.Contains(list[next])) next++;
                if (next >= list.Count) break;
                var b = list[next++];
                b.Pos = new CellPos(x, y);
                bm.MoveBlockInPos(b, null);
                KSound.Play("take", false, true, true);
                yield return Wait.Seconds(0.04);
            }
        }
        yield return Wait.Seconds(gm.settingBase.timeStep);
        gm.isGameOn.Value = true;
    }

    /// <summary>Clears rows 0 to 3 for a continued game; the points go to the pending score.</summary>
    public void Delete2LowRow()
    {
        var gm = GameManager.Inst!;
        var bm = gm.blockManager;
        picked.Clear();
        foreach (var b in bm.blocks)
            if (b.Pos.y < 4) picked.Add(b);
        foreach (var b in picked)
        {
            gm.progress.scoreOneStep.Value += b.number;
            bm.DeleteBlock(b);
        }
        picked.Clear();
    }
}

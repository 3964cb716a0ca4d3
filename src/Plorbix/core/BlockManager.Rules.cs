using Plorbix.Progress;
using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>The board's rules as the player meets them: the board decides, these show, sound, shake and tell.</summary>
public sealed partial class BlockManager
{
    public const int MSG_MERGE = 1001;

    static readonly Func<int, int, int> Draw = Rand.Range;

    public void SpawnOneRowBlocks(bool isOther)
    {
        var gm = GM;
        var field = gm.field;
        var b = field.board;
        int lifted = b.blocks.Count;
        if (!b.SpawnOneRowBlocks(isOther, gm.maxNumberBlockInField - gm.settingBase.deltaWithMaxBlock, Draw))
        {
            gm.LoseGame();
            return;
        }
        // The lifted blocks keep their places at the head of the list; the new row follows them.
        for (int i = 0; i < lifted; i++) ShowMove(Block.Of(b.blocks[i])!);
        for (int i = lifted; i < b.blocks.Count; i++)
        {
            var spawned = b.blocks[i];
            ShowSpawn(spawned, field.GetLocalPositionCell(new CellPos(spawned.Pos.x, -1)));
        }
        if (gm.progress.score.Value > 0)
        {
            if (KPreferences.vibrationEnabled.Value) Vibrator.Vibrate(40);
            KSound.Play("new_line", false, true, true);
        }
    }

    public void MergeBlocks(Block thisBlock, Block toBlock, float viewDelay) =>
        ShowMerge(board.MergeBlocks(thisBlock.data, toBlock.data), viewDelay);

    /// <summary>A merge the board has made: the survivor slides and pops, the points and the news follow.</summary>
    void ShowMerge(Board.Merge merge, float viewDelay)
    {
        var gm = GM;
        var thisBlock = Block.Of(merge.thisBlock)!;
        var toBlock = Block.Of(merge.toBlock)!;
        int n = merge.number;
        ShowMove(thisBlock);
        thisBlock.rect.ScaleTo(1.2f, viewDelay).Ease(Ease.InSine);
        Tweens.Delay(viewDelay, () =>
        {
            if (!thisBlock.IsAlive()) return;
            SetColorBlock(thisBlock, timeMoveBlock);
            thisBlock.rect.ScaleTo(1f, viewDelay).Ease(Ease.OutSine);
        }, realTime: true);
        var progress = gm.progress;
        progress.scoreOneStep.Value += n;
        if (merge.vanished)
        {
            progress.scoreOneStep.Value += n;
            ShowDelete(thisBlock);
            progress.AddScore20(2);
        }
        else gm.TrySetMaxMergeNumber(n + 1);
        ShowDelete(toBlock);
        KSound.Play("merge", false, true, true);
        if (KPreferences.vibrationEnabled.Value) Vibrator.Vibrate(20);
        MessageBus.Publish(MsgBase.Create(this, MSG_MERGE, n));
    }

    public bool CheckMergeDownBlocks()
    {
        bool result = false;
        // Each merge is shown before the board makes the next, as the pass goes.
        foreach (var merge in board.MergesDown())
        {
            ShowMerge(merge, 0);
            result = true;
        }
        return result;
    }

    public bool CheckFallDownBlocks()
    {
        bool result = false;
        foreach (var fall in board.FallsDown())
        {
            result = true;
            var block = Block.Of(fall.block)!;
            if (fall.offBoard)
            {
                block.ShowDepth();
                Log.Error("Сработала тестовая херь, которой быть в релизе не должно");
                break;
            }
            ShowMove(block);
        }
        return result;
    }

    public bool IsHaveMerge() => board.IsHaveMerge();

    public bool CheckUpRow() => board.CheckUpRow();
}

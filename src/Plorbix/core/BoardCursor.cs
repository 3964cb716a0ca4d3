namespace Plorbix.Core;

/// <summary>
/// The board by keys: arrows move a cell cursor; Enter picks up the block under it, as a press on it does;
/// while held, each arrow is one cell of a drag that way; Enter or Escape lets it go where it is. The cursor
/// shows from the first arrow or Enter and hides again when the pointer is used.
/// </summary>
public sealed class BoardCursor : Component, IUpdatable
{
    public Image frame = null!;
    public CellPos pos;
    /// <summary>True while the block was picked up by Enter and is carried by the arrows.</summary>
    public bool carrying;
    bool shown;

    static GameManager? GM => GameManager.Inst;

    public void Update()
    {
        var gm = GM;
        if (gm is null) return;
        var controller = gm.blockController;
        if (Input.PointerHeld) shown = false;
        if (carrying && controller.selectBlock is null) carrying = false; // merged, or taken by the board
        // Panels over the board pause the game or stop its clock (the keys card pauses it too).
        bool playing = gm.isCanTouch.Value && !gm.isPause.Value && !Time.timeScale.Equals(0f);
        if (playing) ReadKeys(gm, controller);
        if (carrying && controller.selectBlock is { } held) pos = held.Pos;
        frame.gameObject.SetActive(shown && playing);
        frame.rect.localPosition = gm.field.GetLocalPositionCell(pos);
    }

    void ReadKeys(GameManager gm, BlockController controller)
    {
        var field = gm.field;
        var step = Input.GetKeyRepeat(Key.Up) ? new CellPos(0, 1) : Input.GetKeyRepeat(Key.Down) ? new CellPos(0, -1)
            : Input.GetKeyRepeat(Key.Left) ? new CellPos(-1, 0) : Input.GetKeyRepeat(Key.Right) ? new CellPos(1, 0) : default;
        bool enter = Input.GetKeyDown(Key.Enter);
        bool back = carrying && Input.BackPressed;
        if (step == default && !enter && !back) return;
        shown = true;
        if (carrying)
        {
            if (enter || back)
            {
                if (back) Input.TakeBack(); else Input.TakeKeyDown(Key.Enter);
                carrying = false;
                controller.LetGo();
                return;
            }
            var next = new CellPos(pos.x + step.x, pos.y + step.y);
            if (field.GetCellToPos(next) is null) return;
            var c = field.GetLocalPositionCell(next);
            controller.TapDrag(new Vector2(c.X, c.Y));
            // Pushed onto its twin: the merge ends the hold at once.
            carrying = controller.selectBlock is not null;
            return;
        }
        if (enter)
        {
            if (gm.blockManager.GetBlockInPos(pos) is null) return;
            Input.TakeKeyDown(Key.Enter);
            var c = field.GetLocalPositionCell(pos);
            controller.TapDown(new Vector2(c.X, c.Y));
            carrying = controller.selectBlock is not null;
            return;
        }
        var moved = new CellPos(Math.Clamp(pos.x + step.x, 0, field.xSize - 1), Math.Clamp(pos.y + step.y, 0, field.ySize - 1));
        pos = moved;
    }
}

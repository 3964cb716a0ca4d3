using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>
/// The board by keys and gamepad: the arrows, W A S D, the d-pad or the left stick move a cell cursor; Enter
/// or A picks up the block under it, as a press on it does; while held, each way is one cell of a drag that
/// way; Enter, A, Escape or B lets it go where it is. Marks on the neighbouring cells show where the held block
/// can go next, and a ring the twin it would merge with. With a boost armed, Enter or A fires it on the
/// cursor's cell. The cursor shows from the first of these keys and hides again when the pointer is used.
/// </summary>
public sealed class BoardCursor : Component, IUpdatable, ILateUpdatable
{
    public Image frame = null!;
    /// <summary>The dark band just inside the frame, sized to the frame's width.</summary>
    public Image? edge;
    /// <summary>The marks of the four neighbouring cells, up, right, down and left.</summary>
    public Image[] ways = [];
    public CellPos pos;
    /// <summary>The board's stop of the keys' focus: the cursor reads the keys only while the focus stands there.</summary>
    public FocusArea? area;
    /// <summary>Seen by the player: the last input was a key or the pad, and the board is in play.</summary>
    public bool Shown => frame.gameObject.ActiveSelf;
    /// <summary>A block is in the keys' hand: picked up by Enter or A, or by a click and then moved by a key.</summary>
    public bool carrying;

    static readonly Color FrameColor = Theme.Accent, HoldColor = Theme.TextLight, BoostColor = Theme.Danger;
    static readonly Color FreeMark = Theme.Accent.WithAlpha(0.85f), TwinMark = Theme.Accent2;
    const float FrameWidth = 6, HoldWidth = 9, DotSize = 40, EdgeWidth = 6;
    /// <summary>The frame's width the dark band was last fitted to.</summary>
    float edgeFor = -1;

    bool shown;
    CellPos? cursorAfterMerge;
    bool carriedByPad;
    /// <summary>What each mark shows now (0 nothing, 1 a free cell, 2 the twin), so it is only set when it changes.</summary>
    readonly int[] marked = new int[4];
    static readonly CellPos[] Steps = [new(0, 1), new(1, 0), new(0, -1), new(-1, 0)];

    static GameManager? GM => GameManager.Inst;

    public void Update()
    {
        var gm = GM;
        if (gm is null) return;
        var controller = gm.blockController;
        if (Input.LastDevice == InputDevice.Pointer) shown = false;
        // The keys' hand is the controller's, when the pointer is not dragging it and no click is walking it.
        var held = controller.selectBlock is { } b && !Input.PointerHeld && !controller.Walking ? b : null;
        if (held is null) carrying = false;
        // The pad carrying the block was pulled out: the block is let go, as a lifted finger lets go.
        if (carrying && carriedByPad && !Input.PadConnected)
        {
            carrying = false;
            controller.LetGo();
            held = null;
        }
        bool playing = InPlay(gm);
        // The focus went to a button beside the board (Tab, or a click on it): a block in the keys' hand is let
        // go where it is, as a lifted finger lets go, rather than left hanging while the keys work elsewhere.
        bool focusHere = FocusHere;
        if (carrying && playing && !focusHere)
        {
            carrying = false;
            controller.LetGo();
            held = null;
        }
        // Keys wait while the pointer drags a block or a clicked block is on its way.
        bool pointerHand = controller.selectBlock is not null && held is null;
        if (playing && !pointerHand) ReadKeys(gm, controller, held, focusHere);
        // Merged onto its twin by this key: the hand is empty now.
        if (controller.selectBlock is null) carrying = false;
        if (cursorAfterMerge is { } at) { pos = at; cursorAfterMerge = null; }
    }

    /// <summary>After every Update, so a panel opened by this frame's key hides the cursor in the same frame.</summary>
    public void LateUpdate()
    {
        var gm = GM;
        if (gm is null) return;
        var held = carrying ? gm.blockController.selectBlock : null;
        if (held is not null) pos = held.Pos;
        // One mark of the keys at a time: the ring round a button beside the board, or the cursor on it.
        bool show = shown && InPlay(gm) && FocusHere;
        frame.gameObject.SetActive(show);
        if (!show) { HideWays(); return; }
        frame.rect.localPosition = gm.field.GetLocalPositionCell(pos);
        bool boost = gm.boost is { } bc && bc.numBoost.CurrentValue != 0;
        frame.outlineColor = boost ? BoostColor : held is not null ? HoldColor : FrameColor;
        float width = held is not null ? HoldWidth : FrameWidth;
        frame.outlineWidth = width;
        if (edge is not null && width != edgeFor) FitEdge(width);
        if (held is null) HideWays(); else ShowWays(gm, held);
    }

    /// <summary>
    /// The dark band overlaps the coloured one by a pixel and covers the rim of the block under it, so no block
    /// colour meets the frame's colour. Set only when the width changes: a still cursor moves nothing in the tree.
    /// </summary>
    void FitEdge(float width)
    {
        edgeFor = width;
        float inset = width - 1;
        var e = edge!;
        e.rect.size = frame.rect.size - new Vector2(2 * inset, 2 * inset);
        e.outlineWidth = EdgeWidth;
        e.cornerRadius = MathF.Max(0, frame.cornerRadius - inset);
    }

    /// <summary>The keys' focus is on the board, or on nothing at all.</summary>
    bool FocusHere => Focus.Current is not { } f || area is null || ReferenceEquals(f, area);

    /// <summary>The board answers keys: no panel, dialog or question stands over it.</summary>
    static bool InPlay(GameManager gm) =>
        !gm.isPause.Value && !gm.isContinue.Value && !gm.isResult.Value && !gm.isTapToContinue.Value
        && Time.timeScale != 0f && !(gm.tutorial is { isAsking: true });

    /// <param name="focusHere">whether the board has the keys' focus: only then do the ways and Enter move the
    /// cursor, pick up and fire; Escape still puts away an armed boost wherever the focus stands</param>
    void ReadKeys(GameManager gm, BlockController controller, Block? held, bool focusHere)
    {
        var way = focusHere ? Input.GetDirectionRepeat(letters: true) : Direction.None;
        bool confirm = focusHere && (Input.GetKeyDown(Key.Enter) || Input.GetPadDown(PadButton.A));
        var boost = gm.boost is { } bc && bc.numBoost.CurrentValue != 0 ? bc : null;
        bool back = (held is not null || boost is not null) && Input.BackPressed;
        if (way == Direction.None && !confirm && !back) return;
        // Enter or A on a cursor not yet seen only shows it: nothing is picked up or fired where the player cannot see.
        if (!shown && confirm && way == Direction.None && !back)
        {
            shown = true;
            TakeConfirmOrBack(false);
            return;
        }
        if (focusHere) shown = true;
        var field = gm.field;
        if (held is not null)
        {
            if (confirm || back)
            {
                TakeConfirmOrBack(back);
                carrying = false;
                controller.LetGo();
                return;
            }
            carrying = true;
            if (way != Direction.None) carriedByPad = Input.LastDevice == InputDevice.Pad;
            Carry(gm, controller, held, way);
            return;
        }
        if (boost is not null)
        {
            if (back) { Input.TakeBack(); boost.Disarm(); return; }
            if (confirm)
            {
                TakeConfirmOrBack(false);
                // As a tap on the cell: the boost answers the press and the release.
                var c = field.GetLocalPositionCell(pos);
                boost.TapDown(new Vector2(c.X, c.Y));
                boost.TapUp(new Vector2(c.X, c.Y));
                return;
            }
        }
        else if (confirm)
        {
            if (gm.blockManager.GetBlockInPos(pos) is null) return;
            TakeConfirmOrBack(false);
            var c = field.GetLocalPositionCell(pos);
            controller.TapDown(new Vector2(c.X, c.Y));
            carrying = controller.selectBlock is not null;
            carriedByPad = Input.LastDevice == InputDevice.Pad;
            return;
        }
        if (way == Direction.None) return;
        var step = Steps[Index(way)];
        pos = new CellPos(Math.Clamp(pos.x + step.x, 0, field.xSize - 1), Math.Clamp(pos.y + step.y, 0, field.ySize - 1));
    }

    static void TakeConfirmOrBack(bool back)
    {
        if (back) Input.TakeBack();
        else if (!Input.TakeKeyDown(Key.Enter)) Input.TakePadDown(PadButton.A);
    }

    /// <summary>One cell of a drag that way: into a free cell (the stack left behind settles), or onto the twin, which merges and ends the hold.</summary>
    void Carry(GameManager gm, BlockController controller, Block held, Direction way)
    {
        if (way == Direction.None) return;
        var step = Steps[Index(way)];
        var next = new CellPos(held.Pos.x + step.x, held.Pos.y + step.y);
        if (Mark(gm, held, next) == 0) return; // the edge, or a block of another number: it stays
        var c = gm.field.GetLocalPositionCell(next);
        controller.TapDrag(new Vector2(c.X, c.Y));
        // Merged: the cursor stays on the block it became.
        if (controller.selectBlock is null) cursorAfterMerge = next;
    }

    static int Index(Direction way) => way switch { Direction.Up => 0, Direction.Right => 1, Direction.Down => 2, _ => 3 };

    /// <summary>What the held block would do going into the cell: 0 nothing (off the board, or another number), 1 move, 2 merge.</summary>
    static int Mark(GameManager gm, Block held, CellPos at)
    {
        if (gm.field.GetCellToPos(at) is null) return 0;
        var there = gm.blockManager.GetBlockInPos(at);
        if (there is null || ReferenceEquals(there, held)) return 1;
        return gm.blockController.CheckCollisionSelectedBlock(held, there) ? 2 : 0;
    }

    void ShowWays(GameManager gm, Block held)
    {
        for (int i = 0; i < ways.Length; i++)
        {
            var at = new CellPos(held.Pos.x + Steps[i].x, held.Pos.y + Steps[i].y);
            int m = Mark(gm, held, at);
            var img = ways[i];
            if (m != marked[i])
            {
                marked[i] = m;
                img.gameObject.SetActive(m != 0);
                if (m == 1)
                {
                    img.rect.size = new Vector2(DotSize, DotSize);
                    img.color = FreeMark;
                    img.outlineWidth = 0;
                    img.ellipse = true;
                }
                else if (m == 2)
                {
                    img.rect.size = gm.field.sizeCell + gm.field.spaceCell;
                    img.color = Color.clear;
                    img.outlineWidth = HoldWidth;
                    img.outlineColor = TwinMark;
                    img.ellipse = false;
                }
            }
            if (m != 0) img.rect.localPosition = gm.field.GetLocalPositionCell(at);
        }
    }

    void HideWays()
    {
        for (int i = 0; i < ways.Length; i++)
        {
            if (marked[i] == 0) continue;
            marked[i] = 0;
            ways[i].gameObject.SetActive(false);
        }
    }

    /// <summary>What the mark on the neighbouring cell that way shows: "move", "merge", or null for none (for the tests and the lesson).</summary>
    public string? WayShown(Direction way) => ways.Length == 0 || !ways[Index(way)].gameObject.ActiveSelf ? null : marked[Index(way)] == 2 ? "merge" : "move";
}

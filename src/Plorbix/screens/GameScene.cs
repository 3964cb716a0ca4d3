using Plorbix.Ads;
using Plorbix.Core;
using Plorbix.Toolkit;

namespace Plorbix.Screens;

/// <summary>Builds the game scene "Game": the board with its cells and blocks, the managers and a score readout.</summary>
public static class GameScene
{
    public const string Name = SceneNames.Game;

    // Board layout: 6 × 8 cells of 150 with 14 between them and around the edge.
    static readonly Vector2 SizeCell = new(150, 150);
    static readonly Vector2 SpaceCell = new(14, 14);
    const int XSize = BoardLimits.Columns, YSize = BoardLimits.Rows;
    static readonly Vector2 BoardSize = new(
        XSize * SizeCell.X + (XSize + 1) * SpaceCell.X,
        YSize * SizeCell.Y + (YSize + 1) * SpaceCell.Y);
    // Under the display with a clear gap; the space below stays for a banner.
    const float BoardGap = 47;
    static readonly Vector2 BoardPos = new(0, Layout.Top(GameScreensBuilder.HudHeight + BoardGap) - BoardSize.Y / 2);
    static float BoardTop => BoardPos.Y + BoardSize.Y / 2;

    public static void Build(Scene scene)
    {
        var canvas = Kit.Canvas("Canvas", Theme.Background);
        FocusRing.Install();

        // The managers start first: everything else reads the state they set up.
        var managers = new GameObject("Managers", canvas);
        var gm = managers.AddComponent(new GameManager { settingBase = SettingsBase.Asset, startOrder = StartOrder.GameManagers });
        var progress = new GameObject("Progress", managers).AddComponent(new ProgressManager { startOrder = StartOrder.GameManagers });
        var field = new GameObject("GameField", managers).AddComponent(new GameField
        {
            xSize = XSize, ySize = YSize, sizeCell = SizeCell, spaceCell = SpaceCell, startOrder = StartOrder.GameManagers,
        });
        var blockManager = new GameObject("BlockManager", managers).AddComponent(new BlockManager { startOrder = StartOrder.GameManagers });
        var controller = new GameObject("BlockController", managers).AddComponent(new BlockController { startOrder = StartOrder.GameManagers });

        // A soft shadow and the board panel, under one holder so the shadow fades out with the board.
        var fieldRoot = Kit.Fill(canvas, "Field");
        // Only its rim shows past the board, so only a band is drawn.
        var shadow = Kit.Panel(fieldRoot, "BoardShadow", BoardSize + new Vector2(24, 24), BoardPos + new Vector2(0, -10), Color.clear, 52, raycast: false);
        shadow.outlineWidth = 48;
        shadow.outlineColor = Theme.BackgroundDeep;
        var board = Kit.Panel(fieldRoot, "Board", BoardSize, BoardPos, Theme.Board, 44, raycast: false).gameObject;
        var cells = Kit.Fill(board, "Cells");
        var blocks = Kit.Fill(board, "Blocks");
        var cursorLayer = Kit.Fill(board, "Cursor");
        var cursorFrame = Kit.Panel(cursorLayer, "CursorFrame", SizeCell + SpaceCell, Vector2.Zero, Color.clear, Theme.Radius, raycast: false);
        cursorFrame.outlineWidth = 6;
        cursorFrame.outlineColor = Theme.Accent;
        // A dark band just inside the coloured one, as the focus ring has: the frame reads on a block of its own colour too.
        var cursorEdge = Kit.Panel(cursorFrame.gameObject, "CursorFrameEdge", SizeCell + SpaceCell, Vector2.Zero, Color.clear, Theme.Radius, raycast: false);
        cursorEdge.outlineColor = Theme.BackgroundDeep;
        cursorFrame.gameObject.SetActive(false);
        // Where the held block can go next: a dot on a free cell, a ring on the twin it would merge with.
        var cursorWays = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            cursorWays[i] = Kit.Panel(cursorLayer, "CursorWay" + i, SizeCell, Vector2.Zero, Color.clear, Theme.Radius, raycast: false);
            cursorWays[i].gameObject.SetActive(false);
        }
        var pad = Kit.Fill(board, "TouchPad");
        var padImage = pad.AddComponent(new Image { color = Color.clear, raycastTarget = true });
        var touchPad = pad.AddComponent(new KTouchPad { image = padImage });
        // The board is one stop of the keys' focus, the first in play; its cursor reads the arrows itself.
        var boardStop = pad.AddComponent(new FocusArea()).FocusedFirst();

        field.fieldRect = board.rect;
        field.cellPath = cells.rect;
        field.cellTemplate = GameObject.Template("Cell", cells, BuildCell);
        blockManager.blockPath = blocks.rect;
        blockManager.blockTemplate = GameObject.Template("Block", blocks, BuildBlock);
        blockManager.colorsBlock = ColorSets();
        controller.touchPad = touchPad;
        managers.AddComponent(new BoardCursor { frame = cursorFrame, edge = cursorEdge, ways = cursorWays, area = boardStop });

        gm.field = field;
        gm.blockManager = blockManager;
        gm.blockController = controller;
        gm.progress = progress;

        // The tutorial's hand sits over the blocks and under the panels.
        gm.tutorial = BuildTutorial(canvas, managers);
        var screens = GameScreensBuilder.Build(canvas, fieldRoot, board.rect, touchPad);
        gm.ui = screens.ui;
        gm.boost = screens.boost;
        gm.effects = screens.effects;
        BuildSavedGameOffer(canvas, gm.tutorial);
        new GameObject("AwayPause", managers).AddComponent<AwayPause>();
        // The start scene makes the controller too; whichever scene the run begins in, the first one stays.
        AdsScreens.AddController();
        AdsScreens.AddOffers(canvas);
        Kit.Toast(AdsScreens.ToastCanvas());
        // The exit dialog goes over the panels too; the game in progress is stored each time it opens or closes.
        // A game whose result is up is over: storing it then would offer it to continue from the menu.
        var exitRoot = Kit.Canvas("ExitCanvas");
        exitRoot.sortOrder = 50;
        var exit = Kit.ExitDialog(exitRoot, static () => KAdsPopup.TookBackKey);
        exit.onOpenOrClose = static () => { if (GameManager.Inst is { } gm && !gm.isResult.Value) gm.progress.SaveProgress(true); };
        // The lesson stores nothing, and a finished game has nothing left to keep.
        exit.gameKept = static () => GameManager.Inst is { } gm && !gm.isResult.Value && !gm.progress.isTutorialGame;
        KeysPanel.Build(withToast: true);
    }

    /// <summary>
    /// The tutorial's hint with its Skip button, across the board's top rows (empty all through the lesson),
    /// and the hand: a ring around the block it points at and a fingertip at its corner, so the number stays in view.
    /// </summary>
    static Tutorial BuildTutorial(GameObject canvas, GameObject managers)
    {
        var overlay = Kit.Fill(canvas, "TutorialOverlay");
        var hintSize = new Vector2(BoardSize.X - 2 * SpaceCell.X, SizeCell.Y - 10);
        var hintImage = Kit.Panel(overlay, "TutorialHint", hintSize, default, Theme.Panel.WithAlpha(0.96f), 30, raycast: false);
        hintImage.outlineWidth = 3;
        hintImage.outlineColor = Theme.Accent;
        var hint = hintImage.gameObject;
        // Centred on the board's top row.
        Layout.TopAt(hint, BoardTop - SpaceCell.Y - (SizeCell.Y - hintSize.Y) / 2);
        var skipSize = new Vector2(230, 92);
        var hintText = Layout.Pin(Kit.Label(hint, "TutorialHintText", Tutorial.HintPointer, Theme.BodySize * 0.8f, Theme.TextLight,
            box: new Vector2(hintSize.X - skipSize.X - 70, hintSize.Y - 20), bold: true), -1, 0, 25);
        var skip = Layout.Pin(Kit.Button(hint, "TutorialSkip", ("Skip", "Пропустить"), skipSize, Theme.PanelLight, fontSize: Theme.SmallSize + 2), 1, 0, 20);

        var hand = Kit.Node(overlay, "TutorialHand", SizeCell);
        var group = hand.AddComponent(new CanvasGroup { alpha = 0, blocksRaycasts = false });
        var ring = Kit.Node(hand, "TutorialHandRing", SizeCell + new Vector2(30, 30));
        ring.AddComponent(new Image { color = Color.clear, ellipse = true, outlineWidth = 7, outlineColor = Theme.TextLight.WithAlpha(0.9f), raycastTarget = false });
        var tip = Kit.Node(hand, "TutorialHandTip", new Vector2(56, 56), new Vector2(SizeCell.X * 0.42f, -SizeCell.Y * 0.42f));
        tip.AddComponent(new Image { color = Theme.TextLight, ellipse = true, outlineWidth = 6, outlineColor = Theme.Accent, raycastTarget = false });
        var tutorial = new GameObject("Tutorial", managers).AddComponent(new Tutorial
        {
            mainObj = overlay, handTrans = hand.rect, canvasGroup = group, hintText = hintText, cursor = managers.GetComponent<BoardCursor>(),
        });
        skip.onClick.BindTo(tutorial, static (_, t) => t.BtnSkip());
        return tutorial;
    }

    /// <summary>
    /// The question at the end of a lesson taken while a saved game waits, over the display and the panels:
    /// back to that game (its score on the button), or keep playing the one on the board.
    /// </summary>
    static void BuildSavedGameOffer(GameObject canvas, Tutorial tutorial)
    {
        var (panel, card) = Kit.Modal(canvas, "SavedGameOffer", "SavedGameOfferCard", new Pad(70, 40, 39), 20);
        Kit.Label(card, "SavedGameOfferHeading", ("The lesson is over", "Урок окончен"), Theme.HeadingSize, Theme.TextLight, bold: true);
        Kit.Label(card, "SavedGameOfferText", ("Your saved game is waiting for you.", "Твоя сохранённая игра ждёт тебя."),
            Theme.BodySize * 0.8f, Theme.TextDim, box: new Vector2(820, 80));
        Kit.Gap(card, 40);
        var answerSize = new Vector2(780, 120);
        var back = Kit.Button(card, "SavedGameBack", ("Back to your game", "Вернуться к своей игре"), answerSize, Theme.Accent, Kit.Dark, Theme.BodySize * 0.85f);
        back.onClick.BindTo(tutorial, static (_, t) => t.BtnBackToSavedGame());
        Kit.Gap(card, 10);
        var keep = Kit.Button(card, "SavedGameKeep", ("Keep playing this one", "Продолжить эту игру"), answerSize, Theme.PanelLight, fontSize: Theme.BodySize * 0.85f);
        keep.onClick.BindTo(tutorial, static (_, t) => t.BtnKeepThisGame());
        panel.SetActive(false);
        tutorial.savedOffer = panel;
        tutorial.savedOfferBack = back.GetComponentInChildren<Text>();
    }

    static GameObject BuildCell()
    {
        var g = new GameObject("Cell");
        g.rect.size = SizeCell;
        g.AddComponent(new Image { color = Theme.CellSlot, cornerRadius = 30, raycastTarget = false });
        g.AddComponent(new Cell());
        return g;
    }

    static GameObject BuildBlock()
    {
        var g = new GameObject("Block");
        g.rect.size = SizeCell;

        var glow = new GameObject("Glow", g);
        glow.rect.size = SizeCell;
        var particle = glow.AddComponent(new ParticleEmitter
        {
            burst = 30, rate = 90, lifetime = 0.7f, speed = new Vector2(20, 80), sizeRange = new Vector2(40, 76),
            gravity = 0, radius = SizeCell.X * 0.48f, loop = true, maxParticles = 96,
        });

        var sprite = Kit.Panel(g, "Sprite", SizeCell, Vector2.Zero, Theme.PanelLight, 30, raycast: false);
        // A darker lower edge under the face gives the tile its thickness (the block shades it).
        var face = Kit.Panel(sprite.gameObject, "Face", new Vector2(SizeCell.X, SizeCell.Y - 10), new Vector2(0, 5), Theme.PanelLight, 28, raycast: false);
        var icon = Kit.Panel(sprite.gameObject, "Icon", new Vector2(SizeCell.X - 34, 30), new Vector2(0, SizeCell.Y / 2 - 30), new Color(1, 1, 1, 0.16f), 15, raycast: false);
        var text = Kit.Text(sprite.gameObject, "Number", "", 84, Theme.TextLight, new Vector2(0, 4), new Vector2(SizeCell.X - 16, SizeCell.Y - 24), bold: true);

        g.AddComponent(new Block { image = face, icon = icon, text = text, spriteRenderer = sprite, particle = particle });
        return g;
    }

    /// <summary>Sets for the numbers 1 to 20 and the grey 90; the active skin recolours them at start.</summary>
    static List<BlockManager.ColorBlockSet> ColorSets()
    {
        var list = new List<BlockManager.ColorBlockSet>();
        for (int n = BoardLimits.MinNumber; n <= BoardLimits.MaxNumber; n++)
            list.Add(new BlockManager.ColorBlockSet { num = n, blockColor = Theme.PanelLight, blockTextColor = Theme.TextLight });
        list.Add(new BlockManager.ColorBlockSet { num = BoardLimits.GreyNumber, blockColor = Theme.Panel, blockTextColor = Theme.TextDim });
        return list;
    }
}

/*
 * Builds the first screen in code and hands its live parts to the BootScreen component on the same
 * canvas. Build lays out the glow, the corner blocks and a column with title, tile and button,
 * then fills the component's fields. BootScreen takes over from there: its Start binds the button
 * and sets the corner blocks drifting, and each press runs Merge on the tile, its text and the
 * burst.
 */
using System.Numerics;
using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>The first screen: the title over a few drifting blocks, and a block that grows when merged.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var canvas = Kit.Canvas("Canvas", Theme.Background);
        var screen = canvas.AddComponent<BootScreen>();

        // Soft light behind the title, as much at its middle as seven stacked faint ellipses gave.
        var glow = Kit.Node(canvas, "Glow", new Vector2(1400, 1000), new Vector2(0, 330));
        // One ellipse with the combined opacity of seven layers at 0.07 each: 1 - 0.93^7 is about
        // 0.40.
        glow.AddComponent(new Image { color = Theme.PanelLight.WithAlpha(1f - MathF.Pow(0.93f, 7)), ellipse = true, softEdge = 0.85f, raycastTarget = false });

        // Drifting blocks in the corners, each a number of the game.
        var decor = Kit.Node(canvas, "Decor", Theme.CanvasSize);
        (int n, Vector2 pos, float size, float angle)[] blocks =
        {
            (2, new(-390, 770), 150, -12), (8, new(385, 830), 120, 10), (512, new(60, 890), 96, 5),
            (32, new(-415, 170), 110, 8), (128, new(400, 250), 150, -9),
            (4, new(-420, -330), 130, 14), (16, new(415, -720), 140, -6), (64, new(-400, -900), 100, -16),
        };
        for (int i = 0; i < blocks.Length; i++)
        {
            var b = blocks[i];
            var img = Kit.Panel(decor, "Deco" + b.n, new Vector2(b.size), b.pos, BootScreen.BlockColor(b.n).WithAlpha(0.55f), b.size * 0.22f, raycast: false);
            img.rect.localRotation = b.angle;
            Kit.Text(img.gameObject, "Deco" + b.n + "Text", b.n.ToString(), b.size * 0.42f, Theme.TextLight.WithAlpha(0.85f),
                default, new Vector2(b.size * 0.86f, b.size * 0.8f), bold: true);
            // List order sets the motion: BootScreen.Start derives each block's rise and duration
            // from its index, so the last one (index 7) moves 28 units in 4.65 seconds.
            screen.decor.Add(img.rect);
        }

        // The title's box has room under its letters; the tagline tucks into it.
        var column = Layout.Pin(Kit.Column(canvas, "BootColumn"), 0, 1, 0, 250);
        var title = Kit.Label(column, "Title", Caption.Same("Plorbix"), 210, Theme.TextLight, box: new Vector2(960, 300), bold: true);
        title.shadowColor = Theme.BackgroundDeep.WithAlpha(0.6f);
        Kit.Gap(column, -10);
        Kit.Label(column, "Tagline", ("Merge equal numbers", "Соединяй одинаковые числа"), Theme.BodySize, Theme.TextDim, box: new Vector2(900, 80));
        Kit.Gap(column, 250);

        // The block the button merges.
        var tile = Kit.Panel(column, "Tile", new Vector2(300, 300), default, BootScreen.BlockColor(2), 64, raycast: false);
        tile.outlineWidth = 10;
        tile.outlineColor = Color.white.WithAlpha(0.18f);
        // The text and the tile's colour must match BootScreen.number, which starts at 2; the
        // first press then shows 4.
        var tileText = Kit.Text(tile.gameObject, "TileText", "2", 150, Theme.TextLight, default, new Vector2(260, 220), bold: true);
        tileText.shadowColor = Theme.BackgroundDeep.WithAlpha(0.35f);
        // One burst per Play call; Merge sets the two start colours just before it.
        var burst = Kit.Node(canvas, "Burst", new Vector2(10, 10)).AddComponent(new ParticleEmitter
        {
            burst = 26, lifetime = 0.7f, speed = new Vector2(300, 700), sizeRange = new Vector2(18, 40), gravity = -900, radius = 60,
            loop = false, realTime = true,
        });

        Kit.Gap(column, 195);
        var button = Kit.Button(column, "Merge", ("Merge", "Соединить"), new Vector2(560, 150), Theme.Accent, Kit.Dark, Theme.HeadingSize * 0.8f);
        // Half the button's height of 150, which makes its ends round.
        button.targetGraphic!.cornerRadius = 75;
        // The emitter is a child of the canvas, not of the column, so it takes the tile's place by
        // this single copy and won't follow later moves.
        burst.rect.position = tile.rect.position;

        Layout.Pin(Kit.Label(canvas, "Hint", ("F11 — full screen", "F11 — во весь экран"), Theme.SmallSize, Theme.TextDim.WithAlpha(0.7f), box: new Vector2(900, 60)), 0, -1, 0, 70);

        // These must be set before BootScreen.Start, which binds the click only if button is
        // there.
        screen.tile = tile;
        screen.tileText = tileText;
        screen.burst = burst;
        screen.button = button;
    }
}

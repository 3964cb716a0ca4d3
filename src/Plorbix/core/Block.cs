using Plorbix.Palette;
using Plorbix.Toolkit;

namespace Plorbix.Core;

/// <summary>One numbered tile on the board.</summary>
public sealed class Block : Component, IUpdatable
{
    public Image image = null!;
    public Image? icon;
    public Text text = null!;
    /// <summary>The tile body under the face; takes the block colour and carries the depth.</summary>
    public Image spriteRenderer = null!;
    /// <summary>How much of the face's colour the edge under it keeps.</summary>
    public const float EdgeShade = 0.76f;
    public ParticleEmitter particle = null!;
    /// <summary>The block as the board's rules see it; set when the block is spawned.</summary>
    public BoardBlock data = null!;
    bool? shownSelected;
    int shownNumber = int.MinValue;

    /// <summary>The block drawing this one of the board's, if there is one.</summary>
    public static Block? Of(BoardBlock? data) => data?.view is Block b && b.IsAlive() ? b : null;

    public CellPos Pos
    {
        get => data.Pos;
        set
        {
            data.Pos = value;
            ShowDepth();
        }
    }

    public CellPos lastPos => data.lastPos;
    public int number { get => data.number; set => data.number = value; }
    public bool isSelected { get => data.isSelected; set => data.isSelected = value; }

    /// <summary>Lower rows and the middle columns are drawn nearer.</summary>
    internal void ShowDepth()
    {
        var p = data.Pos;
        var r = spriteRenderer.rect;
        r.localPosition = KExt.SetZ(r.localPosition, 0.01f * Math.Abs(p.x - 3) - 0.1f * p.y);
    }

    public void Move(Vector3 localPos, float timeMove) => rect.MoveLocal(localPos, timeMove);

    public void SetView(int num, Color color, Color textColor, float timeAnimation)
    {
        Paint(image, color, timeAnimation);
        // The edge under the face is the face's colour in shade (what a quarter-black layer over it gave).
        Paint(spriteRenderer, new Color(color.r * EdgeShade, color.g * EdgeShade, color.b * EdgeShade, color.a), timeAnimation);
        if (num != shownNumber)
        {
            // Cached so a recolour of an unchanged block makes no new text.
            bool grew = shownNumber != int.MinValue && timeAnimation > 0;
            shownNumber = num;
            text.text = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (grew)
            {
                // The new number pops in while the face takes its colour.
                text.rect.localScale = new Vector3(1.35f, 1.35f, 1);
                text.rect.ScaleTo(1f, timeAnimation).Ease(Ease.OutBack);
            }
        }
        Paint(text, textColor, timeAnimation);
        // The halo goes straight to the new face's, so the figure never passes through an unreadable mix.
        text.outlineColor = NumberInk.Halo(color, textColor);
        text.outlineWidth = text.fontSize * NumberInk.HaloShare;
        Color.RGBToHSV(color, out float h, out float s, out _);
        var bright = Color.HSVToRGB(h, s, 0.9f, color.a);
        particle.startColorA = color;
        particle.startColorB = bright;
    }

    static void Paint(Graphic g, Color to, float t)
    {
        // A new tween replaces a running one, so even an instant change must go through it.
        g.ColorTo(to, Math.Max(0f, t));
        if (t <= 0) g.color = to;
    }

    /// <summary>The removal: the face shrinks around its centre, then the block is destroyed.</summary>
    public void Delete()
    {
        float t = GameManager.Inst?.blockManager.timeMoveBlock ?? 0.3f;
        var face = image.rect;
        var cell = GameManager.Inst?.field.sizeCell ?? face.size;
        face.pivot = new Vector2(0.5f, 0.5f);
        var centre = face.effectiveLocalPosition;
        face.size = cell;
        face.localPosition = centre;
        text.FadeTo(0, t);
        spriteRenderer.rect.ScaleTo(0, t).Ease(Ease.InQuad);
        var go = gameObject;
        face.SizeTo(Vector2.Zero, t).Ease(Ease.InQuad).OnComplete(() => GameObject.Destroy(go));
        GameManager.Inst?.effects?.ShowMergeEffect(rect.position, image.color);
    }

    // Destroyed while still on the board (a scene ending, say): the board lets go of it.
    protected override void OnDestroy()
    {
        if (data is not null) data.board.Forget(data);
    }

    public void Update()
    {
        if (shownSelected == isSelected) return;
        shownSelected = isSelected;
        if (isSelected)
        {
            // Drawn above its neighbours while held, so its glow is not hidden under them.
            rect.SetAsLastSibling();
            particle.Play();
        }
        else particle.Stop();
    }
}

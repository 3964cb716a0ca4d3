namespace Plorbix.Toolkit;

/// <summary>
/// The ring round the control that has the keys' focus: a light band outside a dark one, so it reads on the
/// dark screens, on the light switches and on the bright buttons alike. It stands over everything, follows
/// the control while it moves or springs open, and shows only while keys or a pad were used last.
/// </summary>
public sealed class FocusRing : Component, ILateUpdatable
{
    /// <summary>How far the ring stands off the control, and the widths of its two bands (canvas units).</summary>
    public const float Margin = 14, LightWidth = 7, DarkWidth = 6;
    /// <summary>How far the dark band's outer edge stands off the control: just inside the light band.</summary>
    const float Inset = Margin - LightWidth + 1;

    public Image light = null!, dark = null!;
    public GameObject ring = null!;
    /// <summary>What the ring was last placed round, and the tree as it stood then: a still control is not measured again.</summary>
    RectTransform? placedFor;
    uint placedAt;
    Vector4 bounds;

    /// <summary>Builds the ring's layer once per process; a second call finds it there.</summary>
    public static FocusRing Install()
    {
        if (SceneManager.FindFirst<FocusRing>() is { } known && known.IsAlive()) return known;
        var canvas = Kit.Canvas("FocusLayer");
        // Over everything, a full-window advert too.
        canvas.sortOrder = 2000;
        GameObject.DontDestroyOnLoad(canvas);
        canvas.AddComponent(new NotInPictures());
        var light = Kit.Panel(canvas, "FocusRing", new Vector2(10, 10), default, Color.clear, 0, raycast: false);
        light.outlineColor = Theme.TextLight;
        light.outlineWidth = LightWidth;
        var dark = Kit.Panel(light.gameObject, "FocusRingInner", new Vector2(10, 10), default, Color.clear, 0, raycast: false);
        dark.outlineColor = Theme.BackgroundDeep;
        dark.outlineWidth = DarkWidth;
        light.gameObject.SetActive(false);
        var ring = canvas.AddComponent(new FocusRing { light = light, dark = dark, ring = light.gameObject });
        // Under a full-window advert the scenes stand still and no component runs: the ring follows from the frame's start.
        FollowUnderCover(ring);
        return ring;
    }

    static void FollowUnderCover(FocusRing ring) => EngineLoop.FrameBegin += () => { if (WindowCover.IsOpen && ring.IsAlive()) ring.LateUpdate(); };

    public void LateUpdate()
    {
        bool show = Focus.RingShown && Focus.Current is { } f && f.Control.IsAlive();
        if (ring.ActiveSelf != show) ring.SetActive(show);
        if (!show) return;
        var target = Focus.Current!.Ring;
        if (!ReferenceEquals(target, placedFor) || HitTree.Version != placedAt)
        {
            bounds = Focus.Bounds(target);
            light.rect.size = new Vector2(bounds.Z + 2 * Margin, bounds.W + 2 * Margin);
            light.rect.position = new Vector3(bounds.X + bounds.Z / 2, bounds.Y + bounds.W / 2, 0);
            dark.rect.size = new Vector2(bounds.Z + 2 * Inset, bounds.W + 2 * Inset);
            placedFor = target;
            // After the ring's own moves, which count as changes too.
            placedAt = HitTree.Version;
        }
        var b = bounds;
        // Rounded as the control is, so the bands keep one distance all round.
        float k = target.localScale.X;
        float radius = target.gameObject.GetComponent<Image>() is not { } face ? 0 : face.ellipse ? MathF.Min(b.Z, b.W) / 2 : face.cornerRadius * k;
        light.cornerRadius = radius + Margin;
        dark.cornerRadius = radius + Inset;
    }
}

/*
 * Each method hands Tweens.To an owner, a key, a property and a getter and setter pair, and gets
 * back a handle for further settings. The tween is listed at once and replaces a running one with
 * the same key and an overlapping property. Its start value comes from the getter at the first
 * update after any delay, not at the call.
 */
using System.Numerics;

namespace Plorbix.Engine;

/// <summary>Readable tweens on the UI types; each knows the one value it drives.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// The game object is the owner whose destruction ends the tween; the transform is the key
    /// under which a newer tween replaces it.
    /// </summary>
    public static Tween MoveLocal(this RectTransform r, Vector3 to, float duration) =>
        Tweens.To(r.gameObject, r, TweenProp.LocalPosition, () => r.localPosition, v => r.localPosition = v, to, duration);

    public static Tween ScaleTo(this RectTransform r, Vector3 to, float duration) =>
        Tweens.To(r.gameObject, r, TweenProp.Scale, () => r.localScale, v => r.localScale = v, to, duration);

    /// <summary>
    /// Drives all three axes as one Scale tween, so it also replaces running ScaleX and ScaleY
    /// tweens.
    /// </summary>
    public static Tween ScaleTo(this RectTransform r, float to, float duration) => r.ScaleTo(new Vector3(to, to, to), duration);

    /// <summary>The horizontal scale alone; runs beside a <see cref="ScaleYTo"/> and replaces a whole-scale tween.</summary>
    public static Tween ScaleXTo(this RectTransform r, float to, float duration) =>
        Tweens.To(r.gameObject, r, TweenProp.ScaleX, () => r.localScale.X, x => r.localScale = r.localScale with { X = x }, to, duration);

    /// <summary>The vertical scale alone; runs beside a <see cref="ScaleXTo"/> and replaces a whole-scale tween.</summary>
    public static Tween ScaleYTo(this RectTransform r, float to, float duration) =>
        Tweens.To(r.gameObject, r, TweenProp.ScaleY, () => r.localScale.Y, y => r.localScale = r.localScale with { Y = y }, to, duration);

    /// <summary>
    /// Degrees are mixed as plain numbers with no shortest way round: from 350 to 10 it turns back
    /// through 340 degrees.
    /// </summary>
    public static Tween RotateTo(this RectTransform r, float degrees, float duration) =>
        Tweens.To(r.gameObject, r, TweenProp.Rotation, () => r.localRotation, v => r.localRotation = v, degrees, duration);

    public static Tween SizeTo(this RectTransform r, Vector2 to, float duration) =>
        Tweens.To(r.gameObject, r, TweenProp.Size, () => r.size, v => r.size = v, to, duration);

    public static Tween ColorTo(this Graphic g, Color to, float duration) =>
        Tweens.To(g, g, TweenProp.Color, () => g.color, v => g.color = v, to, duration);

    /// <summary>
    /// The setter takes the current colour each time, so red, green and blue may change during the
    /// fade. Alpha and Color count as separate properties, so this does not replace a running
    /// ColorTo.
    /// </summary>
    public static Tween FadeTo(this Graphic g, float alpha, float duration) =>
        Tweens.To(g, g, TweenProp.Alpha, () => g.color.a, v => g.color = g.color.WithAlpha(v), alpha, duration);

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration) =>
        Tweens.To(g, g, TweenProp.Alpha, () => g.alpha, v => g.alpha = v, alpha, duration);

    public static Tween FillTo(this Image i, float amount, float duration) =>
        Tweens.To(i, i, TweenProp.Fill, () => i.fillAmount, v => i.fillAmount = v, amount, duration);

    public static Tween VolumeTo(this IAudioPlayer p, float from, float to, float duration)
    {
        // Set at once, so the player already holds this volume during a delay, and the getter
        // later picks it up as the start value.
        p.volume = from;
        return Tweens.To(null, p, TweenProp.Volume, () => p.volume, v => p.volume = v, to, duration);
    }
}

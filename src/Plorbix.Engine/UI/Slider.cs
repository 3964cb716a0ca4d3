/*
 * Turns a pointer position or a left or right key into a number between minValue and maxValue.
 * Presses and drags go through SetFromPointer, keys through Adjust, and both end in the value
 * setter, which clamps, redraws the fill and handle, and then notifies subscribers.
 * SetValueWithoutNotify does the same silently.
 */
using System.Numerics;
using R3;

namespace Plorbix.Engine;

public sealed class Slider : Selectable, IDragHandler, IPointerClickHandler
{
    public float minValue, maxValue = 1f;
    float value_;
    public readonly Subject<float> onValueChanged = new();
    /// <summary>The filled part, resized from the left with the value.</summary>
    public RectTransform? fillRect;
    public RectTransform? handleRect;

    public Slider() => pressScale = 1f;

    public float value
    {
        get => value_;
        set
        {
            var v = Math.Clamp(value, minValue, maxValue);
            // An unchanged value notifies nobody but still refreshes the visuals, which also
            // depend on the rectangle's width and the limits.
            if (v == value_) { UpdateVisuals(); return; }
            value_ = v;
            UpdateVisuals();
            onValueChanged.OnNext(v);
        }
    }

    public float normalizedValue => maxValue > minValue ? (value_ - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) { value_ = Math.Clamp(v, minValue, maxValue); UpdateVisuals(); }

    void UpdateVisuals()
    {
        float w = rect.size.X;
        float k = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.pivot = new Vector2(0, 0.5f);
            fillRect.size = new Vector2(w * k, fillRect.size.Y);
            fillRect.localPosition = new Vector3(-w / 2, 0, 0);
        }
        if (handleRect is not null) handleRect.localPosition = new Vector3(-w / 2 + w * k, 0, 0);
    }

    void SetFromPointer(Vector2 p)
    {
        var l = rect.ScreenToLocal(p);
        var r = rect.LocalRect;
        // The share of the width from the left edge: in a rectangle 200 wide starting at -100, a
        // press at 50 gives 0.75; past either end it stays at 0 or 1.
        float k = r.Z > 0 ? Math.Clamp((l.X - r.X) / r.Z, 0, 1) : 0;
        value = minValue + k * (maxValue - minValue);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e) { if (IsInteractable()) SetFromPointer(e.position); }
    public void OnPointerClick(PointerEventData e) { }

    /// <summary>A slider has nothing to press: Enter leaves it as it is.</summary>
    public override void Activate() { }

    /// <summary>Left and right move it a tenth of its range.</summary>
    public override bool Adjust(Direction way)
    {
        if (!IsInteractable()) return false;
        float step = (maxValue - minValue) / 10f;
        // The setter clamps, so a step outwards at the end of the range changes nothing, yet the
        // press counts as used and the focus stays here.
        value += way == Direction.Right ? step : -step;
        return true;
    }

    protected internal override void Start() => UpdateVisuals();
    protected internal override void OnDestroy() => onValueChanged.Dispose();
}

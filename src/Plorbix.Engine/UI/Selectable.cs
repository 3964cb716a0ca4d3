using System.Numerics;
using R3;

namespace Plorbix.Engine;

/// <summary>Base of the controls: hover and press feedback on a target image, and interactability.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;
    public Image? targetGraphic;
    public bool hovered { get; private set; }
    public bool pressed { get; private set; }
    /// <summary>How far the control shrinks while held, for a tactile press.</summary>
    public float pressScale = 0.95f;
    Vector3 restScale = Vector3.One;

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var g = gameObject; g is not null; g = g.Parent)
        {
            var cg = g.GetComponent<CanvasGroup>();
            if (cg is null || !cg.Enabled) continue;
            if (!cg.interactable) return false;
            if (cg.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>A multiplier for the target's colour the renderer applies: hover lightens, press darkens.</summary>
    public float Tint => !IsInteractable() ? 0.75f : pressed ? 0.85f : hovered ? 1.08f : 1f;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        restScale = rect.localScale;
        if (pressScale != 1f) rect.localScale = restScale * pressScale;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressed && pressScale != 1f) rect.localScale = restScale;
        pressed = false;
    }

    public void OnPointerEnter(PointerEventData e) => hovered = true;
    public void OnPointerExit(PointerEventData e) => hovered = false;

    protected internal override void OnDisable()
    {
        if (pressed && pressScale != 1f) rect.localScale = restScale;
        pressed = hovered = false;
    }
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly Subject<Unit> onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) onClick.OnNext(Unit.Default);
    }

    protected internal override void OnDestroy() => onClick.Dispose();
}

public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn_;
    public readonly Subject<bool> onValueChanged = new();
    /// <summary>Shown while the toggle is on.</summary>
    public GameObject? graphic;

    public bool isOn
    {
        get => isOn_;
        set
        {
            if (isOn_ == value) return;
            isOn_ = value;
            graphic?.SetActive(value);
            onValueChanged.OnNext(value);
        }
    }

    public void OnPointerClick(PointerEventData e) { if (IsInteractable()) isOn = !isOn; }

    protected internal override void Start() => graphic?.SetActive(isOn_);
    protected internal override void OnDestroy() => onValueChanged.Dispose();
}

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

    protected internal override void Start() => UpdateVisuals();
    protected internal override void OnDestroy() => onValueChanged.Dispose();
}

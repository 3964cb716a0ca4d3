using System.Numerics;
using R3;

namespace Plorbix.Engine;

/// <summary>Base of the controls: hover and press feedback on a target image, and interactability.</summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IFocusable
{
    public bool interactable = true;
    /// <summary>False for a control the keys never stop at (a dim that closes its card on a click).</summary>
    public bool takesFocus = true;
    /// <summary>Where the focus ring goes, when not round the control itself (a whole-screen button shows its card).</summary>
    public RectTransform? ringTarget;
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

    public Component Control => this;
    public bool CanFocus => takesFocus && IsInteractable();
    public RectTransform Ring => ringTarget ?? rect;
    /// <summary>What a click does, for Enter and the pad's A.</summary>
    public abstract void Activate();
    public virtual bool Adjust(Direction way) => false;

    public void OnPointerEnter(PointerEventData e) => hovered = true;
    public void OnPointerExit(PointerEventData e) => hovered = false;

    protected internal override void OnDisable()
    {
        if (pressed && pressScale != 1f) rect.localScale = restScale;
        pressed = hovered = false;
    }
}

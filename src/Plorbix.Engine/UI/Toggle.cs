/*
 * Holds an on/off state that a click or Activate flips while the control is interactable; the isOn
 * setter shows or hides graphic first and then notifies subscribers.
 */
using R3;

namespace Plorbix.Engine;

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

    public void OnPointerClick(PointerEventData e) => Activate();
    public override void Activate() { if (IsInteractable()) isOn = !isOn; }

    /// <summary>
    /// Brings graphic in line with the starting state, as the setter acts only on a change.
    /// </summary>
    protected internal override void Start() => graphic?.SetActive(isOn_);
    protected internal override void OnDestroy() => onValueChanged.Dispose();
}

/*
 * Turns a pointer click or a direct Activate call into an onClick event, provided the button is
 * interactable then.
 */
using R3;

namespace Plorbix.Engine;

public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly Subject<Unit> onClick = new();

    public void OnPointerClick(PointerEventData e) => Activate();

    public override void Activate()
    {
        if (IsInteractable()) onClick.OnNext(Unit.Default);
    }

    protected internal override void OnDestroy() => onClick.Dispose();
}

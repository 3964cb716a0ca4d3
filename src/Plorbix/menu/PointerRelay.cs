/*
 * Turns pointer events into two streams, dropping those that come while the component is inactive,
 * so a press can pass without its release; both streams are disposed with it.
 */
namespace Plorbix;

/// <summary>Presses and releases on this object's image, as streams.</summary>
public sealed class PointerRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly Subject<Unit> down = new();
    public readonly Subject<Unit> up = new();

    public void OnPointerDown(PointerEventData e) { if (isActiveAndEnabled) down.OnNext(Unit.Default); }
    public void OnPointerUp(PointerEventData e) { if (isActiveAndEnabled) up.OnNext(Unit.Default); }

    protected override void OnDestroy()
    {
        down.Dispose();
        up.Dispose();
    }
}

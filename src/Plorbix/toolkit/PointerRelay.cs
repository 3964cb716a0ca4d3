namespace Plorbix.Toolkit;

/// <summary>Presses, drags and releases on this object's image, as streams.</summary>
public sealed class PointerRelay : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public readonly Subject<PointerEventData> down = new();
    public readonly Subject<PointerEventData> drag = new();
    public readonly Subject<PointerEventData> up = new();

    /// <summary>The relay on <paramref name="g"/>, added when it has none.</summary>
    public static PointerRelay On(GameObject g) => g.GetComponent<PointerRelay>() ?? g.AddComponent<PointerRelay>();

    public void OnPointerDown(PointerEventData e) { if (isActiveAndEnabled) down.OnNext(e); }
    public void OnDrag(PointerEventData e) { if (isActiveAndEnabled) drag.OnNext(e); }
    public void OnPointerUp(PointerEventData e) { if (isActiveAndEnabled) up.OnNext(e); }

    protected override void OnDestroy()
    {
        down.Dispose();
        drag.Dispose();
        up.Dispose();
    }
}

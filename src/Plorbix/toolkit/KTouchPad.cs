namespace Plorbix;

/// <summary>Turns pointer events on one image into three observable positions: down, drag and up.</summary>
public sealed class KTouchPad : Component
{
    public Image? image;
    public bool isGlobalPosition;
    public readonly ReactiveProperty<Vector2> downPos = new();
    public readonly ReactiveProperty<Vector2> dragPos = new();
    public readonly ReactiveProperty<Vector2> upPos = new();

    public static KTouchPad? Inst => SceneInst<KTouchPad>.Get();

    Relay? relay;

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        if (image is null) return;
        // The events arrive on the image's object; a relay there hands them back while the pad is enabled.
        relay = image.gameObject.GetComponent<Relay>() ?? image.gameObject.AddComponent(new Relay());
        relay.pad = this;
    }

    protected override void OnDisable()
    {
        if (relay is not null && ReferenceEquals(relay.pad, this)) relay.pad = null;
        relay = null;
    }

    Vector2 Convert(PointerEventData e)
    {
        var r = image!.rect;
        var local = r.ScreenToLocal(e.position);
        var world = e.position;
        return isGlobalPosition ? world : local;
    }

    internal sealed class Relay : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public KTouchPad? pad;

        public void OnPointerDown(PointerEventData e)
        {
            if (pad is { } p) p.downPos.OnNext(p.Convert(e));
        }

        public void OnDrag(PointerEventData e)
        {
            if (pad is { } p) p.dragPos.Value = p.Convert(e);
        }

        public void OnPointerUp(PointerEventData e)
        {
            if (pad is { } p) p.upPos.OnNext(p.Convert(e));
        }
    }
}

namespace Plorbix.Toolkit;

/// <summary>Turns pointer events on one image into three observable positions: down, drag and up.</summary>
public sealed class KTouchPad : Component
{
    public Image? image;
    public bool isGlobalPosition;
    public readonly ReactiveProperty<Vector2> downPos = new();
    public readonly ReactiveProperty<Vector2> dragPos = new();
    public readonly ReactiveProperty<Vector2> upPos = new();

    public static KTouchPad? Inst => SceneInst<KTouchPad>.Get();

    protected override void OnEnable()
    {
        image ??= GetComponent<Image>();
        if (image is null) return;
        // The events arrive on the image's object; its relay hands them on while the pad is enabled.
        var relay = PointerRelay.On(image.gameObject);
        relay.down.BindToEnabled(this, static (e, self) => self.downPos.OnNext(self.Convert(e)));
        relay.drag.BindToEnabled(this, static (e, self) => self.dragPos.Value = self.Convert(e));
        relay.up.BindToEnabled(this, static (e, self) => self.upPos.OnNext(self.Convert(e)));
    }

    Vector2 Convert(PointerEventData e)
    {
        var r = image!.rect;
        var local = r.ScreenToLocal(e.position);
        var world = e.position;
        return isGlobalPosition ? world : local;
    }
}

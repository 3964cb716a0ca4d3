namespace Plorbix.Toolkit;

/// <summary>
/// A label that names what to press on what the player used last: its own words for the pointer, or the key
/// or the pad's button instead, so a player on the keys is not told to tap. Written only when the device
/// changes.
/// </summary>
public sealed class DeviceCaption : Component, ILateUpdatable
{
    public Text label = null!;
    public Caption pointer, keys, pad;
    InputDevice? shownFor;

    protected override void OnEnable() => Follow();

    public void LateUpdate() => Follow();

    void Follow()
    {
        var device = Input.LastDevice;
        if (device == shownFor) return;
        shownFor = device;
        label.text = (device == InputDevice.Keys ? keys : device == InputDevice.Pad ? pad : pointer).Shown;
    }

    /// <summary>Puts one on a label made with the pointer's words.</summary>
    public static DeviceCaption On(Text label, Caption pointer, Caption keys, Caption pad) =>
        label.gameObject.AddComponent(new DeviceCaption { label = label, pointer = pointer, keys = keys, pad = pad });
}

namespace Plorbix.Share;

/// <summary>A scene marker with a quality setting; it removes itself when it starts (the keys take pictures).</summary>
public sealed class ScreenShot : Component
{
    public int quality = 4;

    protected override void Start() => GameObject.Destroy(this);
}

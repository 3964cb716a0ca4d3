using System.Collections;

namespace Plorbix.Ads;

/// <summary>Marks a stand-in for the banner in the scene data; it removes its object as soon as it is created.</summary>
public sealed class AdsBannerDestroy : Component
{
    protected override void Awake() => GameObject.DestroyImmediate(gameObject);
}

namespace Plorbix.Engine;

/// <summary>Alpha and interaction for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;
}

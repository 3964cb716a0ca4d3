namespace Plorbix.Engine;

/// <summary>Alpha and interaction for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts
    {
        get => blocksValue;
        set { if (blocksValue != value) { blocksValue = value; HitTree.Changed(); } }
    }

    public bool ignoreParentGroups
    {
        get => ignoreValue;
        set { if (ignoreValue != value) { ignoreValue = value; HitTree.Changed(); } }
    }

    bool blocksValue = true, ignoreValue;
}

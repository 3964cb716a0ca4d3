/*
 * DrawList multiplies alpha down the tree, so 0.5 inside 0.5 draws at 0.25, unless
 * ignoreParentGroups restarts it; both property setters go through HitTree.Set.
 */
namespace Plorbix.Engine;

/// <summary>Alpha and interaction for a whole subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts
    {
        get => blocksValue;
        set => HitTree.Set(ref blocksValue, value);
    }

    public bool ignoreParentGroups
    {
        get => ignoreValue;
        set => HitTree.Set(ref ignoreValue, value);
    }

    bool blocksValue = true, ignoreValue;
}

namespace Plorbix.Engine;

/// <summary>Something drawn in its rectangle; may be a raycast target for pointer events.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether a pointer press lands on it.</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set => HitTree.Set(ref raycastTargetValue, value);
    }
    bool raycastTargetValue = true;

    /// <summary>The product of the alphas of the canvas groups above, up to one that ignores its parents.</summary>
    public float GroupAlpha()
    {
        float a = 1f;
        for (var g = gameObject; g is not null; g = g.Parent)
        {
            var cg = g.GetComponent<CanvasGroup>();
            if (cg is null || !cg.Enabled) continue;
            a *= cg.alpha;
            if (cg.ignoreParentGroups) break;
        }
        return a;
    }
}

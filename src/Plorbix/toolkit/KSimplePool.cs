namespace Plorbix.Toolkit;

/// <summary>A light pool whose objects are the children of one transform: an inactive child is free.</summary>
public sealed class KSimplePool : Component
{
    public string namePool = "";
    /// <summary>The parent of the pool's objects; this object when not set.</summary>
    public RectTransform? path;
    /// <summary>What new objects are copies of; the first child of <see cref="path"/> when not set.</summary>
    public GameObject? template;

    static readonly List<KSimplePool> found = new();

    protected override void OnEnable()
    {
        path ??= rect;
        if (template is null && path.childCount > 0) template = path.GetChild(0).gameObject;
    }

    /// <summary>
    /// The first inactive child of the named pool, in child order, or a new copy at the end; made active
    /// when <paramref name="isActive"/>. A template among the children is a recipe, never handed out.
    /// </summary>
    public static GameObject? Take(string namPol, bool isActive)
    {
        SceneManager.FindAll(found);
        KSimplePool? pool = null;
        foreach (var p in found)
            if (string.Equals(p.namePool, namPol, StringComparison.Ordinal)) { pool = p; break; }
        found.Clear();
        if (pool is null) { Log.Error("Пула с именем <b>" + namPol + "</b> не существует"); return null; }
        var path = pool.path ?? pool.rect;
        GameObject? obj = null;
        var children = path.gameObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            if (!ch.ActiveSelf && !ch.IsTemplate && !ch.IsDestroyed) { obj = ch; break; }
        }
        if (obj is null)
        {
            if (pool.template is null) { Log.Error("У пула <b>" + namPol + "</b> нет образца"); return null; }
            obj = KLab.SpawnObj(pool.template, path);
        }
        if (isActive) obj.SetActive(true);
        return obj;
    }
}

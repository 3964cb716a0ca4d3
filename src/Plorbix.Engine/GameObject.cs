namespace Plorbix.Engine;

/// <summary>A node of the scene tree: a name, an active flag, a rectangle, children and components.</summary>
public sealed class GameObject : EngineObject
{
    public string name;
    public readonly RectTransform rect;
    internal readonly List<GameObject> children = new();
    internal readonly List<Component> components = new();
    internal GameObject? parent;
    internal Scene? scene; // set on roots only
    bool activeSelf = true;
    Func<GameObject>? templateFactory;
    bool isTemplate;
    /// <summary>The container on this object that places its children, told when one of them changes.</summary>
    internal ILayoutContainer? container;

    /// <summary>True for a template object of the scene data (not for its copies).</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>Draw and hit-test order among root objects (higher is on top).</summary>
    public int sortOrder
    {
        get => sortOrderValue;
        set => HitTree.Set(ref sortOrderValue, value);
    }
    int sortOrderValue;

    /// <summary>True while the hierarchy is active, so components of this object receive callbacks.</summary>
    internal bool callbacksLive;

    public GameObject(string name, GameObject? parent = null, bool active = true)
    {
        EngineThread.Check();
        this.name = name;
        rect = new RectTransform(this);
        activeSelf = active;
        if (parent is not null) AttachTo(parent, parent.children.Count);
        // A copy under construction stays outside every scene until it is placed, so no callback
        // runs before its builder has set its references.
        else if (!EngineLoop.BuildingCopy) SceneManager.AddRoot(this);
        // An object made at run time (outside a scene or copy build) comes alive at once, like its parent.
        if (!EngineLoop.Building) EngineLoop.RefreshActivation(this);
    }

    public GameObject(string name, RectTransform parent, bool active = true) : this(name, parent.gameObject, active) { }

    public RectTransform transform => rect;
    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool ActiveSelf => activeSelf;
    internal int RootIndex => SceneManager.RootIndexOf(this);

    public Scene? Scene
    {
        get
        {
            var g = this;
            while (g.parent is not null) g = g.parent;
            return g.scene;
        }
    }

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var g = this; g is not null; g = g.parent)
            {
                if (!g.activeSelf) return false;
                if (g.parent is null) return g.scene is { isLoaded: true };
            }
            return false;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        HitTree.Changed();
        EngineLoop.RefreshActivation(this);
        parent?.container?.ChildChanged();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        EngineThread.Check();
        c.gameObject = this;
        components.Add(c);
        HitTree.Changed();
        if (c is ILayoutContainer lc) container = lc;
        if (callbacksLive) EngineLoop.ActivateComponent(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T value) where T : class
    {
        var c = GetComponent<T>();
        value = c!;
        return c is not null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var g = this; g is not null; g = g.parent)
            if (g.GetComponent<T>() is { } t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } t) return t;
        foreach (var ch in children)
            if (ch.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in children) ch.GetComponentsInChildren(into, includeInactive);
    }

    // ---- hierarchy ----

    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent && (newParent is not null || scene is not null)) return;
        bool wasLive = callbacksLive;
        Detach();
        if (newParent is null) SceneManager.AddRoot(this);
        else AttachTo(newParent, newParent.children.Count);
        if (wasLive || activeInHierarchy) EngineLoop.RefreshActivation(this);
    }

    void AttachTo(GameObject p, int index)
    {
        parent = p;
        scene = null;
        p.children.Insert(Math.Min(index, p.children.Count), this);
        HitTree.Changed();
        p.container?.ChildChanged();
    }

    internal void Detach()
    {
        HitTree.Changed();
        if (parent is { } p) { p.children.Remove(this); parent = null; p.container?.ChildChanged(); }
        else SceneManager.RemoveRoot(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { SceneManager.SetRootIndex(this, index); return; }
        HitTree.Changed();
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        parent.container?.ChildChanged();
    }

    public GameObject? Find(string childName)
    {
        if (name == childName) return this;
        foreach (var c in children)
            if (c.Find(childName) is { } f) return f;
        return null;
    }

    // ---- templates and copies ----

    /// <summary>
    /// An inactive template in the scene data whose copies are made by <paramref name="build"/>:
    /// scenes are built in code, so a copy is built afresh rather than cloned field by field.
    /// </summary>
    public static GameObject Template(string name, GameObject parent, Func<GameObject> build)
    {
        var t = EngineLoop.BuildCopy(build);
        t.name = name;
        // Inactive before it joins the tree, so a template never runs its components' callbacks.
        t.activeSelf = false;
        t.SetParent(parent);
        t.templateFactory = build;
        t.isTemplate = true;
        return t;
    }

    public static GameObject Instantiate(GameObject template, GameObject? parent)
    {
        if (template.templateFactory is null)
            throw new InvalidOperationException($"'{template.name}' is not a template object");
        var copy = EngineLoop.BuildCopy(() =>
        {
            var g = template.templateFactory();
            g.name = template.name + "(Clone)";
            g.templateFactory = template.templateFactory;
            g.activeSelf = template.activeSelf;
            g.rect.localPosition = template.rect.localPosition;
            g.rect.localScale = template.rect.localScale;
            g.rect.localRotation = template.rect.localRotation;
            g.rect.pivot = template.rect.pivot;
            if (template.rect.stretch) g.rect.Stretch(template.rect.margins.X, template.rect.margins.Y, template.rect.margins.Z, template.rect.margins.W);
            else g.rect.size = template.rect.size;
            return g;
        });
        copy.SetParent(parent);
        return copy;
    }

    public static void Destroy(GameObject? go) { if (go is not null) EngineLoop.QueueDestroy(go); }
    public static void Destroy(Component? c) { if (c is not null) EngineLoop.QueueDestroy(c); }
    /// <summary>Destroys the object and everything under it now, not at the end of the frame.</summary>
    public static void DestroyImmediate(GameObject? go) { if (go is not null) EngineLoop.DestroyNow(go); }
    public static void DontDestroyOnLoad(GameObject go) => SceneManager.MakePersistent(go);

    public override string ToString() => name;
}

namespace Plorbix.Engine;

/// <summary>Loads scenes by name from a registry of builders; carries persistent objects across loads.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> builders = new();
    static Scene? active;
    static readonly Scene persistent = new("DontDestroyOnLoad") { isLoaded = true };
    static string? pendingName;
    static SceneLoad? pendingAsync;

    static SceneManager() => ProcessState.Register(Reset);

    static void Reset()
    {
        // Builders stay registered: they are code, not state.
        active = null;
        persistent.roots.Clear();
        pendingName = null;
        pendingAsync = null;
    }

    public static void Register(string name, Action<Scene> build) => builders[name] = build;
    public static bool Has(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> Names => builders.Keys;

    public static Scene? ActiveScene => active;
    public static string ActiveSceneName => active?.name ?? "";

    /// <summary>Loads the scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); return; }
        pendingName = name;
    }

    public static SceneLoad LoadSceneAsync(string name)
    {
        var op = new SceneLoad(name);
        if (!builders.ContainsKey(name)) { Log.Error($"Scene '{name}' is not registered"); op.isDone = true; return op; }
        pendingAsync = op;
        return op;
    }

    /// <summary>Runs at the end of each frame: advances an async load and swaps scenes.</summary>
    internal static void EndOfFrame()
    {
        if (pendingAsync is { } op)
        {
            op.progress = Math.Min(0.9f, op.progress + 0.3f);
            if (op.progress >= 0.9f && op.allowSceneActivation)
            {
                pendingAsync = null;
                Swap(op.sceneName);
                op.progress = 1f;
                op.isDone = true;
                return;
            }
        }
        if (pendingName is { } n)
        {
            pendingName = null;
            Swap(n);
        }
    }

    /// <summary>Unloads the current scene and builds the named one now. Used at boot and at frame end.</summary>
    public static void LoadNow(string name)
    {
        EngineThread.Check();
        pendingName = null;
        Swap(name);
    }

    static void Swap(string name)
    {
        var old = active;
        if (old is not null)
        {
            foreach (var r in old.roots.ToArray()) EngineLoop.DestroyNow(r);
            old.roots.Clear();
            old.isLoaded = false;
            HitTree.Changed();
        }
        var scene = new Scene(name);
        active = scene;
        EngineLoop.Build(() => builders[name](scene));
        scene.isLoaded = true;
        HitTree.Changed();
        foreach (var r in scene.roots.ToArray()) EngineLoop.RefreshActivation(r);
        // Objects the builder marked to survive loads come alive with the scene.
        foreach (var r in persistent.roots.ToArray()) EngineLoop.RefreshActivation(r);
    }

    internal static void AddRoot(GameObject go)
    {
        var s = active ?? throw new InvalidOperationException("No scene is loaded to hold " + go.name);
        go.scene = s;
        s.roots.Add(go);
        HitTree.Changed();
    }

    internal static void RemoveRoot(GameObject go)
    {
        go.scene?.roots.Remove(go);
        go.scene = null;
        HitTree.Changed();
    }

    internal static int RootIndexOf(GameObject go) => go.scene?.roots.IndexOf(go) ?? -1;

    internal static void SetRootIndex(GameObject go, int index)
    {
        var s = go.scene;
        if (s is null) return;
        HitTree.Changed();
        s.roots.Remove(go);
        s.roots.Insert(Math.Clamp(index, 0, s.roots.Count), go);
    }

    internal static void MakePersistent(GameObject go)
    {
        while (go.parent is not null) go = go.parent;
        if (go.scene == persistent) return;
        go.scene?.roots.Remove(go);
        go.scene = persistent;
        persistent.roots.Add(go);
        HitTree.Changed();
        if (!EngineLoop.Building) EngineLoop.RefreshActivation(go);
    }

    /// <summary>Roots in draw order: the scene's, then the persistent ones, each stably by sort order.</summary>
    internal static void CollectRoots(List<GameObject> into)
    {
        into.Clear();
        if (active is not null) into.AddRange(active.roots);
        into.AddRange(persistent.roots);
        // Insertion sort: stable, allocation-free, and the list is tiny.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].sortOrder > x.sortOrder) { into[j + 1] = into[j]; j--; }
            into[j + 1] = x;
        }
    }

    /// <summary>The first component of type T in the loaded scenes, inactive objects included.</summary>
    public static T? FindFirst<T>() where T : class
    {
        if (active is not null)
            foreach (var r in active.roots)
                if (!r.IsDestroyed && r.GetComponentInChildren<T>(true) is { } t) return t;
        foreach (var r in persistent.roots)
            if (!r.IsDestroyed && r.GetComponentInChildren<T>(true) is { } t) return t;
        return null;
    }

    /// <summary>
    /// Every component of type T that belongs to a loaded scene, inactive objects included and
    /// templates (with everything under them) left out, in depth-first order.
    /// </summary>
    public static void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        if (active is not null)
            foreach (var r in active.roots) CollectLive(r, into);
        foreach (var r in persistent.roots) CollectLive(r, into);
    }

    /// <summary>Every component of type T in the loaded scenes, inactive objects and templates included, depth first.</summary>
    public static void FindAllWithTemplates<T>(List<T> into) where T : class
    {
        into.Clear();
        if (active is not null)
            foreach (var r in active.roots) if (!r.IsDestroyed) r.GetComponentsInChildren(into, true);
        foreach (var r in persistent.roots) if (!r.IsDestroyed) r.GetComponentsInChildren(into, true);
    }

    static void CollectLive<T>(GameObject g, List<T> into) where T : class
    {
        if (g.IsDestroyed || g.IsTemplate) return;
        foreach (var c in g.Components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var ch in g.Children) CollectLive(ch, into);
    }

    /// <summary>The first object with that name in the loaded scenes, depth first.</summary>
    public static GameObject? FindObject(string name)
    {
        if (active is not null)
            foreach (var r in active.roots)
                if (!r.IsDestroyed && r.Find(name) is { } g) return g;
        foreach (var r in persistent.roots)
            if (!r.IsDestroyed && r.Find(name) is { } g) return g;
        return null;
    }
}

namespace Plorbix.Engine;

/// <summary>The remembered process-wide instance behind an <c>Inst</c> accessor.</summary>
public static class SceneInst<T> where T : Component
{
    static T? cached;
    static SceneInst() => ProcessState.Register(() => cached = null);

    public static T? Get()
    {
        if (!cached.IsAlive()) cached = SceneManager.FindFirst<T>();
        return cached;
    }

    /// <summary>
    /// Keeps the first copy of a process-wide component: any other copy destroys its object and answers
    /// false; the kept one becomes a root that survives scene loads. Call it where the copy should give way.
    /// </summary>
    public static bool KeepFirst(T self)
    {
        if (Get() != self)
        {
            GameObject.Destroy(self.gameObject);
            return false;
        }
        // Only a whole root can survive a scene load; a keeper nested in a scene leaves its parent first.
        if (self.gameObject.Parent is not null) self.gameObject.SetParent(null);
        GameObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }
}

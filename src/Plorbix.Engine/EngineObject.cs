namespace Plorbix.Engine;

/// <summary>Common base of scene objects and components: both can be destroyed and then read as none.</summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }
}

public static class EngineObjectExt
{
    /// <summary>The one check for "a reference to a destroyed object reads as none".</summary>
    public static bool IsAlive(this EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The reference itself while alive, null once destroyed.</summary>
    public static T? OrNone<T>(this T? o) where T : EngineObject => o is not null && !o.IsDestroyed ? o : null;
}

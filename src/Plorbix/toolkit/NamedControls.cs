namespace Plorbix.Toolkit;

/// <summary>A control that screens find by the name it is known by (its action, its preference key), not by holding it.</summary>
public interface INamedControl
{
    /// <summary>The name it is looked up by.</summary>
    string LookupName { get; }

    /// <summary>How a failed lookup names the kind in the log ("Кнопки с действием" and the like).</summary>
    static abstract string MissingKind { get; }
}

/// <summary>The one lookup of named controls.</summary>
public static class NamedControls
{
    static class Found<T> where T : class
    {
        public static readonly List<T> list = new();
    }

    /// <summary>
    /// The first control of its kind in the loaded scenes known as <paramref name="name"/>, hidden ones
    /// included, templates not; none found is logged as an error and gives null.
    /// </summary>
    public static T? Find<T>(string name) where T : class, INamedControl
    {
        var found = Found<T>.list;
        SceneManager.FindAll(found);
        T? hit = null;
        foreach (var c in found)
            if (c.LookupName == name) { hit = c; break; }
        found.Clear();
        if (hit is null) Log.Error(T.MissingKind + " <b>" + name + ">/b> не существует");
        return hit;
    }
}

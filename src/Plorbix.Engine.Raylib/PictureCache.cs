namespace Plorbix.Engine.Raylib;

/// <summary>
/// Pictures from files, each made into a texture the first time it is drawn. When the scene changes, the
/// pictures the new scene's first frame does not draw are let go. The house adverts show one of ten
/// pictures at random each time (the result's card, the banner, the advert window): kept for good, they
/// filled up over an hour of play, one picture and a third of a megabyte of the graphics driver's memory
/// at a time. A picture shown again later is read again, once per scene at most.
/// </summary>
/// <typeparam name="T">The texture: Raylib's in the window, a stand-in in the tests.</typeparam>
internal sealed class PictureCache<T>(Func<string, T?> load, Action<T> unload) : IDisposable where T : struct
{
    sealed class Entry
    {
        public T? texture;
        public bool drawn;
    }

    // A picture that could not be read stays here as null, so its warning is given once.
    readonly Dictionary<string, Entry> entries = new();
    readonly List<string> gone = new();
    Scene? scene;
    bool sweep;

    /// <summary>At the start of each frame's drawing, with the scene it draws.</summary>
    public void BeginFrame(Scene? active)
    {
        if (ReferenceEquals(active, scene)) return;
        scene = active;
        sweep = true;
        foreach (var e in entries.Values) e.drawn = false;
    }

    /// <summary>The picture's texture, or null when it cannot be read.</summary>
    public T? Get(string name)
    {
        if (!entries.TryGetValue(name, out var e)) entries[name] = e = new Entry { texture = load(name) };
        e.drawn = true;
        return e.texture;
    }

    /// <summary>After the frame is drawn: on a new scene's first frame, lets go of what it did not draw.</summary>
    public void EndFrame()
    {
        if (!sweep) return;
        sweep = false;
        foreach (var (name, e) in entries)
            if (!e.drawn && e.texture is { } t)
            {
                unload(t);
                gone.Add(name);
            }
        foreach (var name in gone) entries.Remove(name);
        gone.Clear();
    }

    /// <summary>The pictures held as textures now, for the tests and the memory log.</summary>
    public int Loaded
    {
        get
        {
            int n = 0;
            foreach (var e in entries.Values) if (e.texture is not null) n++;
            return n;
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.texture is { } t) unload(t);
        entries.Clear();
    }
}

namespace Plorbix.Engine;

public enum Key { None, Escape, Enter, Space, F11, Backspace, Up, Down, Left, Right, P, M, H, F1, F3, F12 }

/// <summary>
/// The keys, one model for every host: pressed, held and released per frame, and a repeat for a key held
/// down. The back key is Escape. A key press is one step: whoever takes it (<see cref="TakeKeyDown"/>,
/// <see cref="TakeBack"/>) is the only one to see it, so a press that closes a panel never reaches the screen under it.
/// </summary>
public static class Input
{
    /// <summary>A held key repeats after this long, then at every interval (real seconds), as a desktop's keys do.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.08f;

    static readonly HashSet<Key> downThisFrame = new(), taken = new(), held = new(), heldBefore = new(), upThisFrame = new(), repeated = new();
    static readonly Dictionary<Key, double> nextRepeat = new();
    static readonly List<Key> scratch = new();

    static Input() => ProcessState.Register(static () =>
    {
        downThisFrame.Clear(); taken.Clear(); held.Clear(); heldBefore.Clear(); upThisFrame.Clear(); repeated.Clear(); nextRepeat.Clear();
    });

    /// <summary>Whether the key went down this frame and nobody has taken the press yet.</summary>
    public static bool GetKeyDown(Key k) => downThisFrame.Contains(k) && !taken.Contains(k);

    /// <summary>True once per press: the key went down this frame and the caller is the one that answers it.</summary>
    public static bool TakeKeyDown(Key k) => downThisFrame.Contains(k) && taken.Add(k);

    /// <summary>Whether the key is down at the end of this frame.</summary>
    public static bool GetKey(Key k) => held.Contains(k);

    /// <summary>Whether the key came up this frame (a tap inside one frame goes down and up in the same one).</summary>
    public static bool GetKeyUp(Key k) => upThisFrame.Contains(k);

    /// <summary>The press itself, then the repeats of a key held down; taken presses are not repeated to others.</summary>
    public static bool GetKeyRepeat(Key k) => GetKeyDown(k) || repeated.Contains(k);

    public static bool BackPressed => GetKeyDown(Key.Escape);
    public static bool TakeBack() => TakeKeyDown(Key.Escape);

    public static System.Numerics.Vector2 mousePosition => EventSystem.PointerPosition;
    public static bool PointerHeld => EventSystem.IsPointerDown;

    /// <param name="pressed">the keys that went down since the last frame, each once</param>
    /// <param name="down">the keys down now</param>
    internal static void BeginFrame(IReadOnlyList<Key>? pressed, IReadOnlyList<Key>? down = null)
    {
        downThisFrame.Clear();
        taken.Clear();
        upThisFrame.Clear();
        repeated.Clear();
        heldBefore.Clear();
        heldBefore.UnionWith(held);
        held.Clear();
        if (pressed is not null) for (int i = 0; i < pressed.Count; i++) downThisFrame.Add(pressed[i]);
        if (down is not null) for (int i = 0; i < down.Count; i++) held.Add(down[i]);

        // Up: held before or pressed now, and not down any more.
        foreach (var k in heldBefore) if (!held.Contains(k)) upThisFrame.Add(k);
        foreach (var k in downThisFrame) if (!held.Contains(k)) upThisFrame.Add(k);

        double now = Time.unscaledTimeAsDouble;
        scratch.Clear();
        foreach (var k in nextRepeat.Keys) if (!held.Contains(k)) scratch.Add(k);
        foreach (var k in scratch) nextRepeat.Remove(k);
        foreach (var k in held)
        {
            if (downThisFrame.Contains(k) || !nextRepeat.TryGetValue(k, out var at)) { nextRepeat[k] = now + RepeatDelay; continue; }
            if (now < at) continue;
            repeated.Add(k);
            // One repeat a frame however long the frame was: a stall does not fire a burst.
            nextRepeat[k] = at + RepeatInterval > now ? at + RepeatInterval : now + RepeatInterval;
        }
    }
}

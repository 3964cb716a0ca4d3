namespace Plorbix.Platform;

public enum Key { None, Escape, Enter, Space, F11, Backspace, Up, Down, Left, Right, P, M, H, F1, F3, F12 }

/// <summary>
/// This frame's keys; the back key is Escape. A key press is one step: whoever takes it (<see cref="TakeKeyDown"/>,
/// <see cref="TakeBack"/>) is the only one to see it, so a press that closes a panel never reaches the screen under it.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> downThisFrame = new();
    static readonly HashSet<Key> taken = new();
    static Input() => ProcessState.Register(() => { downThisFrame.Clear(); taken.Clear(); });

    /// <summary>Whether the key went down this frame and nobody has taken the press yet.</summary>
    public static bool GetKeyDown(Key k) => downThisFrame.Contains(k) && !taken.Contains(k);

    /// <summary>True once per press: the key went down this frame and the caller is the one that answers it.</summary>
    public static bool TakeKeyDown(Key k) => downThisFrame.Contains(k) && taken.Add(k);

    public static bool BackPressed => GetKeyDown(Key.Escape);
    public static bool TakeBack() => TakeKeyDown(Key.Escape);

    public static System.Numerics.Vector2 mousePosition => EventSystem.PointerPosition;
    public static bool PointerHeld => EventSystem.IsPointerDown;

    internal static void BeginFrame(IReadOnlyList<Key>? keys)
    {
        downThisFrame.Clear();
        taken.Clear();
        if (keys is null) return;
        for (int i = 0; i < keys.Count; i++) downThisFrame.Add(keys[i]);
    }
}

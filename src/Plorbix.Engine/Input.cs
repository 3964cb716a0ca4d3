namespace Plorbix.Platform;

public enum Key { None, Escape, Enter, Space, F11, Backspace, Up, Down, Left, Right, P, M, H, F1, F3, F12 }

/// <summary>This frame's keys; the back key is Escape.</summary>
public static class Input
{
    static readonly HashSet<Key> downThisFrame = new();
    static Input() => ProcessState.Register(() => downThisFrame.Clear());

    public static bool GetKeyDown(Key k) => downThisFrame.Contains(k);
    public static bool BackPressed => downThisFrame.Contains(Key.Escape);
    public static System.Numerics.Vector2 mousePosition => EventSystem.PointerPosition;
    public static bool PointerHeld => EventSystem.IsPointerDown;

    internal static void BeginFrame(IReadOnlyList<Key>? keys)
    {
        downThisFrame.Clear();
        if (keys is null) return;
        for (int i = 0; i < keys.Count; i++) downThisFrame.Add(keys[i]);
    }
}

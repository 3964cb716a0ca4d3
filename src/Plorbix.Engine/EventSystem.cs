using System.Numerics;

namespace Plorbix.Engine;

/// <summary>
/// One pointer: hit-tests the topmost raycast target, sends press, drag after a small threshold,
/// release to the pressed target wherever the pointer is, and click when released over it.
/// </summary>
public static class EventSystem
{
    public static float dragThreshold = 10f; // canvas units
    static readonly PointerEventData data = new();
    static readonly List<GameObject> roots = new();
    static bool down;
    static GameObject? hover;
    static Component? pressHandler, clickHandler, dragHandler;
    static Vector2 lastPos;

    static EventSystem() => ProcessState.Register(Reset);

    static void Reset()
    {
        Cancelled = null;
        down = false; hover = null; PressedThisFrame = null; pressHandler = clickHandler = dragHandler = null;
        data.dragging = false; data.pointerPress = data.pointerDrag = null;
    }

    public static bool IsPointerDown => down;
    /// <summary>What a press of this frame landed on, or none.</summary>
    public static GameObject? PressedThisFrame { get; private set; }
    public static Vector2 PointerPosition => lastPos;

    /// <summary>The topmost raycast target under the canvas point, or null.</summary>
    public static GameObject? Raycast(Vector2 p)
    {
        SceneManager.CollectRoots(roots);
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(roots[i], p, p, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Hit-tests a subtree. <paramref name="p"/> is in the parent's local space and is carried down one
    /// level at a time, so no object walks its parents for a world matrix.
    /// </summary>
    static GameObject? RaycastIn(GameObject g, Vector2 p, Vector2 screen, bool parentBlocks)
    {
        if (!g.ActiveSelf || g.IsDestroyed) return null;
        if (!ToLocal(g.rect, p, out var local)) return null;
        bool blocks = parentBlocks;
        // Index loops over the lists themselves: this runs for every object every frame, so no enumerators.
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup cg && cg.Enabled)
                blocks = cg.ignoreParentGroups ? cg.blocksRaycasts : blocks && cg.blocksRaycasts;
        // Later children are drawn on top, so they are tested first.
        var ch = g.children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(ch[i], local, screen, blocks);
            if (hit is not null) return hit;
        }
        if (!blocks) return null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.Enabled && gr.raycastTarget && !gr.IsDestroyed && Inside(g.rect, local))
                return Filtered(g, screen) ? g : null;
        return null;
    }

    /// <summary>
    /// The inverse of the local matrix (scale, then rotation, then translation) applied to a point,
    /// without building the matrix: most rectangles are neither rotated nor scaled. False for a
    /// rectangle scaled to nothing, which holds nothing, nor do its children.
    /// </summary>
    static bool ToLocal(RectTransform r, Vector2 p, out Vector2 local)
    {
        var t = r.effectiveLocalPosition;
        float x = p.X - t.X, y = p.Y - t.Y;
        if (r.localRotation != 0f)
        {
            float a = -r.localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        var k = r.localScale;
        if (k.X == 0f || k.Y == 0f) { local = default; return false; }
        local = new Vector2(x / k.X, y / k.Y);
        return true;
    }

    /// <summary>True unless a filter on the object turns the point down.</summary>
    static bool Filtered(GameObject g, Vector2 screen)
    {
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICanvasRaycastFilter f && comps[i].Enabled && !comps[i].IsDestroyed && !f.IsRaycastLocationValid(screen))
                return false;
        return true;
    }

    static bool Inside(RectTransform r, Vector2 l)
    {
        var b = r.LocalRect;
        return l.X >= b.X && l.Y >= b.Y && l.X <= b.X + b.Z && l.Y <= b.Y + b.W;
    }

    static T? Handler<T>(GameObject? g) where T : class
    {
        for (; g is not null; g = g.Parent)
        {
            var comps = g.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].isActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>Feeds one frame's pointer state.</summary>
    internal static void Process(in PointerInput input)
    {
        PressedThisFrame = null;
        var p = input.position;
        data.delta = p - lastPos;
        data.position = p;
        bool moved = p != lastPos;
        lastPos = p;
        if (input.hasPointer && (input.pressed || moved)) Input.PointerUsed();

        // A resting pointer keeps its hover target; over nothing, or over a target that has gone, it looks again.
        bool lost = !hover.IsAlive() || !hover!.activeInHierarchy;
        if (input.hasPointer && !down && (moved || input.pressed || lost))
            UpdateHover(Raycast(p));

        // A release and a new press inside one frame (a quick second click): the first press ends before the next begins.
        bool releasedFirst = input.pressed && input.released && input.held && down;
        if (releasedFirst) Release(p);

        if (input.pressed && !down)
        {
            down = true;
            var hit = Raycast(p);
            UpdateHover(hit);
            data.pressPosition = p;
            data.dragging = false;
            data.pointerCurrentRaycast = hit;
            PressedThisFrame = hit;
            var ph = Handler<IPointerDownHandler>(hit);
            pressHandler = ph as Component;
            clickHandler = Handler<IPointerClickHandler>(hit) as Component;
            dragHandler = Handler<IDragHandler>(hit) as Component;
            data.pointerPress = (pressHandler ?? clickHandler)?.gameObject;
            data.pointerDrag = dragHandler?.gameObject;
            ph?.OnPointerDown(data);
        }

        if (down && moved)
        {
            if (!data.dragging && dragHandler is not null && Vector2.Distance(p, data.pressPosition) >= dragThreshold)
            {
                data.dragging = true;
                if (dragHandler is IBeginDragHandler b && dragHandler.isActiveAndEnabled) b.OnBeginDrag(data);
            }
            if (data.dragging && dragHandler is IDragHandler d && dragHandler.isActiveAndEnabled) d.OnDrag(data);
        }

        if (input.released && down && !releasedFirst) Release(p);
    }

    static void Release(Vector2 p)
    {
        down = false;
        var hit = Raycast(p);
        data.pointerCurrentRaycast = hit;
        if (pressHandler is IPointerUpHandler up && pressHandler.IsAlive()) up.OnPointerUp(data);
        else if (pressHandler is null && Handler<IPointerUpHandler>(data.pointerPress) is { } up2) up2.OnPointerUp(data);
        var overClick = Handler<IPointerClickHandler>(hit) as Component;
        if (clickHandler is not null && ReferenceEquals(overClick, clickHandler) && clickHandler.isActiveAndEnabled)
            ((IPointerClickHandler)clickHandler).OnPointerClick(data);
        if (data.dragging && dragHandler is IEndDragHandler end && dragHandler.IsAlive()) end.OnEndDrag(data);
        data.dragging = false;
        pressHandler = clickHandler = dragHandler = null;
        data.pointerPress = data.pointerDrag = null;
        UpdateHover(hit);
    }

    /// <summary>A press on the scenes has been ended by something coming over them; the replays keep when.</summary>
    public static event Action? Cancelled;

    /// <summary>
    /// Something came up over the whole window while a press was held: the press ends for what it was on (its
    /// release and the end of its drag, never a click), and nothing of it reaches anything after.
    /// </summary>
    public static void CancelPress()
    {
        if (!down) return;
        down = false;
        data.pointerCurrentRaycast = null;
        if (pressHandler is IPointerUpHandler up && pressHandler.IsAlive()) up.OnPointerUp(data);
        else if (pressHandler is null && Handler<IPointerUpHandler>(data.pointerPress) is { } up2) up2.OnPointerUp(data);
        if (data.dragging && dragHandler is IEndDragHandler end && dragHandler.IsAlive()) end.OnEndDrag(data);
        data.dragging = false;
        pressHandler = clickHandler = dragHandler = null;
        data.pointerPress = data.pointerDrag = null;
        Cancelled?.Invoke();
    }

    static void UpdateHover(GameObject? hit)
    {
        if (ReferenceEquals(hit, hover)) return;
        if (hover.IsAlive()) Handler<IPointerExitHandler>(hover)?.OnPointerExit(data);
        hover = hit;
        if (hit is not null) Handler<IPointerEnterHandler>(hit)?.OnPointerEnter(data);
    }
}

using System.Numerics;

namespace Plorbix.Engine;

/// <summary>
/// The focus of the keys and the gamepad, one control at a time, as the event system is the pointer's.
/// Tab and Shift+Tab (the pad's shoulders) go through the controls in the order of the layout, the arrows
/// (d-pad, left stick) to the nearest control that way, Enter (the pad's A, and Space where no area of play
/// owns the keys) uses it, left and right move a slider. A control counts only where the pointer could press
/// it: what a dialog's dim covers is out of reach, so a dialog keeps the focus inside itself, and the control
/// that had the focus before it opened has it back once it is in reach again. The ring shows while keys or a
/// pad were used last and hides when the pointer is.
/// </summary>
public static class Focus
{
    /// <summary>The control with the focus, or none (nothing in reach, as under a scene's fade).</summary>
    public static IFocusable? Current { get; private set; }

    /// <summary>Whether the ring should stand round <see cref="Current"/> now.</summary>
    public static bool RingShown => shown && Current is { OwnsKeys: false };

    static bool shown;
    /// <summary>
    /// The focus went where a screen gives it first, not where the player put it, while another screen's control
    /// waits covered: once that one is in reach again (a panel has slid away) it has the focus back.
    /// </summary>
    static bool provisional;
    /// <summary>
    /// Until then (real seconds) a focus given by the layout's order, where no control marked first was in reach,
    /// follows the first control as the screen settles: a panel springing or sliding open reaches its buttons a
    /// few frames late, and in another order.
    /// </summary>
    static double settleUntil = -1;
    public const float SettleTime = 1f;
    /// <summary>The focus of screens covered by a dialog since, newest last.</summary>
    static readonly List<IFocusable> covered = new();
    static readonly List<IFocusable> inReach = new();
    static readonly List<GameObject> roots = new();
    const int MaxCovered = 16;
    /// <summary>
    /// Whether a press at each asked control's centre lands on it, as the tree stood at <see cref="hitsAt"/>:
    /// a still screen is not hit-tested again every frame, only once something in it has changed.
    /// </summary>
    static readonly Dictionary<IFocusable, bool> hits = new(ReferenceEqualityComparer.Instance);
    static uint hitsAt;

    static Focus() => ProcessState.Register(static () =>
    {
        Current = null; shown = false; provisional = false; settleUntil = -1; covered.Clear(); inReach.Clear(); roots.Clear();
        hits.Clear();
    });

    /// <summary>Gives the focus to a control (the ring shows only once keys are used).</summary>
    public static void Set(IFocusable? f) { Current = f; provisional = false; settleUntil = -1; }

    /// <summary>Runs after the pointer's events and before the components' updates, so a key the focus uses reaches nobody else.</summary>
    internal static void Process()
    {
        if (Input.LastDevice == InputDevice.Pointer)
        {
            shown = false;
            // Answers about a tree that has changed since hold nothing worth keeping, least of all a scene gone.
            if (hits.Count > 0 && hitsAt != HitTree.Version) hits.Clear();
            // What the pointer pressed has the focus for the next key.
            if (EventSystem.PressedThisFrame is { } g && FocusableOf(g) is { } f) Current = f;
            return;
        }
        bool wasShown = shown;
        shown = true;
        Keep();
        if (Current is not { } now || !Input.AnyPress) return;
        // The first key after the mouse shows where the focus stands; it does not move it or press anything.
        if (!wasShown)
        {
            if (!now.OwnsKeys) TakeNavigation();
            return;
        }
        Navigate(now);
    }

    /// <summary>Moves the focus off a control that went out of reach, and onto one when there is none.</summary>
    static void Keep()
    {
        Forget();
        if (Current is { } c && !InReach(c))
        {
            if (c.Control.IsAlive()) Cover(c);
            Current = null;
        }
        if (Current is null)
        {
            Current = Uncover();
            settleUntil = -1;
            if (Current is null)
            {
                Current = First(out bool marked);
                provisional = Current is not null && covered.Count > 0;
                settleUntil = Current is not null && !marked ? Time.unscaledTimeAsDouble + SettleTime : -1;
            }
        }
        else if (settleUntil >= 0)
        {
            if (Time.unscaledTimeAsDouble > settleUntil) settleUntil = -1;
            else if (First(out bool marked) is { } f)
            {
                Current = f;
                if (marked) settleUntil = -1;
            }
        }
        else if (provisional && covered.Count > 0)
        {
            var back = covered[^1];
            if (!back.Control.IsAlive()) covered.RemoveAt(covered.Count - 1);
            else if (InReach(back)) { covered.RemoveAt(covered.Count - 1); Current = back; provisional = false; settleUntil = -1; }
        }
    }

    /// <summary>
    /// Drops the covered controls whose screen or panel has since been closed, not only covered: opened again,
    /// it gives the focus to its first control, as the first time, not to where the player last left it.
    /// </summary>
    static void Forget()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
            if (!covered[i].Control.IsAlive() || !covered[i].Control.gameObject.activeInHierarchy) covered.RemoveAt(i);
    }

    static void Cover(IFocusable f)
    {
        covered.Remove(f);
        if (covered.Count == MaxCovered) covered.RemoveAt(0);
        covered.Add(f);
    }

    /// <summary>The newest covered control in reach again, taken off the list; gone ones are dropped.</summary>
    static IFocusable? Uncover()
    {
        for (int i = covered.Count - 1; i >= 0; i--)
        {
            var f = covered[i];
            if (!f.Control.IsAlive()) { covered.RemoveAt(i); continue; }
            if (!InReach(f)) continue;
            covered.RemoveAt(i);
            return f;
        }
        return null;
    }

    /// <summary>The control marked to have the focus first, else the first in the layout's order.</summary>
    static IFocusable? First(out bool marked)
    {
        Gather();
        IFocusable? best = null, first = null;
        int rank = 0;
        for (int i = 0; i < inReach.Count; i++)
        {
            var f = inReach[i];
            if (f.Control.GetComponent<FocusFirst>() is { Enabled: true } m && m.rank > rank) (first, rank) = (f, m.rank);
            if (best is null || Before(f, best)) best = f;
        }
        marked = first is not null;
        return first ?? best;
    }

    static void Navigate(IFocusable now)
    {
        var before = Current;
        Act(now);
        if (!ReferenceEquals(before, Current)) { provisional = false; settleUntil = -1; }
    }

    static void Act(IFocusable now)
    {
        bool tab = Input.TakeKeyRepeat(Key.Tab);
        // Shift counts when held, or let go in this frame: a quick Shift+Tab can be over before the frame reads the keys.
        bool back = tab && (Input.GetKey(Key.Shift) || Input.GetKeyUp(Key.Shift));
        if (tab || Input.TakePadDown(PadButton.RightShoulder)) { Step(now, back ? -1 : 1); return; }
        if (Input.TakePadDown(PadButton.LeftShoulder)) { Step(now, -1); return; }
        if (now.OwnsKeys) return;
        // W, A, S, D as the arrows: on a button beside the board they move the focus, and never also the board's cursor.
        var way = Input.TakeDirectionRepeat(letters: true);
        if (way != Direction.None)
        {
            if (way is Direction.Left or Direction.Right && now.Adjust(way)) return;
            if (Nearest(now, way) is { } next) Current = next;
            return;
        }
        // Space only where no area of play is in reach, which is asked only when Space was pressed.
        if (Input.TakeKeyDown(Key.Enter) || Input.TakePadDown(PadButton.A) || Input.GetKeyDown(Key.Space) && AreaInReach() is null && Input.TakeKeyDown(Key.Space))
            Use(now);
    }

    static void Use(IFocusable f)
    {
        provisional = false;
        settleUntil = -1;
        // A control beside the board in play is used and the board has the keys again (a boost then aims with
        // the cursor; a panel it opened gives them back to the board when it closes).
        var area = f.OwnsKeys ? null : AreaInReach();
        f.Activate();
        if (area is not null && area.Control.IsAlive()) Current = area;
    }

    /// <summary>Takes the keys the focus would have used, so the press that shows the ring does nothing else.</summary>
    static void TakeNavigation()
    {
        Input.TakeKeyRepeat(Key.Tab);
        Input.TakeDirectionRepeat(letters: true);
        Input.TakeKeyDown(Key.Enter);
        Input.TakePadDown(PadButton.A);
        Input.TakePadDown(PadButton.RightShoulder);
        Input.TakePadDown(PadButton.LeftShoulder);
    }

    /// <summary>The next control in the layout's order (or the one before), round from the last to the first.</summary>
    static void Step(IFocusable now, int by)
    {
        Gather();
        IFocusable? next = null, wrap = null;
        for (int i = 0; i < inReach.Count; i++)
        {
            var f = inReach[i];
            if (ReferenceEquals(f, now)) continue;
            bool after = by > 0 ? Before(now, f) : Before(f, now);
            if (after && (next is null || (by > 0 ? Before(f, next) : Before(next, f)))) next = f;
            if (wrap is null || (by > 0 ? Before(f, wrap) : Before(wrap, f))) wrap = f;
        }
        if ((next ?? wrap) is { } to) Current = to;
    }

    /// <summary>Reading order: rows from the top, each row from the left; centres within half a control's height share a row.</summary>
    static bool Before(IFocusable a, IFocusable b)
    {
        var ra = Bounds(a.Control.rect);
        var rb = Bounds(b.Control.rect);
        float ya = ra.Y + ra.W / 2, yb = rb.Y + rb.W / 2;
        float rowTolerance = MathF.Min(ra.W, rb.W) / 2;
        if (MathF.Abs(ya - yb) > rowTolerance) return ya > yb;
        return ra.X + ra.Z / 2 < rb.X + rb.Z / 2;
    }

    /// <summary>
    /// The control in reach nearest that way: the gap along the way counts once, the sideways miss (zero where
    /// the two overlap across the way) three times, so a control straight ahead beats a closer one off to the side.
    /// </summary>
    static IFocusable? Nearest(IFocusable now, Direction way)
    {
        Gather();
        var from = Bounds(now.Control.rect);
        var dir = way switch { Direction.Up => Vector2.UnitY, Direction.Down => -Vector2.UnitY, Direction.Left => -Vector2.UnitX, _ => Vector2.UnitX };
        var side = new Vector2(dir.Y, dir.X);
        var c0 = Centre(from);
        IFocusable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < inReach.Count; i++)
        {
            var f = inReach[i];
            if (ReferenceEquals(f, now)) continue;
            var to = Bounds(f.Control.rect);
            var c1 = Centre(to);
            float along = Vector2.Dot(c1 - c0, dir);
            if (along <= 1f) continue;
            float gap = MathF.Max(0, along - (Extent(from, dir) + Extent(to, dir)) / 2);
            float miss = MathF.Max(0, MathF.Abs(Vector2.Dot(c1 - c0, side)) - (Extent(from, side) + Extent(to, side)) / 2);
            float score = gap + 3 * miss + 0.01f * along;
            if (score < bestScore) (best, bestScore) = (f, score);
        }
        return best;
    }

    static Vector2 Centre(Vector4 r) => new(r.X + r.Z / 2, r.Y + r.W / 2);
    static float Extent(Vector4 r, Vector2 axis) => axis.X != 0 ? r.Z : r.W;

    /// <summary>The rectangle's bounds in canvas space (x, y of the lower left corner, width, height), scale and turn included.</summary>
    public static Vector4 Bounds(RectTransform r)
    {
        var m = r.WorldMatrix;
        var l = r.LocalRect;
        var a = Vector2.Transform(new Vector2(l.X, l.Y), m);
        var b = Vector2.Transform(new Vector2(l.X + l.Z, l.Y), m);
        var c = Vector2.Transform(new Vector2(l.X, l.Y + l.W), m);
        var d = Vector2.Transform(new Vector2(l.X + l.Z, l.Y + l.W), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Whether the pointer could press the control at its centre now: shown, usable, and not covered.</summary>
    public static bool InReach(IFocusable f)
    {
        var c = f.Control;
        if (!c.IsAlive() || !c.gameObject.activeInHierarchy || !f.CanFocus) return false;
        if (hitsAt != HitTree.Version)
        {
            hits.Clear();
            hitsAt = HitTree.Version;
        }
        if (hits.TryGetValue(f, out bool known)) return known;
        bool hit = PressLandsOn(c);
        hits[f] = hit;
        return hit;
    }

    /// <summary>The hit test itself: a press at the control's centre lands on it or on something of its own.</summary>
    internal static bool PressLandsOn(Component c)
    {
        var hit = EventSystem.Raycast(c.rect.WorldCenter);
        for (var g = hit; g is not null; g = g.Parent)
            if (ReferenceEquals(g, c.gameObject)) return true;
        return false;
    }

    /// <summary>An area in reach that reads the keys itself (the board in play), or none.</summary>
    static IFocusable? AreaInReach()
    {
        if (Current is { OwnsKeys: true } a && InReach(a)) return a;
        Gather();
        for (int i = 0; i < inReach.Count; i++) if (inReach[i].OwnsKeys) return inReach[i];
        return null;
    }

    /// <summary>The focusable controls in reach now, in the scenes' order.</summary>
    static void Gather()
    {
        inReach.Clear();
        SceneManager.CollectRoots(roots);
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
        roots.Clear();
    }

    static void Collect(GameObject g)
    {
        if (!g.ActiveSelf || g.IsDestroyed || g.IsTemplate) return;
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IFocusable f && !comps[i].IsDestroyed && InReach(f)) inReach.Add(f);
        var ch = g.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i]);
    }

    /// <summary>The focusable control a pointer press landed on: on the object or the nearest one above it.</summary>
    static IFocusable? FocusableOf(GameObject g)
    {
        for (GameObject? o = g; o is not null; o = o.Parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IFocusable f && f.CanFocus) return f;
        }
        return null;
    }
}

namespace Plorbix.Tests.Toolkit;

/// <summary>
/// The keys' focus on a small screen: three buttons in a row, one a little below and off to the side, one
/// far straight below, a slider, a button that cannot be used, and one that opens a dialog of two buttons.
/// </summary>
public sealed class FocusFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly Dictionary<string, Button> buttons = new();
    public readonly Dictionary<string, int> clicks = new();
    public Slider slider = null!;
    public GameObject dialog = null!;

    public FocusFixture()
    {
        host = SceneFixture.Boot(Build, out _);
    }

    void Build(GameObject canvas)
    {
        FocusRing.Install();
        var size = new Vector2(200, 100);
        foreach (var (name, x, y) in new[] { ("A", -300f, 600f), ("B", 0f, 600f), ("C", 300f, 600f), ("F", 100f, 420f), ("D", -300f, 0f), ("X", 0f, -300f), ("O", -300f, -300f) })
            Add(canvas, name, size, new Vector2(x, y));
        buttons["X"].interactable = false;
        var bar = Kit.Panel(canvas, "S", new Vector2(400, 60), new Vector2(250, 0), Theme.Panel);
        slider = bar.gameObject.AddComponent(new Slider { minValue = 0, maxValue = 1 });
        slider.SetValueWithoutNotify(0.5f);

        var panel = Kit.Dim(canvas, "Dialog");
        Add(panel, "M1", size, new Vector2(-150, 0));
        Add(panel, "M2", size, new Vector2(150, 0)).FocusedFirst();
        panel.SetActive(false);
        dialog = panel;
        buttons["O"].onClick.Subscribe(panel, static (_, p) => p.SetActive(true));
        buttons["M1"].onClick.Subscribe(panel, static (_, p) => p.SetActive(false));
    }

    Button Add(GameObject parent, string name, Vector2 size, Vector2 pos)
    {
        var b = Kit.Button(parent, name, Caption.Same(name), size, Theme.Accent);
        b.rect.localPosition = new Vector3(pos, 0);
        clicks[name] = 0;
        b.onClick.Subscribe(this, (_, f) => f.clicks[name]++);
        buttons[name] = b;
        return b;
    }

    public string? Focused => Focus.Current?.Control.gameObject.name;

    /// <summary>Gives a control the focus and shows the ring, as after a few keys.</summary>
    public void At(string name)
    {
        Focus.Set(name == "S" ? slider : buttons[name]);
        host.Key(Key.H); // nothing here answers H: the key only shows the ring
    }

    public void Dispose() => host.Dispose();
}

public class FocusTests
{
    public static TheoryData<string, string, string> Moves => new()
    {
        // Tab reads the screen as a page: rows from the top, each from the left; a control that cannot be used is passed.
        { "A", "Tab", "B" }, { "C", "Tab", "F" }, { "F", "Tab", "D" }, { "D", "Tab", "S" }, { "S", "Tab", "O" },
        { "O", "Tab", "A" }, { "A", "Shift+Tab", "O" }, { "F", "Shift+Tab", "C" },
        // A Shift+Tab quicker than a frame: the Shift is up again when the frame reads the keys.
        { "F", "quick Shift+Tab", "C" },
        // The arrows go to the nearest control that way, straight ahead before one closer but off to the side.
        { "A", "Down", "D" }, { "B", "Down", "F" }, { "D", "Up", "A" }, { "A", "Right", "B" }, { "D", "Right", "S" },
        { "S", "Left", "S" }, { "S", "Down", "O" }, { "O", "Right", "S" }, { "C", "Up", "C" }, { "C", "Right", "C" },
        // The pad's shoulders are Tab and Shift+Tab, its d-pad and stick the arrows.
        { "A", "RB", "B" }, { "A", "LB", "O" }, { "A", "DpadDown", "D" }, { "A", "StickRight", "B" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Tab_and_the_arrows_move_the_focus_in_the_order_of_the_layout(string from, string press, string to)
    {
        using var f = new FocusFixture();
        f.At(from);
        Press(f.host, press);
        Assert.Equal(to, f.Focused);
        Assert.True(f.clicks.Values.All(n => n == 0));
    }

    internal static void Press(HeadlessHost h, string press)
    {
        switch (press)
        {
            case "Shift+Tab": h.KeyDown(Key.Shift); h.Key(Key.Tab); h.KeyUp(Key.Shift); break;
            case "quick Shift+Tab": h.Chord(Key.Shift, Key.Tab); break;
            case "RB": h.PadTap(PadButton.RightShoulder); break;
            case "LB": h.PadTap(PadButton.LeftShoulder); break;
            case "DpadDown": h.PadTap(PadButton.Down); break;
            case "StickRight": h.PadStick(Vector2.UnitX); h.PadStick(Vector2.Zero); break;
            default: h.Key(Enum.Parse<Key>(press)); break;
        }
    }

    [Fact]
    public void Enter_space_and_a_press_the_focused_button_once_and_left_and_right_move_a_slider()
    {
        using var f = new FocusFixture();
        f.At("B");
        f.host.Key(Key.Enter);
        f.host.Key(Key.Space);
        f.host.PadTap(PadButton.A);
        Assert.Equal(3, f.clicks["B"]);
        Assert.Equal(0, f.clicks.Where(c => c.Key != "B").Sum(c => c.Value));

        f.At("S");
        f.host.Key(Key.Right);
        Assert.Equal(0.6f, f.slider.value, 3);
        f.host.PadTap(PadButton.Left);
        f.host.PadTap(PadButton.Left);
        Assert.Equal(0.4f, f.slider.value, 3);
        Assert.Equal("S", f.Focused);
        // Held, the key repeats as a desktop's keys do.
        f.host.KeyDown(Key.Left);
        f.host.Step(Input.RepeatDelay + 2.5f * Input.RepeatInterval);
        f.host.KeyUp(Key.Left);
        Assert.Equal(0f, f.slider.value, 3);
    }

    [Fact]
    public void A_dialog_takes_the_focus_keeps_it_inside_and_gives_it_back_when_it_closes()
    {
        using var f = new FocusFixture();
        f.At("O");
        f.host.Key(Key.Enter);
        f.host.Frame();
        Assert.True(f.dialog.activeInHierarchy);
        Assert.Equal("M2", f.Focused); // the one the dialog marks first
        var seen = new HashSet<string?>();
        for (int i = 0; i < 3; i++) { f.host.Key(Key.Tab); seen.Add(f.Focused); }
        f.host.Key(Key.Up);
        seen.Add(f.Focused);
        Assert.Equal(new HashSet<string?> { "M1", "M2" }, seen);

        Assert.Equal("M1", f.Focused);
        f.host.Key(Key.Enter);
        f.host.Frame();
        Assert.False(f.dialog.activeInHierarchy);
        Assert.Equal("O", f.Focused);
        Assert.Equal(0, f.clicks["O"] - 1);
    }

    [Fact]
    public void The_ring_stands_round_the_focus_from_the_first_key_and_hides_while_the_mouse_is_used()
    {
        using var f = new FocusFixture();
        var ring = f.host.Get("FocusRing");
        Assert.False(ring.activeInHierarchy); // no key yet

        // The first key shows where the focus stands: it neither moves it nor presses anything.
        f.host.Key(Key.Enter);
        Assert.True(ring.activeInHierarchy);
        Assert.Equal("A", f.Focused);
        Assert.Equal(0, f.clicks["A"]);
        AssertRound(ring, f.buttons["A"]);

        f.host.Key(Key.Down);
        AssertRound(ring, f.buttons["D"]);

        // The mouse moves: the ring goes. A click on a button gives it the focus for the next key.
        f.host.MoveTo(f.buttons["C"].rect.WorldCenter);
        Assert.False(ring.activeInHierarchy);
        f.host.Click("B");
        Assert.False(ring.activeInHierarchy);
        Assert.Equal(1, f.clicks["B"]);
        f.host.PadTap(PadButton.Right);
        Assert.True(ring.activeInHierarchy);
        Assert.Equal("B", f.Focused);
        AssertRound(ring, f.buttons["B"]);

        // The ring follows a control that springs or moves.
        f.buttons["B"].rect.localScale = new Vector3(1.5f, 1.5f, 1);
        f.host.Frame();
        AssertRound(ring, f.buttons["B"]);
    }

    /// <summary>
    /// Each way a still screen can put a card over the focused control (or take the control itself out of
    /// reach) in one frame: the card starts out of the way, the change puts it over the control.
    /// </summary>
    public static TheoryData<string> Covers => new()
    {
        "shown", "raycast target", "enabled", "group blocks", "moved over", "grown over", "scaled up", "pivot",
        "stretched", "raised in its parent", "raised among the canvases", "added", "control scaled to nothing",
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_still_screen_that_changes_over_the_focused_control_moves_the_focus_off_it(string change)
    {
        using var f = new FocusFixture();
        var d = f.buttons["D"];
        var canvas = d.gameObject.Parent!;
        var at = d.rect.localPosition;
        var far = at + new Vector3(0, -900, 0);
        Image? card = null;
        if (change is not ("added" or "control scaled to nothing"))
        {
            var parent = canvas;
            if (change == "raised among the canvases")
            {
                parent = Kit.Canvas("Lower");
                parent.sortOrder = canvas.sortOrder - 1;
            }
            card = Kit.Panel(parent, "Card", new Vector2(300, 300), new Vector2(at.X, at.Y), Theme.Panel);
            if (change == "raised in its parent") card.gameObject.SetSiblingIndex(0);
        }
        switch (change)
        {
            case "shown": card!.gameObject.SetActive(false); break;
            case "raycast target": card!.raycastTarget = false; break;
            case "enabled": card!.Enabled = false; break;
            case "group blocks": card!.gameObject.AddComponent(new CanvasGroup { blocksRaycasts = false }); break;
            case "moved over" or "stretched": card!.rect.localPosition = far; break;
            case "grown over": card!.rect.localPosition = far; card.rect.size = new Vector2(10, 10); break;
            case "scaled up": card!.rect.localScale = Vector3.Zero; break;
            case "pivot": card!.rect.localPosition = far; break;
        }
        f.At("D");
        f.host.Frames(3);
        Assert.Equal("D", f.Focused);

        switch (change)
        {
            case "shown": card!.gameObject.SetActive(true); break;
            case "raycast target": card!.raycastTarget = true; break;
            case "enabled": card!.Enabled = true; break;
            case "group blocks": card!.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = true; break;
            case "moved over": card!.rect.localPosition = at; break;
            case "grown over": card!.rect.size = new Vector2(300, 1900); break;
            case "scaled up": card!.rect.localScale = Vector3.One; break;
            case "pivot": card!.rect.pivot = new Vector2(0.5f, -2.5f); break;
            case "stretched": card!.rect.Stretch(); break;
            case "raised in its parent": card!.rect.SetAsLastSibling(); break;
            case "raised among the canvases": card!.gameObject.Parent!.sortOrder = canvas.sortOrder + 1; break;
            case "added": Kit.Panel(canvas, "Card", new Vector2(300, 300), new Vector2(at.X, at.Y), Theme.Panel); break;
            case "control scaled to nothing": d.rect.localScale = Vector3.Zero; break;
        }
        f.host.Frame();
        Assert.False(Focus.InReach(d), "D is still in reach");
        Assert.NotEqual("D", f.Focused);
    }

    /// <summary>The ring's rectangle holds the control's whole rectangle with its margin round it, no more.</summary>
    static void AssertRound(GameObject ring, Component control)
    {
        var r = Focus.Bounds(ring.rect);
        var c = Focus.Bounds(control.rect);
        Assert.Equal(c.X - FocusRing.Margin, r.X, 1);
        Assert.Equal(c.Y - FocusRing.Margin, r.Y, 1);
        Assert.Equal(c.Z + 2 * FocusRing.Margin, r.Z, 1);
        Assert.Equal(c.W + 2 * FocusRing.Margin, r.W, 1);
    }
}

/*
 * Sends key, pad and stick input through the headless host and checks what Input reports to
 * components during Update. The watchers add one entry per Update, so a list reads as a timeline
 * of frames: tests clear it, send input, then compare the entries added. Presses that a component
 * can take for itself, Enter and back, are counted instead. Repeat counts rely on about 60 frames
 * for each second stepped.
 */
namespace Plorbix.Tests.Engine;

/// <summary>The engine's keys and gamepad as components see them, frame by frame, fed through the headless host.</summary>
public class KeyInputTests
{
    sealed class Watcher : Component, IUpdatable
    {
        public readonly List<string> seen = new();
        public int takes;
        public void Update()
        {
            // Letters come in the fixed order down, held, up, repeat: "dhr" is a key that went
            // down this frame, is held and counts as a repeat, and an empty string is a frame with
            // nothing to report.
            var s = (Input.GetKeyDown(Key.Right) ? "d" : "") + (Input.GetKey(Key.Right) ? "h" : "") + (Input.GetKeyUp(Key.Right) ? "u" : "") + (Input.GetKeyRepeat(Key.Right) ? "r" : "");
            seen.Add(s);
            if (Input.TakeKeyDown(Key.Enter)) takes++;
        }
    }

    [Fact]
    public void A_tap_goes_down_and_up_in_one_frame_and_a_held_key_repeats_after_the_delay_until_let_go()
    {
        Watcher w = null!;
        using var host = SceneFixture.Boot(c => w = c.AddComponent(new Watcher()));
        // Frames run while booting may have added entries already.
        w.seen.Clear();
        host.Key(Key.Right);
        Assert.Equal(["dur"], w.seen);

        w.seen.Clear();
        host.KeyDown(Key.Right);
        Assert.Equal(["dhr"], w.seen);
        host.Step(1f); // 0.4 s of delay, then one repeat each 0.08 s
        int repeats = w.seen.Count(s => s == "hr");
        // After the delay 0.6 s remain, and 0.6 / 0.08 = 7.5, so rounding to frames gives 7 or 8.
        Assert.InRange(repeats, 7, 8);
        Assert.DoesNotContain(w.seen.Take(23), s => s == "hr"); // nothing before the delay (24 frames at 60 a second)
        Assert.All(w.seen, s => Assert.Contains("h", s));
        w.seen.Clear();
        host.KeyUp(Key.Right);
        host.Frame();
        // KeyUp runs a frame of its own, which sees the release; the extra frame shows that it is
        // reported once.
        Assert.Equal(["u", ""], w.seen);
    }

    [Fact]
    public void A_press_taken_by_one_component_is_seen_by_no_other()
    {
        Watcher a = null!, b = null!;
        using var host = SceneFixture.Boot(c => { a = c.AddComponent(new Watcher()); b = c.AddComponent(new Watcher()); });
        host.Key(Key.Enter);
        host.Key(Key.Enter);
        Assert.Equal(2, a.takes + b.takes);
        // Whichever watcher updates first takes both presses; the test doesn't fix which one that
        // is.
        Assert.True(a.takes == 0 || b.takes == 0);
    }

    sealed class PadWatcher : Component, IUpdatable
    {
        public readonly List<string> seen = new();
        public readonly List<Direction> ways = new();
        public int backs;
        public PadButton watch = PadButton.Right;
        public void Update()
        {
            seen.Add((Input.GetPadDown(watch) ? "d" : "") + (Input.GetPad(watch) ? "h" : "") + (Input.GetPadUp(watch) ? "u" : "") + (Input.GetPadRepeat(watch) ? "r" : ""));
            // Kept in step with the other list, one direction per Update, with None for frames
            // that give no press or repeat.
            ways.Add(Input.GetDirectionRepeat(letters: true));
            if (Input.TakeBack()) backs++;
        }
    }

    [Fact]
    public void Pad_buttons_go_down_hold_repeat_and_come_up_as_keys_do_and_a_pad_pulled_out_lets_go_of_everything()
    {
        PadWatcher w = null!;
        using var host = SceneFixture.Boot(c => w = c.AddComponent(new PadWatcher()));
        Assert.False(Input.PadConnected);
        w.seen.Clear();
        host.PadTap(PadButton.Right);
        Assert.Equal(["dur"], w.seen);
        Assert.True(Input.PadConnected);

        w.seen.Clear();
        host.PadDown(PadButton.Right);
        host.Step(1f);
        Assert.Equal("dhr", w.seen[0]);
        Assert.InRange(w.seen.Count(s => s == "hr"), 7, 8);
        Assert.DoesNotContain(w.seen.Take(24), s => s == "hr");

        // Pulled out while held: let go at once, and nothing is held or pressed until a pad is back.
        w.seen.Clear();
        host.PadConnect(false);
        host.Frame();
        Assert.Equal(["u", ""], w.seen);
        Assert.False(Input.PadConnected);
        host.PadConnect(true);
        // The button was held when the pad went, but the pad's return reports neither a hold nor a
        // new press.
        Assert.Equal("", w.seen[^1]);
    }

    [Fact]
    public void The_stick_leaning_one_way_presses_that_way_once_repeats_and_lets_go_below_the_lower_mark()
    {
        PadWatcher w = null!;
        using var host = SceneFixture.Boot(c => w = c.AddComponent(new PadWatcher { watch = PadButton.StickUp }));
        w.seen.Clear();
        host.PadStick(new Vector2(0.2f, 0.6f));   // mostly up: up
        host.PadStick(new Vector2(0.1f, 0.4f));   // under the press mark, over the release one: still held
        host.PadStick(new Vector2(0.45f, 0.3f));  // under the release mark, and right is not far enough to press
        // These steps put the press mark above 0.45 and no higher than 0.6, and the release mark
        // between 0.3 and 0.4. The gap keeps a stick resting near one mark from flickering.
        Assert.Equal(["dhr", "h", "u"], w.seen);
        // The second frame still holds the stick up but gives None, since a direction comes only
        // with the press and its repeats.
        Assert.Equal([Direction.Up, Direction.None, Direction.None], w.ways.TakeLast(3));

        host.PadStick(new Vector2(-0.9f, 0.6f));  // a diagonal goes the way it leans most
        Assert.Equal(Direction.Left, w.ways[^1]);
        Assert.True(Input.GetPad(PadButton.StickLeft));
        host.Step(1f);
        // Sixty entries are the frames of the second just stepped, which leaves out the press
        // itself.
        Assert.InRange(w.ways.TakeLast(60).Count(d => d == Direction.Left), 7, 8);
        host.PadStick(Vector2.Zero);
        Assert.False(Input.GetPad(PadButton.StickLeft));
    }

    [Theory]
    [InlineData("key Up", Direction.Up)]
    [InlineData("key S", Direction.Down)]
    [InlineData("key A", Direction.Left)]
    [InlineData("pad Right", Direction.Right)]
    [InlineData("pad Down", Direction.Down)]
    [InlineData("key Enter", Direction.None)]
    [InlineData("pad A", Direction.None)]
    public void Arrows_letters_and_the_d_pad_each_give_their_way(string press, Direction way)
    {
        PadWatcher w = null!;
        using var host = SceneFixture.Boot(c => w = c.AddComponent(new PadWatcher()));
        // "key S" splits into the device and an enum name; Enum.Parse throws if no member has that
        // name.
        var (kind, name) = (press.Split(' ')[0], press.Split(' ')[1]);
        if (kind == "key") host.Key(Enum.Parse<Key>(name)); else host.PadTap(Enum.Parse<PadButton>(name));
        Assert.Equal(way, w.ways[^1]);
        // Enter and the pad's A give no direction but still count as use of their device.
        Assert.Equal(kind == "key" ? InputDevice.Keys : InputDevice.Pad, Input.LastDevice);
        host.MoveTo(new Vector2(300, 300));
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
    }

    [Fact]
    public void The_pad_s_B_is_the_back_key_taken_once()
    {
        PadWatcher a = null!, b = null!;
        using var host = SceneFixture.Boot(c => { a = c.AddComponent(new PadWatcher()); b = c.AddComponent(new PadWatcher()); });
        host.PadTap(PadButton.B);
        host.Key(Key.Escape);
        host.PadTap(PadButton.A);
        // B and Escape are one back press each and A is none. If both watchers saw every press,
        // the sum would be 4.
        Assert.Equal(2, a.backs + b.backs);
    }
}

namespace Plorbix.Tests.Engine;

/// <summary>The engine's keys as components see them, frame by frame, fed through the headless host.</summary>
public class KeyInputTests
{
    sealed class Watcher : Component, IUpdatable
    {
        public readonly List<string> seen = new();
        public int takes;
        public void Update()
        {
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
        w.seen.Clear();
        host.Key(Key.Right);
        Assert.Equal(["dur"], w.seen);

        w.seen.Clear();
        host.KeyDown(Key.Right);
        Assert.Equal(["dhr"], w.seen);
        host.Step(1f); // 0.4 s of delay, then one repeat each 0.08 s
        int repeats = w.seen.Count(s => s == "hr");
        Assert.InRange(repeats, 7, 8);
        Assert.DoesNotContain(w.seen.Take(23), s => s == "hr"); // nothing before the delay (24 frames at 60 a second)
        Assert.All(w.seen, s => Assert.Contains("h", s));
        w.seen.Clear();
        host.KeyUp(Key.Right);
        host.Frame();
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
        Assert.True(a.takes == 0 || b.takes == 0);
    }
}

namespace Plorbix.Tests.Window;

public class ButtonEdgesTests
{
    /// <summary>
    /// Looks at the button between frames ("d" down, "u" up; frames split by "|") and what each frame is
    /// handed: P pressed, R released, H held after them, "-" for none of the three.
    /// </summary>
    [Theory]
    [InlineData("held across frames", "d|d|u", "PH|H|R")]
    [InlineData("press and release between two frames", "du|", "PR|-")]
    [InlineData("a release and a new press in one frame", "d|ud|", "PH|R|PH")]
    [InlineData("two clicks in one frame", "dudu||", "PR|PR|-")]
    [InlineData("nothing new", "uu|u", "-|-")]
    public void Every_press_and_release_reaches_a_frame_in_order(string _, string looks, string frames)
    {
        var edges = new ButtonEdges();
        var got = new List<string>();
        var perFrame = looks.Split('|');
        // Frames after the last looks hand out what is still waiting.
        for (int f = 0; f < frames.Split('|').Length; f++)
        {
            if (f < perFrame.Length)
                foreach (var c in perFrame[f]) edges.See(c == 'd');
            var (p, r, h) = edges.Take();
            var s = (p ? "P" : "") + (r ? "R" : "") + (h ? "H" : "");
            got.Add(s.Length == 0 ? "-" : s);
        }
        Assert.Equal(frames, string.Join("|", got));
    }
}

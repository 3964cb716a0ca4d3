namespace Plorbix.Tests.Window;

public class TextLayoutTests
{
    // Every character is half the type size wide; bold ones a little wider, as in a real face.
    static float Measure(string s, bool bold) => s.Length * (bold ? 0.6f : 0.5f);

    [Fact]
    public void Bold_markup_becomes_runs_and_other_angle_brackets_stay_text()
    {
        var lines = TextLayout.Parse("Кнопки с действием <b>play</b> нет\n1 < 2 <i>", false);
        Assert.Equal(new[] { new TextRun("Кнопки с действием ", false), new TextRun("play", true), new TextRun(" нет", false) }, lines[0]);
        Assert.Equal(new[] { new TextRun("1 < 2 <i>", false) }, lines[1]);
        // An unclosed tag runs bold to the end; a whole bold text is bold throughout.
        Assert.Equal(new[] { new TextRun("a", false), new TextRun("b", true) }, TextLayout.Parse("a<b>b", false)[0]);
        Assert.Equal(new[] { new TextRun("a", true), new TextRun("b", true) }, TextLayout.Parse("a<b>b</b>", true)[0]);
    }

    [Fact]
    public void A_one_line_box_shrinks_the_type_to_its_width()
    {
        var l = new TextLayout();
        l.Build("Continue", false, 100, 200, 140, autoFit: true, Measure);   // 8 × 50 = 400 wide at size 100
        Assert.Single(l.lines);
        Assert.InRange(l.fontSize, 40, 50);
        Assert.True(l.lineWidths[0] <= 200.01f);

        l.Build("Continue", false, 100, 200, 140, autoFit: false, Measure);
        Assert.Equal(100, l.fontSize);
        Assert.Equal(400, l.lineWidths[0], 2);
    }

    [Fact]
    public void A_tall_box_wraps_at_spaces_and_fits_its_height()
    {
        var l = new TextLayout();
        l.Build("one two three four", false, 20, 100, 200, autoFit: true, Measure);
        Assert.Equal(new[] { "one two", "three four" }, l.lines.Select(x => string.Concat(x.Select(r => r.text))));
        Assert.Equal(20, l.fontSize);
        Assert.All(l.lineWidths, w => Assert.True(w <= 100));

        // Too many lines for the box: the type gets smaller until they fit.
        l.Build("one two three four five six seven eight nine ten", false, 20, 100, 60, autoFit: true, Measure);
        Assert.True(l.lines.Count * l.fontSize * TextLayout.LineSpacing <= 60.01f);
        Assert.All(l.lineWidths, w => Assert.True(w <= 100.01f));
    }

    [Fact]
    public void Runs_keep_their_face_across_a_wrap()
    {
        var l = new TextLayout();
        l.Build("best <b>score ever</b>", false, 20, 70, 200, autoFit: false, Measure);
        Assert.Equal(new[] { new TextRun("best", false) }, l.lines[0]);
        Assert.Equal(new[] { new TextRun("score", true) }, l.lines[1]);
        Assert.Equal(new[] { new TextRun("ever", true) }, l.lines[2]);
    }
}

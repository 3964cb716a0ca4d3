/*
 * Pins down the small static helpers of KLab by calling them with fixed input and comparing exact
 * results. The text, colour and angle tests need no scene, while the nearest-point and spawning
 * tests boot one through SceneFixture and build their objects in its callback. Where a helper logs
 * or draws random numbers, a HeadlessHost is opened first and disposed at the end of the test. The
 * rows of Splits feed the first theory, which also checks that splitting logs no error.
 */
using System.Globalization;

namespace Plorbix.Tests.Toolkit;

public class KLabTests
{
    /// <summary>
    /// Each row is the text, the separator and the expected pieces. Leading spaces go but trailing
    /// ones stay, so "  in ner " becomes "in ner ". An empty piece at the start or in the middle is
    /// kept, while one at the end is dropped, even when it held just a space as in "a, ". The
    /// separator is matched whole, so ";;" does not split "x;y".
    /// </summary>
    public static TheoryData<string, string, string[]> Splits => new()
    {
        { "a, b,,c ", ",", new[] { "a", "b", "", "c " } },
        { "x;y", ";;", new[] { "x;y" } },
        { "a, ", ",", new[] { "a" } },
        { "   lead,  in ner ", ",", new[] { "lead", "in ner " } },
        { ",a", ",", new[] { "", "a" } },
        { "a,", ",", new[] { "a" } },
        { "solo", ",", new[] { "solo" } },
    };

    [Theory, MemberData(nameof(Splits))]
    public void ParseString_drops_leading_spaces_and_keeps_inner_empties(string source, string sep, string[] expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, KLab.ParseString(source, sep));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ParseString_of_an_empty_text_logs_and_yields_nothing()
    {
        // The host must exist before the call, because the logged message is read back from its
        // error list.
        using var host = new HeadlessHost();
        Assert.Empty(KLab.ParseString("", ","));
        Assert.Equal(new[] { "Источник, пустая строка" }, host.Errors);
    }

    /// <summary>
    /// With kol 1 the seconds are cut, not rounded (59.9 gives 00:59), and minutes run past an hour
    /// (3600 gives 60:00). With kol 2 hundredths follow, so 75.25 gives 01:15:25. With kol 0 the
    /// number is rounded to a whole one, the half going up from 2.5 to 3. The kinds 3 and 7 print
    /// the plain number.
    /// </summary>
    [Theory]
    [InlineData(59.9f, 1, "00:59")]
    [InlineData(3600f, 1, "60:00")]
    [InlineData(75.4f, 1, "01:15")]
    [InlineData(75.25f, 2, "01:15:25")]
    [InlineData(0f, 0, "0")]
    [InlineData(2.5f, 0, "3")]
    [InlineData(1234567f, 0, "1234567")]
    [InlineData(1.5f, 3, "1.5")]
    [InlineData(90f, 7, "90")]
    public void TimeString_formats_in_the_invariant_culture(float time, int kol, string expected)
    {
        // The culture is restored in a finally block, since a failed assertion would otherwise
        // leave German formatting to whatever runs next on this thread.
        var old = CultureInfo.CurrentCulture;
        // A culture with a decimal comma and group separators must not leak into the text.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(expected, KLab.TimeString(time, kol)); }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Characters other than digits and dots are dropped first, then the number is read up to a
    /// second dot: "a1.2.3b" leaves "1.2.3" and gives "1.2". A comma is dropped as well, which
    /// joins "3,5" into "35". Text without digits gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("a1.2.3b", "1.2")]
    [InlineData("abc", "")]
    [InlineData("x12y", "12")]
    [InlineData(".5 kg", ".5")]
    [InlineData("3,5", "35")]
    public void StringFloat_takes_the_leading_number_of_what_is_left(string source, string expected) =>
        Assert.Equal(expected, KLab.StringFloat(source));

    [Fact]
    public void Random_helpers_keep_their_edges()
    {
        using var host = new HeadlessHost(seed: 7);
        // An empty list gives the default of its element type instead of throwing: a fully
        // transparent black for the Color struct, null for a class.
        Assert.Equal(new Color(0, 0, 0, 0), KLab.RandomElement(new List<Color>()));
        Assert.Null(KLab.RandomElement(new List<GameObject>()));

        var one = new List<int> { 42 };
        KLab.MixList(one);
        Assert.Equal(new[] { 42 }, one);

        var many = Enumerable.Range(0, 20).ToList();
        KLab.MixList(many);
        // Sorting back to 0..19 proves that no element was lost or doubled; the next line proves
        // that the order did change.
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), many);

        for (int i = 0; i < 500; i++)
        {
            Assert.True(KLab.Rbool(1));
            Assert.False(KLab.Rbool(0)); // only an exact 0 draw could pass
            float v = KLab.GetRandValueInRange(new Vector2(2, 3));
            Assert.InRange(v, 2, 3);
            Assert.InRange(KLab.RandomElement(new[] { 5, 6, 7 }), 5, 7);
        }
    }

    [Fact]
    public void Colour_and_angle_arithmetic()
    {
        // Hue, saturation and value come back in X, Y and Z on a 0 to 1 scale, with alpha carried
        // over into W. Teal has a hue of 180 degrees, hence 0.5.
        Assert.Equal(new Vector4(0, 1, 1, 0.5f), KLab.HSV(new Color(1, 0, 0, 0.5f)));
        var teal = KLab.HSV(new Color(0, 0.5f, 0.5f));
        Assert.Equal(0.5f, teal.X, 4);
        Assert.Equal(0.5f, teal.Z, 4);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.25f), KLab.Alpha(new Color(0.1f, 0.2f, 0.3f, 1f), 0.25f));
        // The angle is that of the first point seen from the second, in degrees, plus the offset.
        // The result is not wrapped: 180 + 10 stays 190, and the direction (1, -1) gives -45
        // rather than 315.
        Assert.Equal(90f, KLab.AngleForTwoPoint(new Vector2(0, 1), Vector2.Zero, 0), 3);
        Assert.Equal(190f, KLab.AngleForTwoPoint(new Vector2(-1, 0), Vector2.Zero, 10), 3);
        Assert.Equal(-45f, KLab.AngleForTwoPoint(new Vector2(2, 0), new Vector2(1, 1), 0), 3);
        Assert.Equal(new Vector2(1, 2), new Vector3(1, 2, 3).XY());
        Assert.Equal(new Vector3(1, 2, 9), new Vector3(1, 2, 3).SetZ(9));
    }

    [Fact]
    public void Nearest_search_respects_the_limit_ties_and_depth()
    {
        RectTransform[] r = null!;
        using var host = SceneFixture.Boot(c =>
        {
            r = new[] { new Vector3(100, 100, 0), new Vector3(300, 100, 0), new Vector3(200, 100, 500) }
                .Select((p, i) => { var g = new GameObject("n" + i, c); g.rect.position = p; return g.rect; }).ToArray();
        });
        // The query lies 100 from the first two points, and shares x and y with the third, which
        // is 500 away in depth alone. The limit is inclusive: 99 finds nothing among the first
        // two, 100 accepts both.
        var q = new Vector3(200, 100, 0);
        Assert.Same(r[2], KLab.NearestTransformToPoint(r, q, 50f, true));   // z ignored: right on top
        Assert.Null(KLab.NearestTransformToPoint(r[..2], q, 99f, false));   // both 100 away
        Assert.Same(r[1], KLab.NearestTransformToPoint(r, q, 100f, false)); // tie of 0 and 1: the later wins
        Assert.Same(r[1], KLab.NearestTransformToPoint(r, q, 1000f, false));
    }

    [Fact]
    public void Spawning_finding_and_clearing_children()
    {
        GameObject template = null!, holder = null!;
        using var host = SceneFixture.Boot(c =>
        {
            // The template carries a scale, a rotation and an offset of its own, so the checks
            // below show that a spawned copy has them replaced and does not inherit them.
            template = GameObject.Template("Cell", c, () =>
            {
                var g = new GameObject("Cell");
                g.rect.localScale = new Vector3(3, 3, 1);
                g.rect.localRotation = 30;
                new GameObject("Dot", g);
                return g;
            });
            template.rect.localPosition = new Vector3(40, 40, 0);
            holder = new GameObject("Holder", c);
            holder.rect.localPosition = new Vector3(100, 50, 0);
        });

        var a = KLab.SpawnObj(template, holder.rect);
        Assert.Same(holder, a.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One, 0f), (a.rect.localPosition, a.rect.localScale, a.rect.localRotation));

        var b = KLab.SpawnObj(template, holder.rect, new Vector3(10, 20, 0), new Vector3(2, 2, 1), isLocal: true);
        Assert.Equal((new Vector3(10, 20, 0), new Vector3(2, 2, 1), 0f), (b.rect.localPosition, b.rect.localScale, b.rect.localRotation));

        // With isLocal false the position is taken in world space, so the copy's local position is
        // what remains after subtracting the holder's: (-30, 70, 0).
        var worldPos = holder.rect.position + new Vector3(-30, 70, 0);
        var w = KLab.SpawnObj(template, holder, worldPos, Vector3.One, isLocal: false);
        Assert.Equal(new Vector3(-30, 70, 0), w.rect.localPosition);
        Assert.Equal(worldPos, w.rect.position);

        // Depth first, parent before children, inactive objects included.
        b.SetActive(false);
        Assert.Same(b.Children[0], KLab.FindChildObj(b.rect, "Dot"));
        Assert.Same(a.Children[0], KLab.FindChildObj(holder.rect, "Dot"));
        Assert.Same(holder, KLab.FindChildObj(holder.rect, "Holder"));
        Assert.Null(KLab.FindChildObj(holder.rect, "Nope"));

        // The result is an index into the array passed in, not a sibling index: a was spawned
        // first under the holder and sits at place 2 of the array.
        Assert.Equal(2, KLab.FirstSubling(new[] { b.rect, w.rect, a.rect }));

        // The second argument is the child to spare; b is kept together with its own Dot, although
        // it is inactive. The others are checked after a frame has run.
        KLab.DestroyAllChild(holder.rect, b);
        host.Frame();
        Assert.Equal(new[] { b }, holder.Children);
        Assert.True(a.IsDestroyed && a.Children[0].IsDestroyed && w.IsDestroyed);
        Assert.False(b.Children[0].IsDestroyed);
    }
}

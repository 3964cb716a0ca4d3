/*
 * Checks the label that counts towards a new number instead of jumping to it. Label builds a Text
 * with a KTextValue on it, a test assigns value or valueString, and Shown reads what is on screen
 * after time has been stepped. The count runs in steps of 0.05 seconds, which the expected texts
 * rely on.
 */
using Plorbix;

namespace Plorbix.Tests.Toolkit;

/// <summary>The counting value label.</summary>
public class KTextValueTests
{
    /// <summary>
    /// A timeChange of 0 turns counting off. With hidden set, the object is deactivated while the
    /// scene is being built, so the label starts out inactive.
    /// </summary>
    static HeadlessHost Label(out KTextValue value, float timeChange = 1f, FormatValue format = FormatValue.i, bool otherType = false, bool hidden = false)
    {
        KTextValue? v = null;
        var host = SceneFixture.Boot(c =>
        {
            var text = Kit.Text(c, "Value", "", 48, Color.white);
            v = text.gameObject.AddComponent(new KTextValue { nameText = "value", timeChange = timeChange, format = format, isOtherType = otherType });
            if (hidden) text.gameObject.SetActive(false);
        });
        value = v!;
        return host;
    }

    static string Shown(KTextValue v) => v.GetComponent<Text>()!.text;

    [Theory]
    [InlineData(FormatValue.i, 12.6f, "13")]
    [InlineData(FormatValue.f, 12.6f, "12.60")]
    [InlineData(FormatValue.s, 12.625f, "12.625")]
    public void Without_a_count_each_value_is_written_at_once_in_its_format(FormatValue format, float number, string expected)
    {
        using var host = Label(out var v, timeChange: 0, format: format);
        // The label writes its starting zero in its own format before any value has been assigned.
        Assert.Equal(format == FormatValue.f ? "0.00" : "0", Shown(v));
        v.value.Value = number;
        Assert.Equal(expected, Shown(v));
    }

    [Fact]
    public void A_change_of_100_over_one_second_shows_in_20_steps_of_5_and_a_change_of_one_at_once()
    {
        using var host = Label(out var v);
        v.value.Value = 100;
        Assert.Equal("0", Shown(v));
        var seen = new List<string> { "0" };
        // Seventy frames at 60 a second cover a little more than the one-second count. Only
        // changes of text are collected, so the list must be 0, 5, 10 and so on to 100, with no
        // step skipped.
        for (int i = 0; i < 70; i++)
        {
            host.Frame();
            if (seen.Count == 0 || seen[^1] != Shown(v)) seen.Add(Shown(v));
        }
        Assert.Equal(Enumerable.Range(0, 21).Select(k => (k * 5).ToString()), seen);

        v.value.Value = 101;
        Assert.Equal("101", Shown(v));
    }

    [Fact]
    public void A_new_value_during_a_count_jumps_to_the_old_target_and_counts_on_from_there()
    {
        using var host = Label(out var v);
        v.value.Value = 100;
        host.Step(0.3f);
        Assert.NotEqual("100", Shown(v));
        // The remaining 200 is again split into 20 steps, 10 each, so one step after the jump to
        // 100 the label reads 110.
        v.value.Value = 300;
        Assert.Equal("100", Shown(v));
        host.Step(0.06f);
        Assert.Equal("110", Shown(v));
        host.Step(1f);
        Assert.Equal("300", Shown(v));
    }

    [Fact]
    public void A_disabled_label_stops_counting_where_it_is_and_shows_the_value_when_enabled_again()
    {
        using var host = Label(out var v);
        v.value.Value = 100;
        // At 0.26 seconds the count is part-way. Disabling freezes the text there, and enabling
        // writes the target without resuming the count.
        host.Step(0.26f);
        var at = Shown(v);
        v.gameObject.SetActive(false);
        host.Step(1f);
        Assert.Equal(at, Shown(v));
        v.gameObject.SetActive(true);
        Assert.Equal("100", Shown(v));
    }

    [Fact]
    public void The_text_kind_shows_its_text_and_the_finder_sees_hidden_labels()
    {
        using var host = Label(out var v, otherType: true, hidden: true);
        Assert.Same(v, KTextValue.FindText("value"));
        Assert.Null(KTextValue.FindText("other"));
        v.valueString.Value = "hello";
        v.gameObject.SetActive(true);
        Assert.Equal("hello", Shown(v));
        // With isOtherType set the label follows valueString, so a change of the number leaves the
        // text alone.
        v.value.Value = 5;
        Assert.Equal("hello", Shown(v));
        Assert.Empty(host.Errors);
    }
}

/*
 * Checks JsonLinesAnalytics by writing events to a file in the booted host's data folder and
 * reading the lines back. One test covers the value types that must survive the trip. The other
 * covers a value that cannot be written, which must cost a warning and not the events after it.
 */
using System.Text.Json;

namespace Plorbix.Tests.Engine;

/// <summary>The analytics file, written without reflection so the native build writes the same lines.</summary>
public class AnalyticsFileTests
{
    [Fact]
    public void Every_kind_of_value_an_event_carries_is_one_json_line_that_reads_back()
    {
        using var host = SceneFixture.Boot();
        var file = Path.Combine(host.dataDir, "analytics-test.jsonl");
        var sink = new JsonLinesAnalytics(file);
        // One value for each type: int, bool, string, float, long and double. The quotes inside
        // the string must be escaped, or the line would not parse.
        sink.Event("value", new Dictionary<string, object>
        {
            ["best_score"] = 1200, ["mode_step"] = true, ["app"] = "com.tarnwick.starsort_\"2\"", ["speed"] = 1.5f,
            ["total"] = 5_000_000_000L, ["share"] = 0.25,
        });
        sink.Event("setup", new Dictionary<string, object> { ["start_with"] = 0 });

        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        var r = first.RootElement;
        // The sequence is compared in order, so moving a property within the line fails here too.
        Assert.Equal(["time", "event", "values"], r.EnumerateObject().Select(p => p.Name));
        Assert.True(DateTime.TryParse(r.GetProperty("time").GetString(), out _));
        Assert.Equal("value", r.GetProperty("event").GetString());
        var v = r.GetProperty("values");
        Assert.Equal(1200, v.GetProperty("best_score").GetInt32());
        Assert.True(v.GetProperty("mode_step").GetBoolean());
        Assert.Equal("com.tarnwick.starsort_\"2\"", v.GetProperty("app").GetString());
        Assert.Equal(1.5f, v.GetProperty("speed").GetSingle());
        // Five billion is above the int maximum of 2,147,483,647, so this fails if a long is
        // narrowed on the way.
        Assert.Equal(5_000_000_000L, v.GetProperty("total").GetInt64());
        Assert.Equal(0.25, v.GetProperty("share").GetDouble());
        // Compares raw text, which also pins the compact form without spaces and the closing
        // braces.
        Assert.EndsWith("\"event\":\"setup\",\"values\":{\"start_with\":0}}", lines[1]);
    }

    [Fact]
    public void A_value_the_file_cannot_hold_is_logged_and_the_next_event_is_still_written()
    {
        using var host = SceneFixture.Boot();
        var file = Path.Combine(host.dataDir, "analytics-test.jsonl");
        var sink = new JsonLinesAnalytics(file);
        sink.Event("odd", new Dictionary<string, object> { ["when"] = new DateOnly(2026, 1, 1) });
        sink.Event("setup", new Dictionary<string, object> { ["start_with"] = 2 });

        Assert.Single(File.ReadAllLines(file), l => l.Contains("\"start_with\":2"));
        // The failure is reported as a warning that names the event, and it must stay out of the
        // host's errors.
        Assert.Contains(host.log.lines, l => l.level == LogLevel.Warning && l.message.Contains("'odd' not written"));
        Assert.Empty(host.Errors);
    }
}

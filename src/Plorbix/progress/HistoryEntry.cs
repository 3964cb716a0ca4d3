using System.Text.Json;
using System.Text.Json.Serialization;

namespace Plorbix.Progress;

/// <summary>One finished game as the history keeps it: one JSON object on one line of the history file.</summary>
public sealed record HistoryEntry
{
    /// <summary>When the game ended, UTC, round-trip form.</summary>
    public string date { get; init; } = "";
    /// <summary>"step" or "timer".</summary>
    public string mode { get; init; } = "";
    public int start { get; init; }
    public int score { get; init; }
    /// <summary>The best score as it stood when the game ended (this game's own score when it set a new one).</summary>
    public int best { get; init; }
    public int moves { get; init; }
    /// <summary>Seconds of play (the game on, not paused, not at an offer).</summary>
    public double seconds { get; init; }
    public bool continued { get; init; }
    /// <summary>The seed the run was started with, or none when it drew one from the clock.</summary>
    public int? seed { get; init; }
    public string version { get; init; } = "";
    /// <summary>"result" (the game was lost) or "abandoned" (a new game was started over it).</summary>
    public string end { get; init; } = "";
    /// <summary>The name of the game's replay in the replays folder (kept while it is among the last games or a best).</summary>
    public string? replay { get; init; }

    public const string ModeStep = "step", ModeTimer = "timer", EndResult = "result", EndAbandoned = "abandoned";

    [JsonIgnore] public bool IsStep => mode == ModeStep;

    /// <summary>Only the shapes the game writes: a line edited into anything else is damage, not a game.</summary>
    internal bool Plausible =>
        mode is ModeStep or ModeTimer && end is EndResult or EndAbandoned && score >= 0 && best >= 0 && moves >= 0
        && start >= 0 && double.IsFinite(seconds) && seconds >= 0;
}

// Written and read without reflection, so the trimmed native build keeps the same lines.

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(HistoryEntry))]
internal sealed partial class HistoryJson : JsonSerializerContext { }

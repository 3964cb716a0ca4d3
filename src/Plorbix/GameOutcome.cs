using Plorbix.Progress;

namespace Plorbix;

/// <summary>What a game ended with: what a replay of it must end with too.</summary>
public sealed record GameOutcome(int score, string save, HistoryEntry? history);

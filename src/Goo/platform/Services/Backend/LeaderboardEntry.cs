namespace Goo.Platform;

/// <summary>One row of a leaderboard: 0-based position, display name (empty when none) and value.</summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string DisplayName, int StatValue);

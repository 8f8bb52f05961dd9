namespace TwirlIsles.Game.Services;

/// <summary>One row of a local leaderboard: the value reported and the day it was reached (null if unknown).</summary>
public readonly record struct LeaderboardEntry(long Value, DateOnly? Date);

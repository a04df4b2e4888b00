namespace Records;

/// <summary>A goal the player can read: its id in the profile file, its name, and its condition in words and in code.</summary>
public sealed record Medal(string Id, string Title, string Condition, Func<PlayerProfile, MatchSummary, bool> IsEarned);

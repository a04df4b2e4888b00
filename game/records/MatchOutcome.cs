namespace Records;

/// <summary>What a match changed in the profile: the bests it is compared with and the medals it earned.</summary>
public sealed class MatchOutcome
{
    /// <summary>The best score in the match's town before it; null when it was the first match there.</summary>
    public int? PreviousBest { get; init; }

    public int PreviousBestStage { get; init; }
    public int PreviousMostKills { get; init; }

    /// <summary>The day's daily best before this match (a daily one); null when there was none.</summary>
    public int? PreviousDailyBest { get; init; }

    public List<Medal> NewMedals { get; } = new();
}

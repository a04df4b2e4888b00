namespace Records;

/// <summary>
/// What the game remembers of the player across runs: personal bests, lifetime statistics, medals and the daily
/// matches' bests. Plain data; <see cref="ProfileStore"/> reads and writes it and <see cref="Add"/> takes in a match.
/// </summary>
public sealed class PlayerProfile
{
    /// <summary>Cut kinds in the order of <see cref="Cuts"/> and of the file's "cuts" object.</summary>
    public static readonly string[] CutKinds = ["props", "trees", "houses", "bigHouses"];

    /// <summary>Daily bests older than this many days are dropped when the profile is saved.</summary>
    public const int DailyDaysKept = 366;

    public Dictionary<string, int> BestScoreByTown { get; } = new(StringComparer.Ordinal);

    /// <summary>The highest grow stage reached in any match, counted from 1; 0 before the first match.</summary>
    public int BestStage { get; set; }

    public int MostKillsInMatch { get; set; }
    public int Matches { get; set; }
    public int Wins { get; set; }
    public int TopThree { get; set; }
    public int Kills { get; set; }
    public int Deaths { get; set; }
    public int[] Cuts { get; } = new int[CutKinds.Length];
    public int SecondsPlayed { get; set; }

    /// <summary>Towns the player has won a match in.</summary>
    public SortedSet<string> TownsWon { get; } = new(StringComparer.Ordinal);

    /// <summary>Ids of the medals earned (<see cref="Medals"/>); ids this version does not know are kept.</summary>
    public SortedSet<string> Medals { get; } = new(StringComparer.Ordinal);

    /// <summary>The best score of each day's daily match, by date.</summary>
    public SortedDictionary<DateOnly, int> DailyBest { get; } = new();

    public int? BestScoreIn(string town) => BestScoreByTown.TryGetValue(town, out var best) ? best : null;

    public int? DailyBestOn(DateOnly day) => DailyBest.TryGetValue(day, out var best) ? best : null;

    /// <summary>Takes a finished match into the bests and statistics, then awards the medals it earned.</summary>
    public MatchOutcome Add(MatchSummary match)
    {
        var outcome = new MatchOutcome
        {
            PreviousBest = BestScoreIn(match.Town),
            PreviousBestStage = BestStage,
            PreviousMostKills = MostKillsInMatch,
            PreviousDailyBest = match.DailyDate is { } day ? DailyBestOn(day) : null,
        };
        if (outcome.PreviousBest is not { } best || match.Score > best) BestScoreByTown[match.Town] = match.Score;
        BestStage = Math.Max(BestStage, match.BestStage + 1);
        MostKillsInMatch = Math.Max(MostKillsInMatch, match.Kills);
        if (match.DailyDate is { } date && (outcome.PreviousDailyBest is not { } dailyBest || match.Score > dailyBest))
        {
            DailyBest[date] = match.Score;
        }
        Matches = Plus(Matches, 1);
        if (match.IsWin)
        {
            Wins = Plus(Wins, 1);
            TownsWon.Add(match.Town);
        }
        if (match.Place < 3) TopThree = Plus(TopThree, 1);
        Kills = Plus(Kills, match.Kills);
        Deaths = Plus(Deaths, match.Deaths);
        for (var i = 0; i < Cuts.Length && i < match.Cuts.Count; i++) Cuts[i] = Plus(Cuts[i], match.Cuts[i]);
        SecondsPlayed = Plus(SecondsPlayed, (int)MathF.Round(match.Seconds));
        foreach (var medal in Records.Medals.All)
        {
            if (Medals.Contains(medal.Id) || !medal.IsEarned(this, match)) continue;
            Medals.Add(medal.Id);
            outcome.NewMedals.Add(medal);
        }
        return outcome;
    }

    /// <summary>Counts stop at the largest integer instead of wrapping negative.</summary>
    private static int Plus(int a, int b) => (int)Math.Clamp((long)a + Math.Max(0, b), 0, int.MaxValue);
}

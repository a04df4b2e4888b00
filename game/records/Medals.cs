namespace Records;

/// <summary>
/// Every medal, in the order the Records window lists them. Ids are what the profile file keeps: never rename
/// one. Each condition is checked after the match has been counted into the profile.
/// </summary>
public static class Medals
{
    public const int HighScore = 6000;
    public const int TreesInMatch = 25;
    public const int MatchesForRegular = 10;
    public const int KillsForCollector = 50;

    /// <summary>The towns a "win in every town" medal asks for.</summary>
    public static readonly string[] Towns = TownCatalogue.Standard.Select(t => t.Look.Name).ToArray();

    public static readonly IReadOnlyList<Medal> All =
    [
        new("first-kill", "First Bite", "Eat another saw.", (p, _) => p.Kills >= 1),
        new("three-kills", "Hat Trick", "Eat 3 saws in one match.", (_, m) => m.Kills >= 3),
        new("six-kills", "Feeding Frenzy", "Eat 6 saws in one match.", (_, m) => m.Kills >= 6),
        new("podium", "Podium", "Finish a match in the top three.", (_, m) => m.Place < 3),
        new("first-win", "Top Saw", "Finish first on the board.", (_, m) => m.IsWin),
        new("flawless", "Untouchable", "Win without being eaten once.", (_, m) => m.IsWin && m.Deaths == 0),
        new("every-town", "Town Hero", "Win a match in each town.", (p, _) => Towns.All(p.TownsWon.Contains)),
        new("hard-win", "Hard as Nails", "Win a match on Hard.", (_, m) => m.IsWin && m.Difficulty == DifficultyLevel.Hard),
        new("top-stage", "Full Size", "Reach the top grow stage.", (_, m) => m.TopStage > 0 && m.BestStage >= m.TopStage),
        new("big-house", "Wrecking Ball", "Cut down a big house.", (_, m) => m.Cuts.Count > 3 && m.Cuts[3] > 0),
        new("lumberjack", "Lumberjack", $"Cut {TreesInMatch} trees in one match.", (_, m) => m.Cuts.Count > 1 && m.Cuts[1] >= TreesInMatch),
        new("high-score", "Big Score", $"Score {HighScore:N0} in one match.", (_, m) => m.Score >= HighScore),
        new("daily", "Daily Grind", "Finish a daily match.", (_, m) => m.DailyDate is not null),
        new("regular", "Regular", $"Play {MatchesForRegular} matches.", (p, _) => p.Matches >= MatchesForRegular),
        new("collector", "Saw Collector", $"Eat {KillsForCollector} saws in all.", (p, _) => p.Kills >= KillsForCollector),
    ];

    public static Medal? Find(string id)
    {
        foreach (var medal in All)
        {
            if (medal.Id == id) return medal;
        }
        return null;
    }
}

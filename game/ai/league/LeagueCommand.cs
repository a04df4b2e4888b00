namespace Ai.League;

/// <summary>The --simulate command: plays the matches, prints the table as it goes and the costs at the end.</summary>
public static class LeagueCommand
{
    /// <summary>Returns the process exit code: 0, or 1 when the game logged an error or a match could not be played.</summary>
    public static int Run(int matches, int? seed, bool profile, TextWriter output, TextWriter errors, string? difficulty = null)
    {
        if (difficulty == "all") return RunEachLevel(matches, seed, output, errors);
        var level = difficulty is null ? (DifficultyLevel?)null : Difficulty.Parse(difficulty);
        using var league = new BotLeague(seed, profile: profile, difficulty: level);
        try
        {
            for (var i = 0; i < matches; i++)
            {
                var m = league.PlayMatch();
                errors.WriteLine($"match {m.Number}/{matches}: {m.Town}, {m.Kills} kills, {m.WallSeconds:F2} s");
            }
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        output.Write(LeagueReport.Table(league.Results, league.Seed, league.MatchLength));
        output.WriteLine();
        output.Write(DifficultyReport.Table([(level ?? DifficultyLevel.Normal, league.Results)]));
        output.WriteLine();
        output.Write(LeagueReport.Timing(league));
        if (profile) output.Write(league.ProfileReport());
        foreach (var error in league.Errors.Take(5)) errors.WriteLine("error: " + error);
        return league.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>The same matches (one seed) at every level in turn, then the player's figures per level.</summary>
    private static int RunEachLevel(int matches, int? seed, TextWriter output, TextWriter errors)
    {
        var levels = new List<(DifficultyLevel, IReadOnlyList<MatchResult>)>();
        var failed = false;
        foreach (var level in Difficulty.Levels)
        {
            using var league = new BotLeague(seed, difficulty: level);
            try
            {
                for (var i = 0; i < matches; i++)
                {
                    var m = league.PlayMatch();
                    errors.WriteLine($"{Difficulty.NameOf(level)} match {m.Number}/{matches}: {m.Town}, {m.Kills} kills, {m.WallSeconds:F2} s");
                }
            }
            catch (InvalidOperationException e)
            {
                errors.WriteLine(e.Message);
                return 1;
            }
            seed ??= league.Seed;
            levels.Add((level, league.Results));
            foreach (var error in league.Errors.Take(5)) errors.WriteLine("error: " + error);
            failed |= league.Errors.Count > 0;
        }
        output.WriteLine($"Bot league per difficulty: {matches} matches of {BotLeague.MatchSeconds:0.#} s at each level, seed {seed}");
        output.Write(DifficultyReport.Table(levels));
        return failed ? 1 : 0;
    }
}

namespace Ai.League;

/// <summary>The --simulate command: plays the matches, prints the table as it goes and the costs at the end.</summary>
public static class LeagueCommand
{
    /// <summary>Returns the process exit code: 0, or 1 when the game logged an error or a match could not be played.</summary>
    public static int Run(int matches, int? seed, bool profile, TextWriter output, TextWriter errors)
    {
        using var league = new BotLeague(seed, profile: profile);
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
        output.Write(LeagueReport.Timing(league));
        if (profile) output.Write(league.ProfileReport());
        foreach (var error in league.Errors.Take(5)) errors.WriteLine("error: " + error);
        return league.Errors.Count == 0 ? 0 : 1;
    }
}

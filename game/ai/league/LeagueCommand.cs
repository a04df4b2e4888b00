namespace Ai.League;

/// <summary>The --simulate command: plays the matches, prints the table as it goes and the costs at the end.</summary>
public static class LeagueCommand
{
    /// <summary>
    /// Returns the process exit code: 0, or 1 when the game logged an error or a match could not be played.
    /// <paramref name="standIn"/> is "autopilot" (also null), "keys" or "both".
    /// </summary>
    public static int Run(int matches, int? seed, bool profile, TextWriter output, TextWriter errors, string? difficulty = null,
        string? standIn = null)
    {
        var standIns = standIn switch
        {
            "keys" => [PlayerStandIn.Keys],
            "both" => new[] { PlayerStandIn.Autopilot, PlayerStandIn.Keys },
            _ => [PlayerStandIn.Autopilot],
        };
        var level = difficulty is null or "all" ? (DifficultyLevel?)null : Difficulty.Parse(difficulty);
        if (difficulty != "all" && standIns.Length == 1) return RunOne(matches, seed, profile, output, errors, level, standIns[0]);
        var levels = difficulty == "all" ? Difficulty.Levels : [level ?? DifficultyLevel.Normal];
        return RunMany(matches, seed, output, errors, levels, standIns, perSlotTables: difficulty != "all");
    }

    private static int RunOne(int matches, int? seed, bool profile, TextWriter output, TextWriter errors, DifficultyLevel? level,
        PlayerStandIn standIn)
    {
        using var league = new BotLeague(seed, profile: profile, difficulty: level, standIn: standIn);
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
        output.Write(LeagueReport.Table(league.Results, league.Seed, league.MatchLength, standIn));
        output.WriteLine();
        output.Write(DifficultyReport.Table([(level ?? DifficultyLevel.Normal, standIn, league.Results)]));
        output.WriteLine();
        output.Write(LeagueReport.Timing(league));
        if (profile) output.Write(league.ProfileReport());
        foreach (var error in league.Errors.Take(5)) errors.WriteLine("error: " + error);
        return league.Errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// One league per level and stand-in, all with the same seed, side by side on threads of their own (each
    /// runtime is its thread's), then the player's figures of every league in one table.
    /// </summary>
    private static int RunMany(int matches, int? seed, TextWriter output, TextWriter errors, IReadOnlyList<DifficultyLevel> levels,
        IReadOnlyList<PlayerStandIn> standIns, bool perSlotTables)
    {
        // Every league of the run plays the same matches, so an unseeded run draws its one seed here.
        seed ??= (int)System.Diagnostics.Stopwatch.GetTimestamp();
        var runs = levels.SelectMany(l => standIns.Select(s => new LeagueRun(l, s))).ToList();
        var progress = new object();
        var threads = runs.Select(run => new Thread(() =>
        {
            using var league = new BotLeague(seed, difficulty: run.Level, standIn: run.StandIn);
            var label = $"{Difficulty.NameOf(run.Level)}/{DifficultyReport.NameOf(run.StandIn)}";
            try
            {
                for (var i = 0; i < matches; i++)
                {
                    var m = league.PlayMatch();
                    lock (progress) errors.WriteLine($"{label} match {m.Number}/{matches}: {m.Town}, {m.Kills} kills, {m.WallSeconds:F2} s");
                }
            }
            catch (InvalidOperationException e)
            {
                run.Failure = e.Message;
            }
            run.Results = league.Results;
            run.Errors = league.Errors.ToList();
            if (perSlotTables) run.Table = LeagueReport.Table(league.Results, league.Seed, league.MatchLength, run.StandIn);
        })
        { IsBackground = true }).ToList();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        var failed = false;
        foreach (var run in runs)
        {
            if (run.Failure is not null) errors.WriteLine(run.Failure);
            foreach (var error in run.Errors.Take(5)) errors.WriteLine("error: " + error);
            failed |= run.Failure is not null || run.Errors.Count > 0;
            if (run.Table is null) continue;
            output.Write(run.Table);
            output.WriteLine();
        }
        output.WriteLine($"Bot league per difficulty: {matches} matches of {BotLeague.MatchSeconds:0.#} s at each level, seed {seed}");
        output.Write(DifficultyReport.Table(runs.Select(r => (r.Level, r.StandIn, r.Results)).ToList()));
        return failed ? 1 : 0;
    }

    private sealed class LeagueRun(DifficultyLevel level, PlayerStandIn standIn)
    {
        public DifficultyLevel Level { get; } = level;
        public PlayerStandIn StandIn { get; } = standIn;
        public IReadOnlyList<MatchResult> Results { get; set; } = [];
        public List<string> Errors { get; set; } = [];
        public string? Failure { get; set; }
        public string? Table { get; set; }
    }
}

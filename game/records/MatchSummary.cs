namespace Records;

/// <summary>How the player's match ended, as the profile takes it in.</summary>
public sealed record MatchSummary
{
    public required string Town { get; init; }
    public int Score { get; init; }

    /// <summary>The player's place on the final board, 0 for the top.</summary>
    public int Place { get; init; }

    public int Disks { get; init; }
    public int Kills { get; init; }
    public int Deaths { get; init; }

    /// <summary>The highest grow stage reached, counted from 0.</summary>
    public int BestStage { get; init; }

    /// <summary>The index of the last grow stage there is.</summary>
    public int TopStage { get; init; }

    /// <summary>Cuts by kind, in the order of <see cref="PlayerProfile.CutKinds"/>.</summary>
    public IReadOnlyList<int> Cuts { get; init; } = [];

    /// <summary>Game time the match lasted.</summary>
    public float Seconds { get; init; }

    public DifficultyLevel Difficulty { get; init; } = DifficultyLevel.Normal;

    /// <summary>The day of the daily match this was, or null for an ordinary match.</summary>
    public DateOnly? DailyDate { get; init; }

    public bool IsWin => Place == 0;
}

namespace Ai.League;

/// <summary>One finished match of the league: the town, every disk's record and end values, and its costs.</summary>
public sealed class MatchResult
{
    public required int Number { get; init; }
    public required string Town { get; init; }
    public required float Seconds { get; init; }
    public required IReadOnlyList<DiskRecord> Records { get; init; }
    public required IReadOnlyList<DiskEnd> Ends { get; init; }
    public required double WallSeconds { get; init; }

    /// <summary>Processor time the whole process used for the match, all threads; less swayed by other work on the machine.</summary>
    public required double CpuSeconds { get; init; }

    /// <summary>The disks' position fingerprint at every <see cref="BotLeague.TraceEveryFrames"/>th frame of the match.</summary>
    public required IReadOnlyList<ulong> PositionTrace { get; init; }

    /// <summary>The disk with the highest score; the first of them on a tie.</summary>
    public DiskEnd Winner
    {
        get
        {
            var best = Ends[0];
            foreach (var end in Ends)
            {
                if (end.Score > best.Score) best = end;
            }
            return best;
        }
    }

    public int Kills => Ends.Sum(e => e.Kills);
}

/// <summary>A disk's values when the match ended.</summary>
public readonly record struct DiskEnd(string Name, int Score, int Stage, int Kills, int Deaths);

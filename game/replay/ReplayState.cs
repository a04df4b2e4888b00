namespace Replays;

/// <summary>Where a replay being played stands.</summary>
public enum ReplayState
{
    /// <summary>The town is being built and the match has not started yet.</summary>
    Loading,

    /// <summary>The recorded match is being played.</summary>
    Playing,

    /// <summary>Every recorded frame has been played.</summary>
    Finished,

    /// <summary>The replay could not be played (<see cref="MatchReplay.Problem"/> says why).</summary>
    Failed,
}

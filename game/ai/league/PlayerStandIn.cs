namespace Ai.League;

/// <summary>What plays the player's disk in the league.</summary>
public enum PlayerStandIn
{
    /// <summary>The bots' own states, steering through the player's controls.</summary>
    Autopilot,

    /// <summary>A person holding the arrow keys in long straight runs (<see cref="KeyHolder"/>).</summary>
    Keys,
}

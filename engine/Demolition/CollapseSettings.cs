namespace Ripsaw.Engine.Demolition;

/// <summary>How a gradual collapse runs: the share of the cluster broken at once, the share broken at the end, in how many steps and over how long.</summary>
public struct CollapseSettings
{
    public CollapseType Type;

    /// <summary>Share (0 to 1) of the cluster's pieces broken off when the collapse starts.</summary>
    public float Start;

    /// <summary>Share (0 to 1) of the cluster's pieces broken off when the collapse ends.</summary>
    public float End;

    /// <summary>Number of steps between start and end.</summary>
    public int Steps;

    /// <summary>Seconds of game time from start to end.</summary>
    public float Duration;

    public static CollapseSettings Default => new() { Type = CollapseType.ByArea, Start = 0.2f, End = 1f, Steps = 5, Duration = 0.5f };
}

namespace Ripsaw.Engine.Demolition;

/// <summary>What a piece does after it has been set loose.</summary>
public struct FadeSettings
{
    /// <summary>Whether the piece fades and is removed at all once activated.</summary>
    public bool FadeWhenActivated;

    /// <summary>Seconds of game time from activation until fading starts.</summary>
    public float LifeTime;

    public FadeType FadeType;

    /// <summary>Seconds the fade itself takes.</summary>
    public float FadeTime;

    public static FadeSettings Default => new() { FadeWhenActivated = true, LifeTime = 1f, FadeType = FadeType.ScaleDown, FadeTime = 0.5f };
}

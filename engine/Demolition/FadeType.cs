namespace Ripsaw.Engine.Demolition;

/// <summary>How a loose piece leaves once its life time is over.</summary>
public enum FadeType
{
    /// <summary>Removed at the end of its life time.</summary>
    None = 0,

    /// <summary>Shrinks to nothing over the fade time, then is removed.</summary>
    ScaleDown = 1,
}

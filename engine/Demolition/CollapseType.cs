namespace Ripsaw.Engine.Demolition;

/// <summary>The order in which a gradual collapse breaks the pieces off.</summary>
public enum CollapseType
{
    /// <summary>Outward from a random piece: the nearest pieces to it go first, so one area falls in after another.</summary>
    ByArea = 0,

    /// <summary>Smallest pieces first.</summary>
    BySize = 1,

    Random = 2,
}

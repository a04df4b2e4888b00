namespace Ripsaw.Engine.Storage;

/// <summary>Which desktop's rules decide where the game keeps its files.</summary>
public enum DataPlatform
{
    /// <summary>Linux and other Unix desktops: the XDG base directories.</summary>
    Xdg,
    Windows,
    MacOs,
}

using System.Numerics;
using Misc;

/// <summary>Deals the disk colours (RGBA 0 to 1): the table shuffled once, then in order, wrapping around.</summary>
public sealed class PlayerColorPicker : Singleton<PlayerColorPicker>
{
    private readonly string[] _colors;
    private int _colorIndex;

    public PlayerColorPicker()
    {
        _colors = DiskDealingTables.DiskColors.ToArray();
        _colors.Shuffle();
    }

    public Vector4 GetNextColor() => HtmlColor.Parse(_colors.TryGetOverlap(_colorIndex++)!);
}

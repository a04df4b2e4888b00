using Misc;
using Ripsaw.Engine;

/// <summary>Deals the disk colours: the table shuffled once, then handed out in order, wrapping around.</summary>
public sealed class PlayerColorPicker : Singleton<PlayerColorPicker>
{
    private readonly string[] _colors;
    private int _colorIndex;

    public PlayerColorPicker()
    {
        _colors = DiskDealingTables.DiskColors.ToArray();
        _colors.Shuffle();
    }

    public Color GetNextColor() => Color.FromHex(_colors.TryGetOverlap(_colorIndex++)!);
}

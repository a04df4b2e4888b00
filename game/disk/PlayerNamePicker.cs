using Misc;

/// <summary>Deals the bot names: the table shuffled once, then handed out in order, wrapping around.</summary>
public sealed class PlayerNamePicker : Singleton<PlayerNamePicker>
{
    private readonly string[] _names;
    private int _nameIndex;

    public PlayerNamePicker()
    {
        _names = DiskDealingTables.BotNames.ToArray();
        _names.Shuffle();
    }

    public string GetNextName() => _names.TryGetOverlap(_nameIndex++)!;
}

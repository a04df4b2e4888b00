using System.Collections.Immutable;

/// <summary>The bot names and disk colours dealt to new disks, in their order before shuffling.</summary>
public static class DiskDealingTables
{
    public static readonly ImmutableArray<string> BotNames =
    [
        "John", "Alex", "James", "Ethan", "Charles", "Kevin", "Matthew", "David", "Simon", "Bill", "Mary", "Anna",
        "Carol", "Michelle", "Amy", "Ashley", "Eve", "Richard", "Bruce", "Michael", "Jeanne", "Olivia", "Stephanie",
        "Casey",
    ];

    /// <summary>Disk colours as #RRGGBB text.</summary>
    public static readonly ImmutableArray<string> DiskColors =
    [
        "#FF8080", "#DED16F", "#CC66C9", "#5DBAAC", "#F2A279", "#7182E3", "#92D169",
    ];
}

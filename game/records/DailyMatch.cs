using System.Globalization;
using Misc;
using Ripsaw.Engine;

namespace Records;

/// <summary>
/// The daily match: one match a day that is the same for everyone. Its seed is the UTC date written as the number
/// yyyymmdd (24 December 2026 is 20261224); its town is the catalogue's town number (day number mod the
/// number of towns), the day number counting days since 1 January of year 1: with two towns, the first town on
/// even days and the second on odd ones. When the daily town starts building, the runtime's
/// random source and the dealing generator both restart from the seed, so the town and every random choice of the
/// match follow from the date. Names and colours follow the run's dealing; a run started with --daily is seeded
/// with the day's seed from its start, so it also deals the same names and colours as every other such run. Arm it, then load the start-up scene: it sends the game to the day's town.
/// </summary>
public sealed class DailyMatch
{
    /// <summary>Mixed into the seed of the dealing generator, so it does not draw the same numbers as the main source.</summary>
    public const int DealingSalt = 0x0D5EA1;

    /// <summary>The day of the daily match being played in the current town, or null for an ordinary match.</summary>
    public DateOnly? Date { get; private set; }

    /// <summary>The day armed for the next town load, or null.</summary>
    public DateOnly? Pending { get; private set; }

    public bool IsActive => Date is not null;

    public static DailyMatch Of(Runtime runtime)
    {
        var daily = runtime.Services.Get<DailyMatch>();
        if (daily is not null) return daily;
        daily = new DailyMatch();
        runtime.Services.Set(daily);
        return daily;
    }

    public static int SeedFor(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>The day's town as an index into the town catalogue (the saved game-scene value that loads it).</summary>
    public static int TownFor(DateOnly day, int towns) => day.DayNumber % towns;

    /// <summary>The day as the game shows it: "24 Dec 2026".</summary>
    public static string Describe(DateOnly day) => day.ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>Makes the next town the daily match of <paramref name="day"/>.</summary>
    public void Arm(DateOnly day) => Pending = day;

    /// <summary>
    /// Called as a town scene starts building: an armed day becomes the match being played and the random sources
    /// restart from its seed; otherwise the town holds an ordinary match.
    /// </summary>
    public void BeginTown(Runtime runtime)
    {
        Date = Pending;
        Pending = null;
        if (Date is not { } day) return;
        // The names and colours are dealt the run's way: the pickers shuffle from the run's generator when they
        // are first used, so they are made before it restarts and every match draws the same numbers after it.
        _ = PlayerNamePicker.I;
        _ = PlayerColorPicker.I;
        var seed = SeedFor(day);
        runtime.Reseed(seed);
        CollectionExtension.UseSystemRandom(new System.Random(seed ^ DealingSalt));
    }
}

/*
 * Holds the fixed list of sounds, pairing each id with the function that makes it and the settings
 * it plays with, and checks that list once, when the class is initialised. Index turns the rows
 * into an array whose positions are the numeric ids, so Of needs only a bounds check and one array
 * read. A failed check throws from a static initialiser, which the runtime reports as a
 * TypeInitializationException whenever the class is used.
 */
using Ripsaw.Engine.Audio;
using static SoundSynth;

/// <summary>
/// Every sound of the game, one row each. A sound id without a row, or with two, stops the game at start-up.
/// </summary>
public static class SoundTable
{
    private const int World = GameSounds.WorldPriority;
    private const int PlayerDisk = GameSounds.PlayerPriority;
    private const int Interface = GameSounds.InterfacePriority;

    /// <summary>
    /// Row order is free, because Index places each row by its id. Sounds that need arguments are
    /// wrapped in lambdas, so the table stores a function to call later and not its result.
    /// </summary>
    public static readonly IReadOnlyList<SoundDefinition> Rows =
    [
        new(SoundId.SawHum, SawHum, 0.35f, SoundClock.Game, 0, Loops: true),
        new(SoundId.GrassCut, GrassCut, 0.3f, SoundClock.Game, 0),
        new(SoundId.WoodCut, WoodCut, 0.7f, SoundClock.Game, World),
        new(SoundId.HouseCrunch, HouseCrunch, 0.75f, SoundClock.Game, World),
        new(SoundId.HouseCollapse, SoundSynth.HouseCollapse, 1f, SoundClock.Game, PlayerDisk),
        new(SoundId.WallSparks, WallSparks, 0.45f, SoundClock.Game, 0),
        new(SoundId.Eat, Eat, 0.9f, SoundClock.Game, PlayerDisk),
        new(SoundId.Eaten, Eaten, 1f, SoundClock.Game, PlayerDisk),
        new(SoundId.StageUp, () => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f], 0.075f, 0.2f), 0.8f, SoundClock.Game, PlayerDisk),
        new(SoundId.KillTitle, KillTitle, 0.8f, SoundClock.Real, Interface),
        new(SoundId.CountdownBeep, () => Beep(880f, 0.16f), 0.7f, SoundClock.Real, Interface),
        new(SoundId.CountdownGo, () => Chord([1318.5f, 1760f], 0.5f, 0.004f), 0.85f, SoundClock.Real, Interface),
        new(SoundId.Banner30Seconds, () => TwoTone(987.77f, 739.99f, 0.2f), 0.7f, SoundClock.Game, Interface),
        new(SoundId.Banner5Seconds, () => TwoTone(1174.66f, 1174.66f, 0.1f), 0.7f, SoundClock.Game, Interface),
        new(SoundId.ButtonClick, () => Click(1600f, 0.035f), 0.6f, SoundClock.Real, Interface),
        new(SoundId.ToggleOn, () => Sweep(900f, 1500f, 0.09f), 0.6f, SoundClock.Real, Interface),
        new(SoundId.ToggleOff, () => Sweep(1500f, 900f, 0.09f), 0.6f, SoundClock.Real, Interface),
        new(SoundId.Win, () => Arpeggio([523.25f, 659.25f, 783.99f, 1046.5f, 1318.5f, 1568f, 2093f], 0.08f, 0.85f), 0.95f, SoundClock.Real, Interface),
        new(SoundId.Scoreboard, () => Arpeggio([392f, 523.25f, 659.25f, 783.99f], 0.11f, 0.55f), 0.8f, SoundClock.Real, Interface),
    ];

    /// <summary>
    /// Must stay below Rows: static fields are initialised in textual order, so above it Index
    /// would receive null.
    /// </summary>
    private static readonly SoundDefinition[] ById = Index(Rows);

    /// <summary>The row of <paramref name="id"/>.</summary>
    public static SoundDefinition Of(SoundId id) =>
        (uint)id < (uint)ById.Length ? ById[(int)id] : throw new ArgumentOutOfRangeException(nameof(id), id, "No sound has this id.");

    /// <summary>The rows ordered by id; every id must have exactly one row.</summary>
    public static SoundDefinition[] Index(IReadOnlyList<SoundDefinition> rows)
    {
        var ids = Enum.GetValues<SoundId>();
        // The length is the number of enum members, so ids must run from 0 without gaps: with
        // values 0, 1 and 3 it is 3, and a row for 3 is refused below.
        var byId = new SoundDefinition?[ids.Length];
        foreach (var row in rows)
        {
            var i = (int)row.Id;
            // As uint a negative id becomes a huge number, so one comparison covers both ends.
            if ((uint)i >= (uint)byId.Length) throw new InvalidOperationException($"The sound row {row.Id} has no sound id.");
            if (byId[i] is not null) throw new InvalidOperationException($"The sound {row.Id} has two rows.");
            byId[i] = row;
        }
        var missing = ids.Where(id => byId[(int)id] is null).ToArray();
        if (missing.Length > 0) throw new InvalidOperationException($"No row says how to make these sounds: {string.Join(", ", missing)}.");
        return byId!;
    }
}

using Misc;
using Ripsaw.Engine;

/// <summary>
/// Loads the towns' placement records once per run and hands them to the world builder as a data asset. A bad
/// file is kept as one readable error, so the game can show it instead of building half a town.
/// </summary>
public sealed class TownData
{
    public const string FileName = "town-placements.json";

    /// <summary>Where the records ship: next to the game's assembly.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    private TownData(WorldBuilder? builder, string? error)
    {
        Builder = builder;
        Error = error;
    }

    public WorldBuilder? Builder { get; }

    /// <summary>Why the records could not be used; null when they loaded.</summary>
    public string? Error { get; }

    /// <summary>The records of this run, loaded on first use from <paramref name="path"/> (the shipped file by default).</summary>
    public static TownData Of(Runtime runtime, string? path = null) => Load(runtime, path ?? DefaultPath, null);

    /// <summary>
    /// Starts reading and parsing the shipped records on a worker, before there is a runtime; <see cref="Of(Runtime, Task{PlacementFileData})"/>
    /// then only looks up their templates.
    /// </summary>
    public static Task<PlacementFileData> StartReading() => Task.Run(() => PlacementRecordsFile.ReadData(DefaultPath));

    /// <summary>The records of this run from the shipped file being read by <paramref name="reading"/> (see <see cref="StartReading"/>).</summary>
    public static TownData Of(Runtime runtime, Task<PlacementFileData> reading) => Load(runtime, DefaultPath, reading);

    private static TownData Load(Runtime runtime, string path, Task<PlacementFileData>? reading)
    {
        runtime.MakeCurrent();
        if (runtime.Services.Get<TownData>() is { } loaded) return loaded;
        var templates = GameContent.Of(runtime).Scenery;
        TownData data;
        try
        {
            // A read on a worker that failed throws its own error here, as reading here would have.
            var builder = reading is null
                ? PlacementRecordsFile.Read(path, templates.Find)
                : PlacementRecordsFile.Resolve(path, reading.GetAwaiter().GetResult(), templates.Find);
            LoadedAssets.I.Add(builder);
            data = new TownData(builder, null);
        }
        catch (PlacementDataException e)
        {
            runtime.Log.Error("The town cannot be built: " + e.Message);
            data = new TownData(null, e.Message);
        }
        runtime.Services.Set(data);
        return data;
    }
}

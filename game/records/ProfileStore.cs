using System.Globalization;
using System.Text;
using System.Text.Json;
using Ripsaw.Engine;
using Ripsaw.Engine.Settings;

namespace Records;

/// <summary>
/// The player's profile on disk: profile.json in the run's data folder (--data-dir when given),
/// read once on first use and rewritten atomically after every match, so a crash loses nothing. A file that cannot
/// be read or parsed is kept aside as profile.json.bad-&lt;timestamp&gt; with one warning, and the game goes on with
/// an empty profile; a value of the wrong kind is dropped with a warning and the rest kept. Without a data
/// folder the profile lives in memory for the run (the runtime has warned about that once).
/// </summary>
public sealed class ProfileStore
{
    public const int MaxFileBytes = 256 * 1024;
    public const int MaxNameLength = 64;
    public const int MaxNames = 256;
    public const int FormatVersion = 1;

    private readonly Runtime _runtime;
    private bool _writeFailureLogged;

    private ProfileStore(Runtime runtime, string? file)
    {
        _runtime = runtime;
        FilePath = file;
        if (FilePath is null) return;
        AtomicFile.RemoveStaleTemps(FilePath);
        Load(FilePath);
    }

    /// <summary>The runtime's profile, opened from the run's data folder (<c>Paths.ProfileFile</c>) on first use.</summary>
    public static ProfileStore Of(Runtime runtime)
    {
        var store = runtime.Services.Get<ProfileStore>();
        if (store is not null) return store;
        store = new ProfileStore(runtime, runtime.Paths.ProfileFile);
        runtime.Services.Set(store);
        return store;
    }

    public PlayerProfile Profile { get; private set; } = new();

    /// <summary>Where the file lives; null when the profile is kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>The outcome of the last match recorded in this run, for the windows that show it.</summary>
    public MatchOutcome? LastOutcome { get; private set; }

    /// <summary>Takes a finished match into the profile and writes the file.</summary>
    public MatchOutcome Record(MatchSummary match)
    {
        LastOutcome = Profile.Add(match);
        Save();
        return LastOutcome;
    }

    public void Save()
    {
        if (FilePath is null) return;
        try
        {
            AtomicFile.Write(FilePath, Serialize(Profile));
            _writeFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailureLogged) return;
            _writeFailureLogged = true;
            _runtime.Log.Warning($"The profile could not be written to {FilePath}: {e.Message}");
        }
    }

    private void Load(string path)
    {
        try
        {
            var bytes = AtomicFile.ReadBounded(path, MaxFileBytes);
            if (bytes is null) return;
            var dropped = new List<string>();
            Profile = Parse(bytes, dropped);
            if (dropped.Count > 0)
            {
                _runtime.Log.Warning($"Profile {path}: {string.Join(", ", dropped)} could not be used and " +
                    $"{(dropped.Count == 1 ? "was" : "were")} dropped; the rest is kept.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            Profile = new PlayerProfile();
            var keptAs = AtomicFile.KeepAside(path);
            _runtime.Log.Warning($"Profile {path} is unreadable ({e.Message}); starting a new one" +
                (keptAs is null ? "." : $", the bad file is kept as {Path.GetFileName(keptAs)}."));
        }
    }

    /// <summary>
    /// Reads a profile file. Broken JSON, text that is not UTF-8 or a top level that is not an object throws;
    /// values of the wrong kind are left out and named in <paramref name="dropped"/>.
    /// </summary>
    public static PlayerProfile Parse(byte[] bytes, List<string> dropped)
    {
        var json = bytes.AsMemory();
        if (json.Span.StartsWith(Encoding.UTF8.Preamble)) json = json[Encoding.UTF8.Preamble.Length..];
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) throw new InvalidDataException("it is not UTF-8 text");
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        var p = new PlayerProfile();
        foreach (var property in root.EnumerateObject())
        {
            var v = property.Value;
            switch (property.Name)
            {
                case "version": break;
                case "bestStage": p.BestStage = Count(v, property.Name, dropped) ?? p.BestStage; break;
                case "mostKillsInMatch": p.MostKillsInMatch = Count(v, property.Name, dropped) ?? 0; break;
                case "matches": p.Matches = Count(v, property.Name, dropped) ?? 0; break;
                case "wins": p.Wins = Count(v, property.Name, dropped) ?? 0; break;
                case "topThree": p.TopThree = Count(v, property.Name, dropped) ?? 0; break;
                case "kills": p.Kills = Count(v, property.Name, dropped) ?? 0; break;
                case "deaths": p.Deaths = Count(v, property.Name, dropped) ?? 0; break;
                case "secondsPlayed": p.SecondsPlayed = Count(v, property.Name, dropped) ?? 0; break;
                case "bestScoreByTown":
                    foreach (var (name, value) in CountsByName(v, property.Name, dropped)) p.BestScoreByTown[name] = value;
                    break;
                case "cuts":
                    foreach (var (name, value) in CountsByName(v, property.Name, dropped))
                    {
                        var kind = Array.IndexOf(PlayerProfile.CutKinds, name);
                        if (kind >= 0) p.Cuts[kind] = value;
                        else dropped.Add($"cuts.{Shorten(name)}");
                    }
                    break;
                case "dailyBest":
                    foreach (var (name, value) in CountsByName(v, property.Name, dropped))
                    {
                        if (DateOnly.TryParseExact(name, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                        {
                            p.DailyBest[day] = value;
                        }
                        else dropped.Add($"dailyBest.{Shorten(name)}");
                    }
                    break;
                case "townsWon": Names(v, property.Name, dropped, p.TownsWon); break;
                case "medals": Names(v, property.Name, dropped, p.Medals); break;
                default: dropped.Add(Shorten(property.Name)); break;
            }
        }
        return p;
    }

    /// <summary>Runs the writer once over a profile with an entry of every kind, on a worker, so its code is compiled there.</summary>
    public static Task WarmUpInBackground() => Task.Run(() =>
    {
        var sample = new PlayerProfile();
        sample.BestScoreByTown["warm-up"] = 1;
        sample.TownsWon.Add("warm-up");
        sample.Medals.Add("warm-up");
        sample.DailyBest[new DateOnly(2000, 1, 1)] = 1;
        Serialize(sample);
    });

    public static byte[] Serialize(PlayerProfile p)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("bestScoreByTown");
            foreach (var (town, score) in p.BestScoreByTown.OrderBy(e => e.Key, StringComparer.Ordinal)) w.WriteNumber(town, score);
            w.WriteEndObject();
            w.WriteNumber("bestStage", p.BestStage);
            w.WriteNumber("mostKillsInMatch", p.MostKillsInMatch);
            w.WriteNumber("matches", p.Matches);
            w.WriteNumber("wins", p.Wins);
            w.WriteNumber("topThree", p.TopThree);
            w.WriteNumber("kills", p.Kills);
            w.WriteNumber("deaths", p.Deaths);
            w.WriteStartObject("cuts");
            for (var i = 0; i < PlayerProfile.CutKinds.Length; i++) w.WriteNumber(PlayerProfile.CutKinds[i], p.Cuts[i]);
            w.WriteEndObject();
            w.WriteNumber("secondsPlayed", p.SecondsPlayed);
            WriteNames(w, "townsWon", p.TownsWon);
            WriteNames(w, "medals", p.Medals);
            w.WriteStartObject("dailyBest");
            var kept = p.DailyBest.Count > 0 ? p.DailyBest.Keys.Max().AddDays(-PlayerProfile.DailyDaysKept) : DateOnly.MinValue;
            foreach (var (day, score) in p.DailyBest)
            {
                if (day > kept) w.WriteNumber(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), score);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteNames(Utf8JsonWriter w, string name, IEnumerable<string> names)
    {
        w.WriteStartArray(name);
        foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
    }

    private static int? Count(JsonElement v, string name, List<string> dropped)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0) return n;
        dropped.Add($"{Shorten(name)} = {Shorten(v.GetRawText())}");
        return null;
    }

    private static List<(string Name, int Value)> CountsByName(JsonElement v, string name, List<string> dropped)
    {
        var result = new List<(string, int)>();
        if (v.ValueKind != JsonValueKind.Object)
        {
            dropped.Add(name);
            return result;
        }
        foreach (var entry in v.EnumerateObject())
        {
            if (result.Count >= MaxNames || entry.Name.Length is 0 or > MaxNameLength)
            {
                dropped.Add($"{name}.{Shorten(entry.Name)}");
                continue;
            }
            if (Count(entry.Value, $"{name}.{entry.Name}", dropped) is { } n) result.Add((entry.Name, n));
        }
        return result;
    }

    private static void Names(JsonElement v, string name, List<string> dropped, SortedSet<string> into)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            dropped.Add(name);
            return;
        }
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 and <= MaxNameLength } text && into.Count < MaxNames)
            {
                into.Add(text);
            }
            else dropped.Add($"{name}[{Shorten(item.GetRawText())}]");
        }
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}

using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Ripsaw.Engine;

/// <summary>
/// Reads the placement records from their JSON file into a <see cref="WorldBuilder"/>, checking every record
/// first, so a bad file gives one error naming the record and field and never a half-read town. Writes them in a
/// compact form, one placement per line, that reads back to the same values.
/// </summary>
public static partial class PlacementRecordsFile
{
    private const string SpawnItemsField = "SpawnItems";
    private const string SpawnItems2Field = "SpawnItems2";

    /// <summary>
    /// Most placements a list may hold: about twice the shipped town. A list blown up far past it (a damaged or
    /// runaway file) would take minutes to build and might not fit in memory, so it is refused with the others.
    /// </summary>
    public const int MaxPlacements = 20_000;

    /// <summary>
    /// Largest position coordinate, scale factor and rotation component that a placement may hold. The town spans a
    /// few hundred units; a copy thousands of kilometres away or scaled past this is a damaged number, and the
    /// physics refuses bodies that large, which would stop the build halfway.
    /// </summary>
    public const float MaxCoordinate = 10_000f;

    public const float MaxScale = 1_000f;
    public const float MaxRotationComponent = 1_000f;

    /// <summary>Reads and checks <paramref name="path"/>; template names are looked up with <paramref name="resolve"/>.</summary>
    public static WorldBuilder Read(string path, Func<string, SceneObject?> resolve) => Resolve(path, ReadData(path), resolve);

    /// <summary>
    /// Reads and parses <paramref name="path"/> without looking up its templates: the half of <see cref="Read"/> that
    /// needs no runtime, so it can run on a worker. <see cref="Resolve"/> does the rest.
    /// </summary>
    public static PlacementFileData ReadData(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlacementDataException(path, e is FileNotFoundException or DirectoryNotFoundException
                ? "the placement records file is missing."
                : "the placement records file cannot be read: " + e.Message, e);
        }
        return Deserialize(path, bytes);
    }

    /// <summary>Checks and resolves records already in memory; <paramref name="path"/> only names them in errors.</summary>
    public static WorldBuilder Parse(string path, ReadOnlySpan<byte> json, Func<string, SceneObject?> resolve) =>
        Resolve(path, Deserialize(path, json), resolve);

    private static PlacementFileData Deserialize(string path, ReadOnlySpan<byte> json)
    {
        PlacementFileData? data;
        try
        {
            data = JsonSerializer.Deserialize(json, PlacementJsonContext.Default.PlacementFileData);
        }
        catch (JsonException e)
        {
            throw new PlacementDataException(path, DescribeJsonError(e), e);
        }
        return data ?? throw new PlacementDataException(path, "the file holds no placement records (null).");
    }

    /// <summary>Checks parsed records and looks up their templates with <paramref name="resolve"/>.</summary>
    public static WorldBuilder Resolve(string path, PlacementFileData data, Func<string, SceneObject?> resolve)
    {
        if (data.SpawnItems is null) throw new PlacementDataException(path, $"field {SpawnItemsField} is missing.");

        var builder = new WorldBuilder();
        Convert(path, SpawnItemsField, data.SpawnItems, builder.SpawnItems, resolve);
        if (data.SpawnItems2 is not null) Convert(path, SpawnItems2Field, data.SpawnItems2, builder.SpawnItems2, resolve);
        return builder;
    }

    private static void Convert(string path, string list, List<SpawnItemData?> records, List<SpawnItem> into,
        Func<string, SceneObject?> resolve)
    {
        long placements = 0;
        foreach (var record in records) placements += record?.TransformStatuses?.Count ?? 0;
        if (placements > MaxPlacements)
        {
            throw new PlacementDataException(path, $"field {list} holds {placements} placements, more than the {MaxPlacements} a town can hold.");
        }
        for (var r = 0; r < records.Count; r++)
        {
            var record = records[r] ?? throw Bad(path, list, r, null, "record", "is null.");
            if (string.IsNullOrEmpty(record.TemplateObject)) throw Bad(path, list, r, null, "TemplateObject", "is missing.");
            var template = resolve(record.TemplateObject) ??
                           throw Bad(path, list, r, null, "TemplateObject", $"names unknown template \"{record.TemplateObject}\".");
            if (record.TransformStatuses is null) throw Bad(path, list, r, null, "TransformStatuses", "is missing.");
            var item = new SpawnItem { TemplateObject = template, TransformStatuses = new List<TransformStatus>(record.TransformStatuses.Count) };
            for (var p = 0; p < record.TransformStatuses.Count; p++)
            {
                var placement = record.TransformStatuses[p] ?? throw Bad(path, list, r, p, "placement", "is null.");
                var position = Vector(path, list, r, p, "Position", placement.Position, MaxCoordinate);
                var q = Floats(path, list, r, p, "Rotation", placement.Rotation, 4, MaxRotationComponent);
                var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
                if (rotation.LengthSquared() < 1e-8f) throw Bad(path, list, r, p, "Rotation", "has zero length.");
                var scale = Vector(path, list, r, p, "LocalScale", placement.LocalScale, MaxScale);
                // A mirrored copy would turn its faces inside out and its colliders would not match what is drawn.
                if (scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f) throw Bad(path, list, r, p, "LocalScale", "has a zero or negative component.");
                item.TransformStatuses.Add(new TransformStatus(position, rotation, scale));
            }
            into.Add(item);
        }
    }

    private static Vector3 Vector(string path, string list, int r, int p, string field, float[]? values, float limit)
    {
        var v = Floats(path, list, r, p, field, values, 3, limit);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static float[] Floats(string path, string list, int r, int p, string field, float[]? values, int count, float limit)
    {
        if (values is null) throw Bad(path, list, r, p, field, "is missing.");
        if (values.Length != count) throw Bad(path, list, r, p, field, $"has {values.Length} numbers, expected {count}.");
        foreach (var v in values)
        {
            if (!float.IsFinite(v)) throw Bad(path, list, r, p, field, "holds a number that is not finite.");
            if (MathF.Abs(v) > limit) throw Bad(path, list, r, p, field, string.Create(CultureInfo.InvariantCulture, $"holds {v}, beyond the limit of ±{limit}."));
        }
        return values;
    }

    private static PlacementDataException Bad(string path, string list, int record, int? placement, string field, string what)
    {
        var where = placement is { } p ? $"{list} record {record}, placement {p}" : $"{list} record {record}";
        return new PlacementDataException(path, $"{where}: {field} {what}");
    }

    /// <summary>Turns the parser's JSON path into the record, placement and field it points at.</summary>
    private static string DescribeJsonError(JsonException e)
    {
        var reason = e.LineNumber is { } line
            ? $"the JSON is malformed or truncated near line {line + 1}, byte {e.BytePositionInLine + 1}"
            : "the JSON is malformed or truncated";
        if (e.Path is not { Length: > 1 } jsonPath) return reason + ".";
        var m = JsonPathPattern().Match(jsonPath);
        if (!m.Success) return $"{reason} (at {jsonPath}).";
        var list = m.Groups["list"].Value;
        if (!m.Groups["record"].Success) return $"{reason} (in field {list}).";
        var where = $"{list} record {m.Groups["record"].Value}";
        if (m.Groups["placement"].Success) where += $", placement {m.Groups["placement"].Value}";
        var field = m.Groups["field"].Success ? m.Groups["field"].Value : m.Groups["recordField"].Success ? m.Groups["recordField"].Value : "record";
        return $"{where}: {field} cannot be read: {reason}.";
    }

    [GeneratedRegex(@"^\$\.(?<list>\w+)(\[(?<record>\d+)\](\.(?<recordField>\w+))?(\[(?<placement>\d+)\](\.(?<field>\w+))?)?)?")]
    private static partial Regex JsonPathPattern();

    /// <summary>The records as JSON text: invariant numbers, one placement per line, so equal records give equal bytes.</summary>
    public static string Write(IReadOnlyList<(string Template, IReadOnlyList<TransformStatus> Placements)> records)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"SpawnItems\": [");
        for (var r = 0; r < records.Count; r++)
        {
            var (template, placements) = records[r];
            sb.Append(r == 0 ? "\n" : ",\n");
            sb.Append("    {\n      \"TemplateObject\": ").Append(JsonSerializer.Serialize(template, PlacementJsonContext.Default.String));
            sb.Append(",\n      \"TransformStatuses\": [");
            for (var p = 0; p < placements.Count; p++)
            {
                var t = placements[p];
                sb.Append(p == 0 ? "\n" : ",\n");
                sb.Append("        {\"Position\": [");
                Numbers(sb, t.Position.X, t.Position.Y, t.Position.Z);
                sb.Append("], \"Rotation\": [");
                Numbers(sb, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W);
                sb.Append("], \"LocalScale\": [");
                Numbers(sb, t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);
                sb.Append("]}");
            }
            sb.Append(placements.Count == 0 ? "]\n    }" : "\n      ]\n    }");
        }
        sb.Append(records.Count == 0 ? "],\n" : "\n  ],\n");
        sb.Append("  \"SpawnItems2\": []\n}\n");
        return sb.ToString();
    }

    private static void Numbers(StringBuilder sb, params float[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(values[i].ToString("R", CultureInfo.InvariantCulture));
        }
    }
}

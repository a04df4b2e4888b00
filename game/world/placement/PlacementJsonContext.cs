using System.Text.Json.Serialization;

/// <summary>Reads the placement records without reflection. Numbers may be written as "NaN" so they are caught by name.</summary>
[JsonSourceGenerationOptions(
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(PlacementFileData))]
[JsonSerializable(typeof(string))]
internal sealed partial class PlacementJsonContext : JsonSerializerContext
{
}

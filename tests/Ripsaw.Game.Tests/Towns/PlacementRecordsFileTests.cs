/*
 * Checks the reading and writing of placement records: what a good file yields, and that bad data
 * ends in a PlacementDataException with a message that leads to the fault. The bad files are
 * mostly made by File, which puts one faulty placement or template name into an otherwise good
 * text, so that a single thing is wrong at a known place. Parse takes the name to report, the
 * bytes and a function that turns a template name into an object, so most tests need no file on
 * disk. The last test sends records through Write and back through Parse.
 */
using System.Numerics;
using System.Text;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Towns;

public class PlacementRecordsFileTests
{
    /// <summary>
    /// A valid placement as JSON text. It is spliced into larger texts, so it must stay valid or
    /// every case built on it would fail for the wrong reason.
    /// </summary>
    private const string Good = """{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}""";

    /// <summary>A file of two records, the second with two placements of which the second is <paramref name="placement"/>.</summary>
    private static string File(string placement, string template = "\"Tuft\"") => $$"""
        {"SpawnItems": [
          {"TemplateObject": "Tuft", "TransformStatuses": [{{Good}}]},
          {"TemplateObject": {{template}}, "TransformStatuses": [{{Good}}, {{placement}}]}
        ], "SpawnItems2": []}
        """;

    /// <summary>
    /// Pairs a file's text with a part of the message it must give. Records and placements are
    /// counted from 0, so the placement passed to File is reported as record 1, placement 1. A
    /// value of 1e39 is too large for a float and counts as not finite, while 1e30 is finite and
    /// fails on the limit of 10000 instead. The slice to 150 characters cuts a good file off before
    /// its closing brackets.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { File(Good, "\"Lamp\""), "SpawnItems record 1: TemplateObject names unknown template \"Lamp\"" },
        { File(Good, "null"), "SpawnItems record 1: TemplateObject is missing" },
        { """{"SpawnItems": [{"TemplateObject": "Tuft"}]}""", "SpawnItems record 0: TransformStatuses is missing" },
        { File("""{"Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "SpawnItems record 1, placement 1: Position is missing" },
        { File("""{"Position": [1, 0], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "SpawnItems record 1, placement 1: Position has 2 numbers, expected 3" },
        { File("""{"Position": [1, "NaN", 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "SpawnItems record 1, placement 1: Position holds a number that is not finite" },
        { File("""{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, "-Infinity", 1]}"""), "SpawnItems record 1, placement 1: LocalScale holds a number that is not finite" },
        { File("""{"Position": [1e39, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "SpawnItems record 1, placement 1: Position holds a number that is not finite" },
        { File("""{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 0], "LocalScale": [1, 1, 1]}"""), "SpawnItems record 1, placement 1: Rotation has zero length" },
        { File("""{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 0, 1]}"""), "SpawnItems record 1, placement 1: LocalScale has a zero or negative component" },
        { File("""{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, -0.5]}"""), "SpawnItems record 1, placement 1: LocalScale has a zero or negative component" },
        { File("""{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, true, 1]}"""), "SpawnItems record 1, placement 1: LocalScale cannot be read" },
        { File("null"), "SpawnItems record 1, placement 1: placement is null" },
        { File("""{"Position": [1, 0, 1e30], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "SpawnItems record 1, placement 1: Position holds 1E+30, beyond the limit of ±10000" },
        { File("""{"Position": [-10000.5, 0, 1], "Rotation": [0, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "Position holds -10000.5, beyond the limit of ±10000" },
        { File("""{"Position": [1, 0, 2], "Rotation": [0, 0, 0, 1], "LocalScale": [1, -3.4e38, 1]}"""), "LocalScale holds -3.4E+38, beyond the limit of ±1000" },
        { File("""{"Position": [1, 0, 2], "Rotation": [2e19, 0, 0, 1], "LocalScale": [1, 1, 1]}"""), "Rotation holds 2E+19, beyond the limit of ±1000" },
        { File(Good)[..150], "malformed or truncated" },
        { "{\"SpawnItems2\": []}", "field SpawnItems is missing" },
        { "null", "holds no placement records" },
        { "", "malformed or truncated" },
        { Placements(PlacementRecordsFile.MaxPlacements + 1), $"field SpawnItems holds {PlacementRecordsFile.MaxPlacements + 1} placements, more than the {PlacementRecordsFile.MaxPlacements}" },
    };

    /// <summary>A file of one record with <paramref name="count"/> placements.</summary>
    private static string Placements(int count) =>
        $$"""{"SpawnItems": [{"TemplateObject": "Tuft", "TransformStatuses": [{{string.Join(",", Enumerable.Repeat(Good, count))}}]}]}""";

    /// <summary>
    /// The upper edge of the limit: exactly MaxPlacements must load, while the last entry of
    /// BadFiles has one more and must be refused.
    /// </summary>
    [Fact]
    public void A_list_of_as_many_placements_as_a_town_can_hold_loads()
    {
        using var t = new TestRuntime();
        var tuft = SceneObject.CreateTemplate("Tuft");
        // The resolver returns the same template for whatever name it is given, as only the count
        // matters here.
        var read = PlacementRecordsFile.Parse("town.json", Encoding.UTF8.GetBytes(Placements(PlacementRecordsFile.MaxPlacements)), _ => tuft);
        Assert.Equal(PlacementRecordsFile.MaxPlacements, read.SpawnItems.Single().TransformStatuses.Count);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_data_gives_one_error_naming_the_file_the_record_and_the_field(string json, string expected)
    {
        using var t = new TestRuntime();
        var tuft = SceneObject.CreateTemplate("Tuft");
        // Returning null for any name but Tuft is how the resolver reports an unknown template,
        // which is what the Lamp case relies on.
        var e = Assert.Throws<PlacementDataException>(() =>
            PlacementRecordsFile.Parse("/data/town.json", Encoding.UTF8.GetBytes(json), n => n == "Tuft" ? tuft : null));
        Assert.StartsWith("/data/town.json: ", e.Message);
        // Contains is used because some expected texts leave out the record and placement, or stop
        // before the end of the message.
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_as_missing()
    {
        // The random folder name is never created, so the file cannot exist, whatever earlier runs
        // left in the temporary folder.
        var path = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"), "town.json");
        var e = Assert.Throws<PlacementDataException>(() => PlacementRecordsFile.Read(path, _ => null));
        Assert.Equal(path + ": the placement records file is missing.", e.Message);
    }

    [Fact]
    public void Written_records_read_back_to_the_same_values()
    {
        using var t = new TestRuntime();
        var a = SceneObject.CreateTemplate("A");
        var b = SceneObject.CreateTemplate("B \"quoted\"");
        // The rounded components have a squared length of about 1.00005, so they are normalised to
        // write a true unit rotation.
        var turned = Quaternion.Normalize(new Quaternion(0f, 0.3827f, 0f, 0.9239f));
        // Template A comes twice with another record between, so records must keep their order and
        // not be merged by template. The quotes in the other name must be escaped in the JSON, and
        // its empty list must come back as a record without placements.
        var written = PlacementRecordsFile.Write(
        [
            ("A", [new TransformStatus(new Vector3(-1.25f, 0f, 3.5f), turned, new Vector3(1.19f))]),
            ("B \"quoted\"", []),
            ("A", [new TransformStatus(new Vector3(0.1f, 0.2f, 0.3f), Quaternion.Identity, new Vector3(2f, 1f, 0.5f))]),
        ]);

        var read = PlacementRecordsFile.Parse("x.json", Encoding.UTF8.GetBytes(written), n => n == "A" ? a : n == "B \"quoted\"" ? b : null);

        Assert.Equal([a, b, a], read.SpawnItems.Select(r => r.TemplateObject));
        Assert.Empty(read.SpawnItems[1].TransformStatuses);
        var first = read.SpawnItems[0].TransformStatuses.Single();
        // Values are compared without a tolerance, so the written numbers need enough digits to
        // give back the same floats.
        Assert.Equal(new Vector3(-1.25f, 0f, 3.5f), first.Position);
        Assert.Equal(turned, first.Rotation);
        Assert.Equal(new Vector3(1.19f), first.LocalScale);
        Assert.Equal(new Vector3(2f, 1f, 0.5f), read.SpawnItems[2].TransformStatuses[0].LocalScale);
        Assert.Empty(read.SpawnItems2);
    }
}

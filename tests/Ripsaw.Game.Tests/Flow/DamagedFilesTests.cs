/*
 * Feeds mutated JSON to two readers: the placement parser, called directly, and the settings
 * store, reached by starting a runtime on a folder that holds the damaged file. Both loops pass
 * their index to the mutator and also seed its Random with it, so every run draws the same numbers
 * and a failing index can be tried again. The first test accepts sound records or a
 * PlacementDataException; the second asks that the damaged bytes survive, that a town still loads
 * and that a later save is readable.
 */
using System.Text;
using System.Text.Json;
using Ripsaw.Engine;
using Ripsaw.Engine.Settings;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Flow;

/// <summary>
/// A small seeded share of the fuzzing that the bench's fuzz command does by the thousand: the town's records and
/// the settings file damaged every way the mutator knows, each either used or refused cleanly.
/// </summary>
public class DamagedFilesTests
{
    private const int PerKind = 3;

    [Fact]
    public void Damaged_town_records_either_load_whole_or_give_the_error_that_names_the_file()
    {
        using var t = new TestRuntime();
        GameSetup.Install(t.Runtime);
        var templates = GameContent.Of(t.Runtime).Scenery;
        var good = File.ReadAllText(TownData.DefaultPath);
        // MaxPlacements + 1 is the smallest count above the limit.
        var mutator = new JsonMutator(good, PlacementRecordsFile.MaxPlacements + 1, "TemplateObject");
        var outcomes = new List<string>();
        for (var i = 0; i < PerKind * JsonMutator.Kinds.Length; i++)
        {
            var (kind, bytes) = mutator.Mutate(i, new Random(i));
            try
            {
                var builder = PlacementRecordsFile.Parse(TownData.FileName, bytes, templates.Find);
                Assert.All(builder.SpawnItems, r => Assert.All(r.TransformStatuses, p =>
                {
                    // Three magnitudes of at most MaxCoordinate each cannot add up to more than
                    // three times it. NaN and infinity fall outside the range too.
                    Assert.InRange(MathF.Abs(p.Position.X) + MathF.Abs(p.Position.Y) + MathF.Abs(p.Position.Z), 0f, 3 * PlacementRecordsFile.MaxCoordinate);
                    // A zero on one axis makes the whole product zero, so one comparison covers
                    // all three.
                    Assert.NotEqual(0f, p.LocalScale.X * p.LocalScale.Y * p.LocalScale.Z);
                }));
                outcomes.Add(kind + " loaded");
            }
            catch (PlacementDataException e)
            {
                // Only PlacementDataException is caught, so a parser that lets another exception
                // out fails the test.
                Assert.StartsWith(TownData.FileName + ": ", e.Message);
                // The name and ": " take up the name's length plus 2, which leaves at least 11
                // characters that must say what is wrong.
                Assert.True(e.Message.Length > TownData.FileName.Length + 12, e.Message);
                outcomes.Add(kind + " refused");
            }
        }
        // Damage that leaves a readable file of sound numbers loads; damage to the structure never does.
        Assert.Contains(outcomes, o => o.EndsWith("loaded"));
        Assert.DoesNotContain(outcomes, o => o is "Truncated loaded" or "UnknownName loaded" or "HugeCount loaded" or "NotFinite loaded");
    }

    [Fact]
    public void A_damaged_settings_file_is_read_or_kept_aside_whole_and_the_game_still_starts_in_a_town()
    {
        const string good = "{\n  \"Load\": 40,\n  \"MasterVolume\": 80,\n  \"Scene\": 1,\n  \"Sound\": 0,\n  \"Vibro\": 1\n}\n";
        var mutator = new JsonMutator(good, 100_000, SaveManager.SoundKey, SaveManager.GameSceneKey, SaveManager.LoadKey);
        for (var i = 0; i < PerKind * JsonMutator.Kinds.Length; i++)
        {
            var (kind, bytes) = mutator.Mutate(i, new Random(i));
            var dir = Path.Combine(Path.GetTempPath(), "ripsaw-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, SettingsStore.FileName);
            // The damaged file has to be in place before the runtime is built on this folder.
            File.WriteAllBytes(file, bytes);
            try
            {
                using (var t = new TestRuntime(dataDirectory: dir))
                {
                    var aside = Directory.GetFiles(dir, SettingsStore.FileName + ".bad-*");
                    // Never lost: the damaged bytes are either still the settings file or kept beside it.
                    Assert.Equal(bytes, File.ReadAllBytes(aside.Length == 1 ? aside[0] : file));
                    Assert.True(aside.Length <= 1, $"{kind}: {aside.Length} files kept aside");

                    t.Runtime.Scenes.Register(GameSetup.StartupScene, "Startup", _ => StartupScene.Build());
                    t.Runtime.Scenes.Register(GameSetup.FirstTownScene, "First", _ => new SceneObject("Grass Manager").AddComponent<Managers.GrassManager>());
                    t.Runtime.Scenes.Register(GameSetup.SecondTownScene, "Second", _ => new SceneObject("Grass Manager").AddComponent<Managers.GrassManager>());
                    t.Runtime.Scenes.LoadSceneNow(GameSetup.StartupScene);
                    t.Step(2);
                    // Damage may change the stored scene number, so either town is accepted.
                    Assert.Contains(t.Runtime.Scenes.ActiveScene.BuildIndex, new[] { GameSetup.FirstTownScene, GameSetup.SecondTownScene });
                    // The undamaged text has Sound at 0, so the 1 read back below shows that a new
                    // value was saved over whatever was there.
                    SaveManager.I.Sound.Set(true);
                }
                // Read after the inner block has disposed the runtime, so this is what a closed
                // game leaves on disk.
                using var written = JsonDocument.Parse(File.ReadAllBytes(file));
                Assert.Equal(1, written.RootElement.GetProperty(SaveManager.SoundKey).GetInt32());
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}

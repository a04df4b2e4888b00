using System.Numerics;
using Managers;
using Ripsaw.Engine;

namespace Ripsaw.Game.Tests.Towns;

public class WorldBuilderTests
{
    public static TheoryData<int, int> SliceSizes => new()
    {
        // placements, copies per slice (0: all in one step)
        { 71, 0 },
        { 72, 1 },
        { 214, 1 },
        { 215, 2 },
        { 1000, 7 },
    };

    [Theory]
    [MemberData(nameof(SliceSizes))]
    public void A_build_copies_a_slice_per_frame_and_reports_progress_after_each_slice_then_one_at_the_end(int placements, int every)
    {
        using var f = new BuildFixture();
        // Split over records, one of them empty, to show slices run across record boundaries.
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Marker, placements / 3));
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Marker, 0));
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Marker, placements - placements / 3, 100f));

        var frames = f.RunLoad();

        Assert.Equal(placements, f.CopiesOf("Marker"));
        var slices = every == 0 ? 0 : placements / every;
        var expected = Enumerable.Range(1, slices).Select(k => (float)(k * every) / placements).Append(1f);
        Assert.Equal(expected, f.Progress);
        // A frame per full slice, one more that copies the rest and finds the end, then the two end frames.
        Assert.Equal(slices + 1 + 2, frames);
        Assert.Equal((frames, "progress"), f.Calls[^2]);
        Assert.Equal((frames, "complete"), f.Calls[^1]);
    }

    [Fact]
    public void Every_copy_stands_where_its_record_says_and_enters_the_registries_in_record_order()
    {
        using var f = new BuildFixture();
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        f.Builder.SpawnItems.Add(new SpawnItem
        {
            TemplateObject = f.Tuft,
            TransformStatuses =
            [
                new TransformStatus(new Vector3(1f, 0f, 2f), turned, new Vector3(1.2f)),
                new TransformStatus(new Vector3(-3f, 0.5f, 4f), Quaternion.Identity, new Vector3(0.8f, 1.5f, 0.8f)),
            ],
        });
        f.RunLoad();

        var grass = GrassManager.GetItems();
        Assert.Equal(2, grass.Count);
        Assert.Equal(new Vector3(1f, 0f, 2f), grass[0].Transform.Position);
        Assert.True(Quaternion.Dot(turned, grass[0].Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(-3f, 0.5f, 4f), grass[1].Transform.Position);
        // A tuft remembers the scale it was placed with, not its template's.
        Assert.Equal(new Vector3(0.8f, 1.5f, 0.8f), grass[1].StartScale);
        Assert.Null(grass[0].Transform.Parent);
    }

    [Fact]
    public void A_second_build_in_the_same_run_copies_no_grass_and_counts_only_the_other_placements()
    {
        using var f = new BuildFixture();
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Tuft, 150));
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Marker, 72, 200f));
        f.RunLoad();
        Assert.Equal(150, GrassManager.GetItems().Count);
        Assert.True(GrassManager.I!.IsGrassLoaded());

        f.Runtime.Scenes.LoadScene(2);
        f.Test.Step();
        Assert.Equal(0, f.CopiesOf("Marker"));
        f.RunLoad(WorldBuilder.SceneType.Second);

        Assert.Equal(150, GrassManager.GetItems().Count);
        Assert.Equal(150, f.CopiesOf("Tuft"));
        Assert.Equal(72, f.CopiesOf("Marker"));
        // 72 placements left: a report after each copy, so the first one is 1/72.
        Assert.Equal(1f / 72f, f.Progress[0]);
    }

    [Fact]
    public void A_build_with_nothing_to_copy_goes_straight_to_its_two_end_frames()
    {
        using var f = new BuildFixture();
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Marker, 0));

        Assert.Equal(3, f.RunLoad());
        Assert.Equal([1f], f.Progress);
        Assert.True(GrassManager.I!.IsGrassLoaded());
    }

    /// <summary>
    /// The game is paused while a town loads, so nothing steps the physics world: static colliders moved meanwhile
    /// (kept tufts re-scaled a batch a frame) are taken up by the build as it goes, and none is left for the first step.
    /// </summary>
    [Fact]
    public void Static_colliders_moved_while_the_paused_game_loads_are_taken_up_by_the_build()
    {
        using var f = new BuildFixture();
        f.Builder.SpawnItems.Add(BuildFixture.Record(f.Marker, 300));
        var walls = new List<SceneObject>();
        for (var i = 0; i < 20; i++)
        {
            var wall = new SceneObject("Wall " + i);
            wall.Transform.Position = new Vector3(i * 2f, 0f, 5f);
            wall.AddComponent<Ripsaw.Engine.Physics.BoxCollider>();
            walls.Add(wall);
        }
        f.Test.Step();
        f.Runtime.Time.Scale = 0f;
        var moved = 0;
        f.Runtime.Routines.Start(MoveOneAFrame());

        f.RunLoad();

        Assert.Equal(walls.Count, moved);
        Assert.Equal(0, f.Runtime.Physics.QueuedStaticMoves);

        IEnumerator<object?> MoveOneAFrame()
        {
            foreach (var wall in walls)
            {
                wall.Transform.LocalScale = new Vector3(2f);
                moved++;
                yield return null;
            }
        }
    }
}

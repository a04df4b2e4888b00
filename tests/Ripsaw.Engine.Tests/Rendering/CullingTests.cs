/*
 * Checks which renderers a camera's frustum lets through and how the per-runtime RenderRegistry
 * keeps its grid of cells up to date. A moved renderer or a swapped mesh is only queued, counted
 * by PendingCount, until RefreshChunks files it; Chunks.Cull then collects renderers and, when
 * given a list, cells of static ones. The helpers Visible and StaticIn do both steps in that
 * order, while tests about the queue itself leave the refresh out. Oversized renderers, and those
 * that no cell is left for, are kept in a separate large group.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Rendering;

public sealed class CullingTests
{
    /// <summary>
    /// Shared by the tests, so a test that needs another shape assigns a new mesh to the filter and
    /// leaves this one unchanged.
    /// </summary>
    private static readonly Mesh Cube = Meshes.Box(Vector3.One);
    private static readonly Material Plain = new(ShaderNames.Lit);

    /// <summary>
    /// The position and the mesh are set before the renderer is added, so it joins the registry
    /// with its final bounds.
    /// </summary>
    private static MeshRenderer Cube_(Vector3 at, bool isStatic = false)
    {
        var o = new SceneObject("Cube");
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = Cube);
        return o.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterials = new[] { Plain };
            r.IsStatic = isStatic;
        });
    }

    /// <summary>
    /// From the default height of 10 the 60 degree view covers about 5.77 units of ground to either
    /// side along Z.
    /// </summary>
    private static Camera LookingDown(float height = 10f)
    {
        var o = new SceneObject("Camera");
        o.Transform.SetPositionAndRotation(new Vector3(0, height, 0), EulerMath.FromEuler(90f, 0f, 0f));
        return o.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }

    /// <summary>
    /// Refreshes before culling; without that, a renderer moved since the last call would still be
    /// judged by its old cell.
    /// </summary>
    private static List<MeshRenderer> Visible(Runtime runtime, Camera cam, List<RenderCell>? cells = null)
    {
        var registry = RenderRegistry.Of(runtime);
        registry.RefreshChunks();
        var visible = new List<MeshRenderer>();
        registry.Chunks.Cull(cam.Frustum, visible, cells);
        return visible;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 0f, 4f, true)]
    [InlineData(40f, 0f, 0f, false)]
    [InlineData(0f, 0f, -40f, false)]
    [InlineData(0f, 20f, 0f, false)]
    [InlineData(0f, -600f, 0f, false)]
    public void Frustum_keeps_what_the_camera_sees(float x, float y, float z, bool seen)
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        // The rows cover a box sideways of the view, one at height 20 behind the camera, and one
        // 610 units below it on the view axis, which only the far plane can reject.
        var box = Bounds.FromCenterSize(new Vector3(x, y, z), Vector3.One);
        Assert.Equal(seen, cam.Frustum.Intersects(box));
    }

    [Fact]
    public void Chunks_list_only_renderers_in_view()
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        var near = Cube_(new Vector3(1, 0, 1));
        var far = Cube_(new Vector3(60, 0, 60));
        var visible = Visible(t.Runtime, cam);
        Assert.Contains(near, visible);
        Assert.DoesNotContain(far, visible);
    }

    [Fact]
    public void Moved_renderer_is_filed_in_its_new_cell()
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        var cube = Cube_(new Vector3(60, 0, 60));
        // Besides the check, this files the cube in its first cell, so the moves below must take
        // it out of one cell and put it into another.
        Assert.DoesNotContain(cube, Visible(t.Runtime, cam));
        cube.Transform.Position = new Vector3(2, 0, -2);
        Assert.Contains(cube, Visible(t.Runtime, cam));
        cube.Transform.Position = new Vector3(-70, 0, 0);
        Assert.DoesNotContain(cube, Visible(t.Runtime, cam));
    }

    [Fact]
    public void Among_thousands_of_still_renderers_a_moved_static_one_or_a_swapped_mesh_is_filed_at_the_next_refresh()
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        var lawn = new SceneObject("Lawn");
        // A block 40 wide and 50 deep, starting at x = 200 and out of view. Index 1999 is the last
        // child, at x = 239, z = 49.
        for (var i = 0; i < 2000; i++) Cube_(new Vector3(200 + i % 40, 0, i / 40), isStatic: true).Transform.SetParent(lawn.Transform);
        var registry = RenderRegistry.Of(t.Runtime);
        Assert.Empty(Visible(t.Runtime, cam));
        // The refresh inside Visible emptied the queue, so the count after the next move belongs
        // to that move alone.
        Assert.Equal(0, registry.PendingCount);

        var tuft = lawn.Transform.GetChild(1999).SceneObject.GetComponent<MeshRenderer>()!;
        tuft.Transform.Position = new Vector3(1, 0, 1);
        // One move queues one renderer, not the other 1999.
        Assert.Equal(1, registry.PendingCount);
        Assert.Equal(new[] { tuft }, StaticIn(t.Runtime, cam).ToArray());

        // A mesh ten times the size reaches into view from a cell out of it.
        var far = lawn.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        far.Transform.Position = new Vector3(30, 0, 0);
        // Called for its refresh: it files the cube at x = 30, so that the mesh swap is the only
        // change left to notice.
        Visible(t.Runtime, cam);
        // Centred at x = 30 and 60 wide, the new mesh spans x = 0 to 60 and so touches the view
        // around the origin.
        far.GetComponent<MeshFilter>()!.Mesh = Meshes.Box(new Vector3(60, 1, 1));
        Assert.Contains(far, Visible(t.Runtime, cam));

        // Moving the parent moves every child out of view.
        lawn.Transform.Position = new Vector3(500, 0, 0);
        // The tuft and the widened cube, which were in view, now start at x = 500 or beyond.
        Assert.Empty(Visible(t.Runtime, cam));
        Assert.Empty(StaticIn(t.Runtime, cam));
    }

    [Fact]
    public void Without_refreshes_the_queue_of_swapped_meshes_holds_each_renderer_once_and_none_that_left()
    {
        using var t = new TestRuntime();
        var registry = RenderRegistry.Of(t.Runtime);
        var kept = Cube_(new Vector3(1, 0, 1));
        var gone = Cube_(new Vector3(2, 0, 2));
        for (var i = 0; i < 5; i++)
        {
            kept.GetComponent<MeshFilter>()!.Mesh = Meshes.Box(new Vector3(1 + i, 1, 1));
            gone.GetComponent<MeshFilter>()!.Mesh = Meshes.Box(new Vector3(1 + i, 1, 1));
        }
        // Ten swaps on two renderers, yet each is queued once.
        Assert.Equal(2, registry.PendingCount);

        gone.SceneObject.Destroy();
        t.Step();

        // Step alone does not file anything: the kept renderer is still waiting, and only the
        // destroyed one has left the queue.
        Assert.Equal(1, registry.PendingCount);
        kept.GetComponent<MeshFilter>()!.Mesh = Meshes.Box(new Vector3(9, 1, 1));
        // Swapping again while still queued adds no second entry.
        Assert.Equal(1, registry.PendingCount);
    }

    [Fact]
    public void Without_refreshes_the_queue_of_moved_renderers_holds_each_once_and_none_that_left()
    {
        using var t = new TestRuntime();
        var registry = RenderRegistry.Of(t.Runtime);
        var kept = Cube_(new Vector3(1, 0, 1));
        var gone = Cube_(new Vector3(2, 0, 2));
        var off = Cube_(new Vector3(3, 0, 3));
        for (var i = 0; i < 5; i++)
        {
            kept.Transform.Position += Vector3.UnitX;
            gone.Transform.Position += Vector3.UnitX;
            off.Transform.Position += Vector3.UnitX;
        }
        Assert.Equal(3, registry.PendingCount);

        gone.SceneObject.Destroy();
        // Switching off must clear the queue entry just as destroying does, so one of three
        // remains after the step.
        off.SceneObject.SetActive(false);
        t.Step();
        Assert.Equal(1, registry.PendingCount);

        off.SceneObject.SetActive(true);
        off.Transform.Position += Vector3.UnitX;
        // The renderer that came back can be queued again: its entry joins that of the kept one.
        Assert.Equal(2, registry.PendingCount);
        registry.RefreshChunks();
        Assert.Equal(0, registry.PendingCount);
    }

    /// <summary>
    /// Lists the static renderers in view. Culling yields whole cells, which may reach past the
    /// frustum, so their items are tested one by one. The refresh and the cull run at the call, but
    /// that last test is deferred until the result is enumerated.
    /// </summary>
    private static IEnumerable<MeshRenderer> StaticIn(Runtime runtime, Camera cam)
    {
        var cells = new List<RenderCell>();
        var registry = RenderRegistry.Of(runtime);
        registry.RefreshChunks();
        registry.Chunks.Cull(cam.Frustum, new List<MeshRenderer>(), cells);
        return cells.SelectMany(c => c.Items).Where(r => cam.Frustum.Intersects(r.WorldBounds));
    }

    [Fact]
    public void Switched_off_or_destroyed_renderers_leave_the_registry()
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        var a = Cube_(Vector3.Zero);
        var b = Cube_(new Vector3(1, 0, 0));
        a.SceneObject.SetActive(false);
        b.SceneObject.Destroy();
        // Runs the frame in which the destroy takes effect.
        t.Step();
        Assert.Empty(Visible(t.Runtime, cam));
        Assert.Empty(RenderRegistry.Of(t.Runtime).Renderers);
        a.SceneObject.SetActive(true);
        // Switching on again is enough to rejoin; no frame has to run in between.
        Assert.Equal(new[] { a }, Visible(t.Runtime, cam));
    }

    [Fact]
    public void Static_renderers_are_listed_by_cell()
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        var moving = Cube_(new Vector3(1, 0, 1));
        // Five static cubes at x = 0.5 to 0.9, close enough to share one cell.
        var grass = Enumerable.Range(0, 5).Select(i => Cube_(new Vector3(0.5f + i * 0.1f, 0, 0.5f), isStatic: true)).ToList();
        var cells = new List<RenderCell>();
        var visible = Visible(t.Runtime, cam, cells);
        // With a cell list given, the static cubes come through their cell and are missing from
        // the plain list.
        Assert.Equal(new[] { moving }, visible);
        var cell = Assert.Single(cells);
        Assert.All(grass, g => Assert.Contains(g, cell.Items));
        var version = cell.Version;
        moving.Transform.Position = new Vector3(0.6f, 0, 0.6f);
        Visible(t.Runtime, cam);
        // A non-static renderer moving among the grass must not count as a change to the cell's
        // static content.
        Assert.Equal(version, cell.Version);
        grass[0].SceneObject.SetActive(false);
        // The version changes as soon as a static member leaves, before another refresh.
        Assert.NotEqual(version, cell.Version);
    }

    [Fact]
    public void Large_renderers_are_tested_on_their_own()
    {
        using var t = new TestRuntime();
        var cam = LookingDown();
        var ground = Cube_(new Vector3(100, 0, 0));
        // Now 250 wide around x = 100, it spans x = -25 to 225: its centre is far out of view
        // while its surface covers the origin.
        ground.Transform.LocalScale = new Vector3(250, 0.1f, 250);
        Assert.Contains(ground, Visible(t.Runtime, cam));
        // Filed in the large group and not in the cell of its centre, which culling would have
        // skipped.
        Assert.Equal(1, RenderRegistry.Of(t.Runtime).Chunks.LargeCount);
    }

    [Fact]
    public void Renderers_that_join_are_listed_only_while_asked_for_and_until_forgotten()
    {
        using var t = new TestRuntime();
        var registry = RenderRegistry.Of(t.Runtime);
        Cube_(Vector3.Zero);
        Assert.Empty(registry.Joined);
        registry.TrackJoined = true;
        var a = Cube_(new Vector3(1, 0, 1));
        var b = Cube_(new Vector3(2, 0, 2));
        b.SceneObject.SetActive(false);
        b.SceneObject.SetActive(true);
        // Entries record joins, not distinct renderers: switching b off and on lists it twice, and
        // the cube made before tracking began is absent.
        Assert.Equal(new[] { a, b, b }, registry.Joined);
        // Drops the two oldest entries, a and the first b.
        registry.ForgetJoined(2);
        Assert.Equal(new[] { b }, registry.Joined);
        registry.TrackJoined = false;
        Cube_(new Vector3(3, 0, 3));
        // Turning tracking off also empties the list: the b still in it is gone, and the new cube
        // was not added.
        Assert.Empty(registry.Joined);
    }

    [Fact]
    public void Pieces_flying_out_of_the_cells_made_ahead_are_filed_without_allocating_and_still_drawn()
    {
        using var t = new TestRuntime();
        var registry = RenderRegistry.Of(t.Runtime);
        registry.Chunks.MakeCells(-8f, -8f, 8f, 8f);
        // Counted after MakeCells, so the later comparison shows just the growth caused by the
        // flying piece.
        var cells = registry.Chunks.CellCount;
        var large = registry.Chunks.LargeCount;
        var piece = Cube_(Vector3.Zero);
        registry.RefreshChunks();
        piece.Transform.Position = new Vector3(30f, 0f, 0f);
        // One move is filed before measuring, so that the first filing and the first refiling stay
        // out of the allocation count.
        registry.RefreshChunks();
        // This counter covers the current thread alone, so other threads running at the same time
        // do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var far = Vector3.Zero;
        // Past the spare cells too: beyond them the piece is filed with the large renderers.
        for (var i = 1; i <= RenderChunks.SpareCells + 40; i++)
        {
            // Moves one cell further in X each time, so no cell is reused and the spare ones run
            // out.
            far = new Vector3(30f + i * RenderChunks.CellSize, -i * 0.1f, 0f);
            piece.Transform.Position = far;
            registry.RefreshChunks();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The grid grew by the spare cells and no more, though the piece passed through 40 further
        // positions.
        Assert.Equal(cells + RenderChunks.SpareCells, registry.Chunks.CellCount);
        Assert.Equal(large + 1, registry.Chunks.LargeCount);
        // The camera is made after the measurement, because creating objects allocates.
        var cam = LookingDown();
        // Ten units above the piece, so it must be found through the large group it now belongs
        // to.
        cam.Transform.Position = far + new Vector3(0f, 10f, 0f);
        Assert.Contains(piece, Visible(t.Runtime, cam));
        piece.Transform.Position = new Vector3(1f, 0f, 1f);
        registry.RefreshChunks();
        // Back within the area of the cells made ahead, the piece must leave the large group
        // again.
        Assert.Equal(large, registry.Chunks.LargeCount);
    }
}

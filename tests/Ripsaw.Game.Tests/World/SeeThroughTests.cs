/*
 * Tests that a house standing between camera and disk is drawn with a see-through material and
 * gets its own materials back afterwards. The fixture fixes the geometry of camera, disk and
 * house, so a test changes the outcome by moving the disk, picking another layer or collapsing the
 * house. Each piece has its own named material, which shows whether a renderer got back exactly
 * what it had.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Game.Tests.Contacts;

namespace Ripsaw.Game.Tests.World;

public class SeeThroughTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly DiskWorld World = new();
        public readonly Disk Player;
        public readonly SeeThroughObjects Camera;
        public readonly Material Glass = new(ShaderNames.SeeThrough, "glass");

        public Fixture()
        {
            Player = World.SpawnDisk(Vector3.Zero, player: true);
            var camera = new SceneObject("Camera");
            // The sight line from here to a disk at the origin drops from height 10 to 0 over 20
            // units, so at z -4 it is at height 2, the middle of a house placed there.
            camera.Transform.Position = new Vector3(0f, 10f, -20f);
            Camera = camera.AddComponent<SeeThroughObjects>(s => s.TransparentMaterial = [Glass]);
        }

        /// <summary>A house of <paramref name="pieces"/> renderers on <paramref name="layer"/>, standing at <paramref name="position"/>.</summary>
        public HouseCollapse House(Vector3 position, int layer = GameLayers.Houses, int pieces = 3)
        {
            var root = new SceneObject("House") { Layer = layer };
            root.Transform.Position = position;
            // This box on the root spans heights 0 to 4, and 2 units to each side of the house.
            root.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(4f, 4f, 4f);
                b.Center = new Vector3(0f, 2f, 0f);
            });
            for (var i = 0; i < pieces; i++)
            {
                var piece = new SceneObject("Piece " + i, root.Transform) { Layer = layer };
                // The small rise keeps even a tall stack inside the root's box: piece 300 has its
                // centre at 3.5 and its top at 4.
                piece.Transform.LocalPosition = new Vector3(0f, 0.5f + i * 0.01f, 0f);
                piece.AddComponent<MeshFilter>(f => f.Mesh = Meshes.Box(Vector3.One, Color.White));
                // The index in the name ties the material to its piece, and IsOwn relies on it.
                piece.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(ShaderNames.Lit, "own " + i));
                piece.AddComponent<DemolitionBody>();
            }
            root.AddComponent<Tree>();
            root.AddComponent<DemolitionConnectivity>();
            return root.AddComponent<HouseCollapse>();
        }

        public static bool IsSeeThrough(HouseCollapse house, Material glass) =>
            house.MeshRenderers.All(r => r.SharedMaterial == glass);

        /// <summary>
        /// Needs MeshRenderers in the order the pieces were made, since position i must hold the
        /// material named with i. A list given back to the wrong renderer fails here.
        /// </summary>
        public static bool IsOwn(HouseCollapse house) =>
            house.MeshRenderers.Select((r, i) => r.SharedMaterial!.Name == "own " + i).All(x => x);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_house_that_hides_the_disk_turns_see_through_and_back_when_the_disk_leaves()
    {
        using var f = new Fixture();
        var house = f.House(new Vector3(0f, 0f, -4f));
        f.World.Step(2);
        Assert.True(Fixture.IsSeeThrough(house, f.Glass));
        Assert.Same(house, f.Camera.SeeThroughHouse);

        // At the depth of the house the sight line now runs at about x 12, well clear of a house
        // that reaches only to x 2.
        f.Player.Transform.Position = new Vector3(15f, 0f, 0f);
        f.World.Step(2);
        Assert.True(Fixture.IsOwn(house));
        Assert.Null(f.Camera.SeeThroughHouse);
    }

    /// <summary>
    /// The layer alone makes the difference: place and shape are those of the house that does turn
    /// see-through.
    /// </summary>
    [Fact]
    public void A_house_the_disk_can_already_cut_stays_opaque()
    {
        using var f = new Fixture();
        var house = f.House(new Vector3(0f, 0f, -4f), GameLayers.SmallProps);
        f.World.Step(3);
        Assert.True(Fixture.IsOwn(house));
    }

    [Fact]
    public void The_first_house_is_given_back_in_the_step_the_second_turns_see_through()
    {
        using var f = new Fixture();
        var first = f.House(new Vector3(0f, 0f, -4f));
        var second = f.House(new Vector3(30f, 0f, -4f));
        f.World.Step(2);
        Assert.True(Fixture.IsSeeThrough(first, f.Glass));

        // Disk and camera move by the same 30 units, so the second house gets the geometry the
        // first one had. The single step must both restore the one and change the other.
        f.Player.Transform.Position = new Vector3(30f, 0f, 0f);
        f.Camera.Transform.Position = new Vector3(30f, 10f, -20f);
        f.World.Step();
        Assert.True(Fixture.IsOwn(first));
        Assert.True(Fixture.IsSeeThrough(second, f.Glass));
    }

    [Fact]
    public void A_collapsed_house_is_given_back_and_never_see_through_again()
    {
        using var f = new Fixture();
        var house = f.House(new Vector3(0f, 0f, -4f));
        f.World.Step(2);
        Assert.True(Fixture.IsSeeThrough(house, f.Glass));

        house.Collapse();
        f.World.Step();
        Assert.True(Fixture.IsOwn(house));
        // Disk and camera have not moved, so these steps give the camera several chances to pick
        // the collapsed house again.
        f.World.Step(5);
        Assert.Null(f.Camera.SeeThroughHouse);
    }

    [Fact]
    public void Every_renderer_of_a_house_of_301_gets_its_own_list_back()
    {
        using var f = new Fixture();
        var house = f.House(new Vector3(0f, 0f, -4f), pieces: 301);
        f.World.Step(2);
        Assert.Equal(301, house.MeshRenderers.Count);
        Assert.True(Fixture.IsSeeThrough(house, f.Glass));

        f.Player.Transform.Position = new Vector3(15f, 0f, 0f);
        f.World.Step(2);
        Assert.True(Fixture.IsOwn(house));
    }
}

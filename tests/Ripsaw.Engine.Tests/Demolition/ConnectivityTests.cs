using System.Numerics;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Tests.Physics;

namespace Ripsaw.Engine.Tests.Demolition;

public class ConnectivityTests
{
    /// <summary>
    /// A house of 20 unit pieces: a wall 5 wide and 3 high (15) plus a tower of 5 standing on the wall's top-left
    /// piece; the two pieces at x = 4 of the top row are half size.
    /// </summary>
    private static (DemolitionConnectivity House, DemolitionBody[,] Wall, DemolitionBody[] Tower) House(PhysicsScene s)
    {
        var house = new SceneObject("House") { Layer = 8 };
        var wall = new DemolitionBody[5, 3];
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                var size = x == 4 && y == 2 ? 0.5f : 1f;
                wall[x, y] = s.Box($"W{x}{y}", new Vector3(x, y + size / 2f, 0), new Vector3(size), 8, parent: house.Transform)
                    .AddComponent<DemolitionBody>();
            }
        }
        var tower = new DemolitionBody[5];
        for (var k = 0; k < 5; k++)
        {
            tower[k] = s.Box($"T{k}", new Vector3(0, 3.5f + k, 0), Vector3.One, 8, parent: house.Transform)
                .AddComponent<DemolitionBody>();
        }
        new SceneObject("Not a piece", house.Transform);
        return (house.AddComponent<DemolitionConnectivity>(), wall, tower);
    }

    [Fact]
    public void Integrity_counts_the_pieces_still_connected_to_the_ground()
    {
        using var s = new PhysicsScene();
        var (house, wall, tower) = House(s);

        Assert.Equal(20, house.StartPieceCount);
        Assert.Equal(100f, house.Integrity);
        Assert.Equal(1f, house.LargestPieceSize);

        wall[4, 2].Activate();               // a loose piece leaves the cluster
        wall[3, 0].SceneObject.SetActive(false); // a hidden one too
        Assert.Equal(18, house.ClusterPieceCount);
        Assert.Equal(90f, house.Integrity);

        tower[1].Activate(); // the three pieces above it lose their support
        Assert.Equal(14, house.ClusterPieceCount);
        Assert.Equal(70f, house.Integrity);
        Assert.False(house.IsInCluster(tower[4]));
        Assert.True(house.IsInCluster(tower[0]));

        wall[0, 0].SceneObject.Destroy();
        wall[0, 1].Activate();
        s.Step();
        Assert.Equal(12, house.ClusterPieceCount); // the tower's base still rests on the wall beside it
        Assert.Equal(60f, house.Integrity);
    }

    [Fact]
    public void Collapse_by_size_breaks_off_exactly_the_pieces_not_larger_than_the_size()
    {
        using var s = new PhysicsScene();
        var (house, wall, _) = House(s);

        house.CollapseBySize(0.5f);
        Assert.True(wall[4, 2].IsActivated);
        Assert.Equal(19, house.ClusterPieceCount);

        house.CollapseSize = house.LargestPieceSize;
        house.CollapseBySize();
        Assert.Equal(0, house.ClusterPieceCount);
        Assert.Equal(0f, house.Integrity);
        Assert.All(house.Pieces, p => Assert.True(p.IsActivated));
    }

    [Theory]
    [InlineData(CollapseType.BySize)]
    [InlineData(CollapseType.ByArea)]
    [InlineData(CollapseType.Random)]
    public void A_gradual_collapse_breaks_its_start_share_at_once_and_the_rest_step_by_step(CollapseType type)
    {
        using var s = new PhysicsScene();
        var (house, wall, _) = House(s);
        house.Collapse = new CollapseSettings { Type = type, Start = 0.1f, End = 0.6f, Steps = 5, Duration = 0.5f };

        house.StartCollapse();
        Assert.True(house.IsCollapsing);
        Assert.Equal(2, house.Pieces.Count(p => p.IsActivated));
        if (type == CollapseType.BySize) Assert.True(wall[4, 2].IsActivated); // the smallest goes first

        s.Step(5); // 0.1 s: one step of five
        Assert.Equal(4, house.Pieces.Count(p => p.IsActivated));
        s.Step(25);
        Assert.False(house.IsCollapsing);
        Assert.Equal(12, house.Pieces.Count(p => p.IsActivated));
    }

    [Fact]
    public void Connections_come_from_the_layout_before_the_first_frame_not_from_where_loose_pieces_went()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var (house, wall, tower) = House(s);
        s.Step(); // the house starts
        wall[2, 0].Activate();
        s.Step(30); // the loose piece falls away; the pieces above it still rest on their neighbours

        Assert.Equal(20, house.StartPieceCount);
        Assert.Equal(19, house.ClusterPieceCount);
        Assert.True(house.IsInCluster(tower[4]));
    }
}

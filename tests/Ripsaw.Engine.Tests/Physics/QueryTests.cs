/*
 * Checks raycasts, linecasts and sphere casts: which collider they report, at what distance and
 * point, and how masks, trigger rules and range limit them. xUnit makes a new instance for each
 * test case, so the constructor builds a fresh row of three shapes and Dispose ends it. The later
 * tests change the world between queries, by switching off, moving, relayering or destroying
 * objects, and check whether the next query sees that at once or after a step. Two of them build a
 * larger scene of their own.
 */
using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>
/// Fixture along +X from the origin: a solid box on layer 8 at x = 5, a trigger box on layer 9 at x = 3 and a solid
/// sphere on layer 0 at x = 8; all of size 1.
/// </summary>
public sealed class QueryTests : IDisposable
{
    private readonly PhysicsScene _s = new();
    /// <summary>
    /// Kept because one test switches the wall off, moves it and destroys it.
    /// </summary>
    private readonly SceneObject _wall;

    public QueryTests()
    {
        _wall = _s.Box("Wall", new Vector3(5, 0, 0), Vector3.One, layer: 8);
        _s.Box("Grass", new Vector3(3, 0, 0), Vector3.One, layer: 9, trigger: true);
        _s.Sphere("Ball", new Vector3(8, 0, 0), 0.5f);
        _s.Step();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A hit is on the near face, half a unit before the centre: 2.5 for the grass, 4.5 for the
    /// wall, 7.5 for the ball. The limits 4.4 and 4.6 lie on either side of the wall's face, and no
    /// shape is on layer 5. A mask of -1 takes all layers.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, 100f, "Grass", 2.5f)]
    [InlineData(-1, QueryTriggerInteraction.Ignore, 100f, "Wall", 4.5f)]
    [InlineData(1 << 8 | 1 << 9, QueryTriggerInteraction.Collide, 100f, "Grass", 2.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.UseGlobal, 100f, "Ball", 7.5f)]
    [InlineData(1 << 8, QueryTriggerInteraction.UseGlobal, 4.4f, null, 0f)]
    [InlineData(1 << 8, QueryTriggerInteraction.UseGlobal, 4.6f, "Wall", 4.5f)]
    [InlineData(1 << 5, QueryTriggerInteraction.Collide, 100f, null, 0f)]
    public void Raycast_reports_the_nearest_hit_its_mask_and_trigger_rule_allow(int mask, QueryTriggerInteraction triggers,
        float maxDistance, string? expected, float distance)
    {
        // The direction has length 2 on purpose: the expected distances are in world units, so the
        // ray must normalise it, or the grass would come out at 1.25.
        var found = _s.Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var hit, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    [Fact]
    public void The_global_trigger_rule_applies_to_default_queries()
    {
        // With the world's rule off, a query that names no rule passes the grass and reaches the
        // wall.
        _s.Physics.QueriesHitTriggers = false;
        Assert.True(_s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first_and_only_as_many_as_fit()
    {
        var hits = new RaycastHit[8];
        // Starting at x = -1 adds one unit to each distance. Only the first n entries of the
        // buffer belong to the result.
        var n = _s.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, hits, 100f);
        Assert.Equal(new[] { "Grass", "Wall", "Ball" }, hits[..n].Select(h => h.SceneObject.Name));
        Assert.Equal(new[] { 3.5f, 5.5f, 8.5f }, hits[..n].Select(h => MathF.Round(h.Distance, 3)));

        // Three shapes lie on the ray but two fit, so the nearest two must be kept and the ball
        // dropped.
        var two = new RaycastHit[2];
        Assert.Equal(2, _s.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, two, 100f));
        Assert.Equal("Wall", two[1].SceneObject.Name);
        Assert.Equal(1, _s.Physics.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, two, 100f, 1 << 0));
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_passes_that_shape_and_reports_the_next()
    {
        Assert.True(_s.Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Ball", hit.SceneObject.Name);
        var hits = new RaycastHit[8];
        // At x = 5.2 the origin is still inside the wall, which ends at 5.5, so only the ball is
        // left.
        Assert.Equal(1, _s.Physics.RaycastAll(new Vector3(5.2f, 0, 0), Vector3.UnitX, hits));
        // Both ends lie inside the wall, so the line crosses no face from outside.
        Assert.False(_s.Physics.Linecast(new Vector3(5, 0, 0), new Vector3(5.4f, 0.2f, 0)));
    }

    [Fact]
    public void Linecast_hits_only_between_its_two_points()
    {
        // The line runs towards -X, so it meets the wall's far face at 5.5; the mask keeps the
        // ball out.
        Assert.True(_s.Physics.Linecast(new Vector3(10, 0, 0), new Vector3(0, 0, 0), out var hit, 1 << 8));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.Equal(new Vector3(5.5f, 0, 0), hit.Point);
        // The ball's near side is at 7.5: a line to 7.4 stops short of it and one to 7.6 reaches
        // it.
        Assert.False(_s.Physics.Linecast(new Vector3(6, 0, 0), new Vector3(7.4f, 0, 0)));
        Assert.True(_s.Physics.Linecast(new Vector3(6, 0, 0), new Vector3(7.6f, 0, 0)));
    }

    /// <summary>
    /// The distances follow from Pythagoras. The wall's edge is 0.5 below the path, so radius 0.6
    /// touches sqrt(0.36 - 0.25) = 0.3317 before x = 4.5, at 4.1683. The ball's centre is 1 below,
    /// so a sum of radii of 1.1 touches sqrt(1.21 - 1) = 0.4583 before x = 8, at 7.5417. Radius 0.4
    /// stays above the wall, and 0.45 + 0.5 = 0.95 does not reach the ball.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1 << 8, null, 0f)]
    [InlineData(0.6f, 1 << 8, "Wall", 4.1683f)] // touches the wall's top edge at (4.5, 0.5)
    [InlineData(0.45f, 1 << 0, null, 0f)]
    [InlineData(0.6f, 1 << 0, "Ball", 7.5417f)] // centres 1.1 apart
    public void SphereCast_touches_what_a_ray_beside_it_would_miss(float radius, int mask, string? expected, float distance)
    {
        // The path runs one unit above the fixture's axis: a ray there misses everything.
        var origin = new Vector3(0, 1f, 0);
        Assert.False(_s.Physics.Raycast(origin, Vector3.UnitX, 100f, mask));

        var touched = _s.Physics.SphereCast(origin, radius, Vector3.UnitX, out var hit, 100f, mask);

        Assert.Equal(expected is not null, touched);
        if (expected is null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 2);
    }

    [Fact]
    public void SphereCast_reports_the_touching_point_on_the_shape()
    {
        Assert.True(_s.Physics.SphereCast(new Vector3(0, 1f, 0), 0.6f, Vector3.UnitX, out var hit, 100f, 1 << 8));
        // The point is the wall's edge, not the centre of the sphere, which is then at about
        // (4.17, 1).
        Assert.True(Vector3.Distance(new Vector3(4.5f, 0.5f, 0), hit.Point) < 0.02f, $"point {hit.Point}");
    }

    [Fact]
    public void SphereCast_ignores_what_it_starts_in_and_what_lies_beyond_its_distance()
    {
        Assert.False(_s.Physics.SphereCast(new Vector3(5, 0, 0), 0.3f, Vector3.UnitY, 3f, 1 << 8));
        // The sphere's front leads its centre by 0.3, so it touches the face at 4.5 after 4.2
        // units: 4.1 is too short and 4.3 is enough.
        Assert.False(_s.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, 4.1f, 1 << 8));
        Assert.True(_s.Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, 4.3f, 1 << 8));
    }

    [Fact]
    public void A_switched_off_wall_is_passed_through_and_comes_back_where_it_was_moved_meanwhile()
    {
        // Leaves out the grass on layer 9, which stands in front of the wall.
        const int solids = 1 << 8 | 1 << 0;
        string? FirstHit(out float distance)
        {
            var found = _s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, solids);
            distance = hit.Distance;
            return found ? hit.SceneObject.Name : null;
        }

        _wall.SetActive(false);
        _s.Step();
        Assert.Equal("Ball", FirstHit(out _));
        // A switched-off collider is counted as parked until it is switched on again or destroyed.
        Assert.Equal(1, _s.Physics.ParkedCount);

        // Moved and resized while parked. The new near face is at 6.5 - 1 = 5.5, and the step
        // below must not bring the wall back.
        _wall.Transform.Position = new Vector3(6.5f, 0, 0);
        _wall.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1, 1);
        _s.Step();
        Assert.Equal("Ball", FirstHit(out _));

        _wall.SetActive(true);
        // No step comes between switching on and the query, so the wall must return at once with
        // its new place and size.
        Assert.Equal("Wall", FirstHit(out var distance));
        Assert.Equal(5.5f, distance, 3);
        Assert.Equal(0, _s.Physics.ParkedCount);

        // Destroying an object that is already parked must clear its parked entry too.
        _wall.SetActive(false);
        _wall.Destroy();
        _s.Step();
        Assert.Equal("Ball", FirstHit(out _));
        Assert.Equal(0, _s.Physics.ParkedCount);
    }

    [Fact]
    public void Among_thousands_of_static_colliders_a_moved_one_is_where_it_went_after_the_next_step()
    {
        using var s = new PhysicsScene();
        var row = new SceneObject("Row");
        for (var i = 0; i < 3000; i++) s.Box("Post " + i, new Vector3(i * 2f, 0, 50f), Vector3.One, parent: row.Transform);
        var loose = s.Box("Loose", new Vector3(0, 0, 100f), Vector3.One);
        s.Step();

        // Children keep their order of creation, so this is the last post, taken from x = 5998.
        var post = row.Transform.GetChild(2999).SceneObject;
        post.Transform.Position = new Vector3(0, 0, 20f);
        loose.Transform.Position = new Vector3(0, 0, 10f);
        s.Step();
        // The ray meets the loose box at 9.5 first; the second ray starts at 15, past that box,
        // and finds the post at 19.5.
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, -5f), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Loose", hit.SceneObject.Name);
        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 15f), Vector3.UnitZ, out hit, 100f));
        Assert.Equal("Post 2999", hit.SceneObject.Name);

        // Moving the parent moves every child's shape.
        row.Transform.Position = new Vector3(0, 0, -30f);
        s.Step();
        // The posts go from z = 50 to 20, so Post 1 is now under (2, 20).
        Assert.True(s.Physics.Raycast(new Vector3(2f, 5f, 20f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Post 1", hit.SceneObject.Name);
    }

    [Fact]
    public void A_ray_down_onto_a_sparse_layer_sees_what_joins_leaves_and_moves_on_it()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var scenery = new SceneObject("Scenery");
        // Eight towers to a row, three units apart, each standing on the ground with its top at
        // 10. Tower 9 is at x = 9 % 8 * 3 = 3 and z = 9 / 8 * 3 = 3.
        for (var i = 0; i < 40; i++) s.Box("Tower " + i, new Vector3(i % 8 * 3f, 5f, i / 8 * 3f), new Vector3(1, 10, 1), 8, parent: scenery.Transform);
        var crate = s.Box("Crate", new Vector3(30f, 0.5f, 0f), Vector3.One, layer: 3);
        var cart = s.Box("Cart", new Vector3(40f, 1f, 0f), new Vector3(1, 2, 1), layer: 3);
        PhysicsScene.Kinematic(cart);
        s.Step();
        const int ground = 1 << 3;
        string? Down(float x, float z, out float y)
        {
            // Starts above the towers at y = 20 and ends at -10, below the ground's surface. Only
            // layer 3 is asked for; y means something only when a name is returned.
            var found = s.Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out var hit, 30f, ground);
            y = hit.Point.Y;
            return found ? hit.SceneObject.Name : null;
        }

        // Under a tower the ground is found through it; the crate and the cart stand on the layer.
        Assert.Equal("Ground", Down(3f, 3f, out var y));
        Assert.Equal(0f, y, 4);
        Assert.Equal("Crate", Down(30f, 0f, out y));
        Assert.Equal(1f, y, 4);
        Assert.Equal("Cart", Down(40f, 0f, out y));
        Assert.Equal(2f, y, 4);

        // A tower put on the layer is seen on its top, and passed again once it leaves it.
        var tower = scenery.Transform.GetChild(9).SceneObject;
        // No step follows: a query must see a layer change at once, in both directions.
        tower.Layer = 3;
        Assert.Equal("Tower 9", Down(3f, 3f, out y));
        Assert.Equal(10f, y, 4);
        tower.Layer = 8;
        Assert.Equal("Ground", Down(3f, 3f, out _));

        // The cart's body carries its shape; a switched-off crate and a destroyed one are passed.
        cart.Transform.Position = new Vector3(50f, 1f, 0f);
        // A moved transform is taken over by the step, unlike the layer and active changes, which
        // are queried straight away.
        s.Step();
        Assert.Equal("Ground", Down(40f, 0f, out _));
        Assert.Equal("Cart", Down(50f, 0f, out _));
        crate.SetActive(false);
        Assert.Equal("Ground", Down(30f, 0f, out _));
        crate.SetActive(true);
        Assert.Equal("Crate", Down(30f, 0f, out _));
        crate.Destroy();
        s.Step();
        Assert.Equal("Ground", Down(30f, 0f, out _));

        // A rebuilt world files its shapes again.
        s.Physics.Rebuild();
        Assert.Equal("Cart", Down(50f, 0f, out _));
        // The rebuilt world must also go on following layer changes.
        tower.Layer = 3;
        Assert.Equal("Tower 9", Down(3f, 3f, out _));
    }
}

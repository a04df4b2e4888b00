/*
 * Checks how a disk answers solid contacts, depending on the other collider's layer, wood, the
 * contact's height and impulse, and the distance to the player: with heat, sparks, push-backs or
 * wood chips. A test places a wall, steps once, and feeds a made-up contact through Touch on every
 * physics step until Feed.EachStep is cleared or replaced. Where sparks are examined,
 * RecordEffects swaps in templates that log each showing; a record keeps the position and parent
 * of that moment, while its Object stays live and shows later whether it went back to the pool.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Contacts;

public class SolidContactTests
{
    /// <summary>Heat per second slow enough that a second of contact stays well below full heat.</summary>
    private const float SlowHeat = 0.02f;

    /// <summary>
    /// Lies on the disk's +X side, so a push-back moves the disk towards -X.
    /// </summary>
    private static readonly Vector3 SawHeightContact = new(0.6f, Disk.AxisBaseHeight, 0f);
    private static readonly Vector3 StrongImpulse = new(0f, 2f, 0f);

    private static void Touch(DiskWorld w, Disk disk, Collider other, Vector3 point, Vector3 impulse, int points = 1)
    {
        var contact = new Vector3[points];
        // The points lie 0.01 apart along Z, so a spark's position tells which point it came from.
        for (var i = 0; i < points; i++) contact[i] = point + new Vector3(0f, 0f, 0.01f * i);
        w.Feed.EachStep = () => ContactFeed.Solid(disk, DiskWorld.SolidCollider(disk), other, contact, impulse);
    }

    [Fact]
    public void Grinding_scenery_the_stage_cannot_cut_throws_spaced_sparks_and_pushes_one_size_back_whenever_free()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.RecordEffects(disk);
        var wall = w.Wall(GameLayers.Border, new Vector3(0.8f, 0.6f, 0f));
        w.Step();

        Touch(w, disk, wall, SawHeightContact, Vector3.Zero);
        w.StepSeconds(1f);
        w.Feed.EachStep = null;
        // Long enough for the second push, begun about half a second into the contact, to finish.
        w.StepSeconds(0.6f);

        var sparks = w.SpawnsOf("Sparks");
        // The fed point stays put while the disk moves, so sparks exactly on it come from
        // grinding, and the others from pushes.
        var single = sparks.Where(s => s.Position == SawHeightContact).Select(s => s.Time).ToList();
        Assert.InRange(single.Count, 23, 26);
        for (var i = 1; i < single.Count; i++) Assert.True(single[i] - single[i - 1] > Disk.SparksSpacing);
        // A push throws six sparks, so twelve others mean two pushes, and two pushes of size 1 end
        // at x = -2.
        var pushes = (sparks.Count - single.Count) / 6;
        Assert.Equal(2, pushes);
        Assert.Equal(-2f, disk.Transform.Position.X, 3);
    }

    [Fact]
    public void Far_from_the_player_a_solid_contact_only_heats()
    {
        using var w = new DiskWorld();
        var player = w.SpawnDisk(new Vector3(-30f, 0f, 0f), player: true);
        var disk = w.SpawnDisk(Vector3.Zero);
        disk.CollisionHeat = SlowHeat;
        // The disk is 30 units from the player, well beyond the far distance of 10 given here.
        w.FarTest(player.Transform, farDistance: 10f);
        w.RecordEffects(disk);
        var wall = w.Wall(GameLayers.Border, new Vector3(0.8f, 0.6f, 0f));
        w.Step();

        Touch(w, disk, wall, SawHeightContact, Vector3.Zero);
        w.StepSeconds(1f);

        Assert.Empty(w.Spawns);
        Assert.False(disk.IsMovementBlocked);
        // One second at 0.02 per second gives 0.02, so the far disk heats at the full rate.
        Assert.Equal(disk.CollisionHeat * 1f, disk.GetHeat(), 0.003f);
    }

    [Theory]
    [InlineData(GameLayers.Grass, false)]
    [InlineData(GameLayers.SmallProps, true)]
    [InlineData(GameLayers.Trees, true)]
    public void Only_contacts_with_grass_leave_the_disk_cooling(int layer, bool heats)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        disk.CollisionHeat = SlowHeat;
        w.RecordEffects(disk);
        var wall = w.Wall(layer, new Vector3(0.8f, 0.6f, 0f));
        w.Step();
        // Heat is put in first so that cooling can show. The contact adds only about 0.02 in the
        // second, so a reading above 0.21 means the starting heat was kept.
        disk.AddHeatTest();

        Touch(w, disk, wall, SawHeightContact, StrongImpulse);
        w.StepSeconds(1f);

        if (heats) Assert.True(disk.GetHeat() > 0.21f);
        else
        {
            Assert.True(disk.GetHeat() < 0.05f);
            Assert.Empty(w.Spawns);
            Assert.False(disk.IsMovementBlocked);
        }
    }

    [Fact]
    public void Strong_wood_contacts_at_saw_height_hang_the_chips_at_the_cut_until_a_real_time_hold_runs_out()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(new Vector3(2f, 0f, 3f));
        var chips = disk.WoodParticle;
        var trunk = w.Wall(GameLayers.SmallProps, new Vector3(2.8f, 0.6f, 3f), wood: true);
        w.Step();
        Assert.False(chips.ActiveSelf);

        Touch(w, disk, trunk, new Vector3(2.6f, Disk.AxisBaseHeight, 3f), StrongImpulse);
        w.StepSeconds(0.3f);

        Assert.True(chips.ActiveSelf);
        // The chips sit 1.2 out from the disk's centre towards the contact, at x = 3.2, and not at
        // the contact's own x of 2.6.
        var expected = new Vector3(2f + 1.2f, 0.69f, 3f);
        Assert.True(Vector3.Distance(expected, chips.Transform.Position) < 1e-4f, $"chips at {chips.Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, chips.Transform.Forward) < 1e-4f);

        w.Feed.EachStep = null;
        // Game time slows to a quarter while the hold keeps real time: the chips outlast six
        // frames and are gone by the ninth. A hold in game time would take four times as many
        // frames.
        w.Runtime.Time.Scale = 0.25f;
        w.Step(6);
        Assert.True(chips.ActiveSelf);
        w.Step(3);
        Assert.False(chips.ActiveSelf);
    }

    /// <summary>
    /// Each row fails one condition only: the first is at saw height but weak, the second is strong
    /// but 0.4 too high.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0.4f)]
    public void Weak_or_off_height_wood_contacts_throw_wood_sparks_but_no_chips(float impulse, float heightOffset)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.RecordEffects(disk);
        var trunk = w.Wall(GameLayers.SmallProps, new Vector3(0.8f, 0.6f, 0f), wood: true);
        w.Step();

        Touch(w, disk, trunk, SawHeightContact + new Vector3(0f, heightOffset, 0f), new Vector3(0f, impulse, 0f));
        w.StepSeconds(0.2f);

        Assert.False(disk.WoodParticle.ActiveSelf);
        // Wood sparks come faster than the grinding sparks on other scenery: ten in 0.2 s, against
        // some 25 in a whole second.
        Assert.Equal(10, w.SpawnsOf("Wood Sparks").Count);
        Assert.Empty(w.SpawnsOf("Sparks"));
    }

    /// <summary>
    /// The rows of 6 and 5 points stand on either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(8, 5)]
    [InlineData(6, 5)]
    [InlineData(5, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 1)]
    public void A_wood_contact_of_six_points_or_more_throws_wood_sparks_at_five_of_them_otherwise_at_the_first(
        int points, int expected)
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.RecordEffects(disk);
        var trunk = w.Wall(GameLayers.SmallProps, new Vector3(0.8f, 0.6f, 0f), wood: true);
        w.Step();

        Touch(w, disk, trunk, SawHeightContact, StrongImpulse, points);
        w.Step();
        // The contact lasts a single step, so the count belongs to one contact.
        w.Feed.EachStep = null;

        var sparks = w.SpawnsOf("Wood Sparks");
        Assert.Equal(expected, sparks.Count);
        for (var i = 0; i < sparks.Count; i++)
        {
            // The sparks take the first points in order, so with five the last lies at 0.04 along
            // Z.
            Assert.Equal(SawHeightContact + new Vector3(0f, 0f, 0.01f * i), sparks[i].Position);
            Assert.Same(disk.Transform, sparks[i].Parent);
            Assert.Equal(Quaternion.Identity, sparks[i].Object.Transform.Rotation);
        }
        w.StepSeconds(1.9f);
        Assert.All(sparks, s => Assert.True(s.Object.ActiveSelf));
        w.StepSeconds(0.2f);
        Assert.All(sparks, s => Assert.False(s.Object.ActiveSelf));
        // Nothing else has used the pool, so its free objects are exactly these sparks.
        Assert.Equal(expected, w.Runtime.Pool.FreeCount);
    }

    [Fact]
    public void Wood_sparks_taken_again_from_the_pool_show_under_the_disk_at_the_new_contact()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.RecordEffects(disk);
        var trunk = w.Wall(GameLayers.SmallProps, new Vector3(0.8f, 0.6f, 0f), wood: true);
        w.Step();
        Touch(w, disk, trunk, SawHeightContact, StrongImpulse);
        w.Step();
        w.Feed.EachStep = null;
        var first = Assert.Single(w.SpawnsOf("Wood Sparks"));
        // Outlasts the two seconds a spark is shown, so the object is free to be taken again.
        w.StepSeconds(2.1f);
        Assert.False(first.Object.ActiveSelf);

        // The disk has moved meanwhile: the sparks must follow it from the new contact, not stay where they were.
        disk.Transform.Position = new Vector3(0f, 0f, 2f);
        var point = SawHeightContact + new Vector3(0f, 0f, 2f);
        Touch(w, disk, trunk, point, StrongImpulse);
        w.Step();
        w.Feed.EachStep = null;

        var again = w.SpawnsOf("Wood Sparks")[^1];
        Assert.Same(first.Object, again.Object);
        Assert.True(again.Object.ActiveSelf);
        Assert.Same(disk.Transform, again.Parent);
        // The recorder reads parent and position when the object is enabled, so a reused spark
        // must be attached and placed before it is shown.
        Assert.Equal(point, again.Position);
        Assert.Equal(0, w.Runtime.Pool.FreeCount);
        disk.Transform.Position += new Vector3(1f, 0f, 0f);
        Assert.Equal(point + new Vector3(1f, 0f, 0f), again.Object.Transform.Position);
    }

    [Fact]
    public void Sparks_from_the_pool_go_back_to_it_after_two_seconds()
    {
        using var w = new DiskWorld();
        var disk = w.SpawnDisk(Vector3.Zero);
        w.RecordEffects(disk);
        var wall = w.Wall(GameLayers.Border, new Vector3(0.8f, 0.6f, 0f));
        w.Step();

        Touch(w, disk, wall, SawHeightContact, Vector3.Zero);
        w.Step();
        w.Feed.EachStep = null;
        var sparks = w.SpawnsOf("Sparks");
        // One grinding spark at the contact and six from the push it starts.
        Assert.Equal(7, sparks.Count);

        w.StepSeconds(1.9f);
        Assert.All(sparks, s => Assert.True(s.Object.ActiveSelf));
        w.StepSeconds(0.2f);
        Assert.All(sparks, s => Assert.False(s.Object.ActiveSelf));
        Assert.Equal(7, w.Runtime.Pool.FreeCount);
    }
}

/*
 * Checks what two disks do when one's saw body is reported to the other: a bigger disk eats a
 * smaller one after a delay, while equal ones push apart. The disks stand ten units apart, so the
 * overlaps come from Overlap, which sets the callback that DiskWorld's feed runs on every physics
 * step. A test spawns its disks, steps once before the first contact, feeds the pairs and then
 * checks state against elapsed game time. The feed holds one callback, so a new Overlap call
 * replaces the last.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Testing;

namespace Ripsaw.Game.Tests.Contacts;

public class EatAndPushTests
{
    /// <summary>Feeds both disks the overlap with each other's saw body on every step while both can still touch.</summary>
    private static void Overlap(DiskWorld w, params (Disk Self, Disk Other)[] pairs)
    {
        w.Feed.EachStep = () =>
        {
            foreach (var (self, other) in pairs)
            {
                var saw = DiskWorld.SawBody(other);
                // A pair works one way: other's saw is reported to self, so mutual contact needs
                // both orders. The colliders are looked up anew on each step, and a pair goes
                // quiet once either is disabled.
                if (saw.Enabled && DiskWorld.SawBody(self).Enabled) ContactFeed.Trigger(self, saw);
            }
        };
    }

    [Fact]
    public void A_bigger_disk_eats_a_smaller_one_a_fifth_of_a_second_after_they_touch()
    {
        using var w = new DiskWorld();
        var small = w.SpawnDisk(new Vector3(0f, 0f, 0f), size: 2f);
        var big = w.SpawnDisk(new Vector3(10f, 0f, 0f), size: 3f);
        w.RecordEffects(small);
        var kills = new List<string>();
        big.OnKill += () => kills.Add("eater");
        small.OnKill += () => kills.Add("victim");
        w.Step();

        Overlap(w, (small, big), (big, small));
        w.Step();
        var touchedAt = w.Now;
        Assert.True(small.IsBeingEaten());
        Assert.False(big.IsBeingEaten());
        // OnKill fires on both disks as soon as they touch, eater first, whereas Kills goes up
        // only when the victim dies.
        Assert.Equal(new[] { "eater", "victim" }, kills);
        Assert.False(small.IsMovementBlocked);

        w.StepSeconds(0.16f);
        Assert.True(small.IsAlive);
        Assert.Equal(0, big.Kills);
        // 0.16 + 0.06 = 0.22 s, just past the fifth of a second.
        w.StepSeconds(0.06f);
        Assert.False(small.IsAlive);
        Assert.InRange(w.Now - touchedAt, 0.2f, 0.24f);
        Assert.Equal(1, big.Kills);
        Assert.Equal(0, small.Kills);
        Assert.Equal(2, kills.Count);
        Assert.Empty(w.Spawns);
    }

    [Fact]
    public void A_victim_already_being_eaten_is_left_to_its_first_eater()
    {
        using var w = new DiskWorld();
        var victim = w.SpawnDisk(new Vector3(0f, 0f, 0f), size: 2f);
        var first = w.SpawnDisk(new Vector3(10f, 0f, 0f), size: 3f);
        var second = w.SpawnDisk(new Vector3(-10f, 0f, 0f), size: 3f);
        var secondKills = 0;
        second.OnKill += () => secondKills++;
        w.Step();

        Overlap(w, (first, victim));
        w.Step();
        // The first pair is listed again because it would otherwise stop touching.
        Overlap(w, (first, victim), (second, victim));
        w.StepSeconds(0.5f);

        Assert.False(victim.IsAlive);
        Assert.Equal(1, first.Kills);
        Assert.Equal(0, second.Kills);
        Assert.Equal(0, secondKills);
        Assert.False(second.IsMovementBlocked);
    }

    [Fact]
    public void A_disk_being_eaten_can_still_eat_a_smaller_one_which_dies_after_its_eater()
    {
        using var w = new DiskWorld();
        var small = w.SpawnDisk(new Vector3(0f, 0f, 0f), size: 2f);
        var middle = w.SpawnDisk(new Vector3(10f, 0f, 0f), size: 3f);
        var big = w.SpawnDisk(new Vector3(-10f, 0f, 0f), size: 4f);
        w.Step();

        Overlap(w, (big, middle));
        Assert.True(w.Test.StepUntil(middle.IsBeingEaten, 10));
        // The middle disk catches the small one at least a step after it was caught itself, so its
        // own delay runs out after its death.
        Overlap(w, (big, middle), (middle, small));
        Assert.True(w.Test.StepUntil(small.IsBeingEaten, 10));

        Assert.True(w.Test.StepUntil(() => !middle.IsAlive, 30));
        Assert.True(small.IsAlive);
        w.StepSeconds(0.1f);
        Assert.False(small.IsAlive);
        Assert.Equal(1, middle.Kills);
        Assert.Equal(1, big.Kills);
    }

    [Fact]
    public void Equal_disks_push_themselves_one_size_apart_and_are_not_pushed_again_while_pushed()
    {
        using var w = new DiskWorld();
        var left = w.SpawnDisk(new Vector3(0f, 0f, 0f), size: 2f);
        var right = w.SpawnDisk(new Vector3(10f, 0f, 0f), size: 2f);
        w.RecordEffects(left);
        w.RecordEffects(right);
        w.Step();

        Overlap(w, (left, right), (right, left));
        w.Step();
        Assert.True(left.IsMovementBlocked);
        Assert.True(right.IsMovementBlocked);
        Assert.False(left.IsBeingEaten() || right.IsBeingEaten());
        var sparks = w.SpawnsOf("Sparks");
        // Six sparks for each disk's push, one group around each starting centre.
        Assert.Equal(12, sparks.Count);
        Assert.Equal(6, sparks.Count(s => Vector3.Distance(s.Position, new Vector3(10f, 0f, 0f)) <= 0.35f));
        Assert.Equal(6, sparks.Count(s => Vector3.Distance(s.Position, Vector3.Zero) <= 0.35f));

        w.StepSeconds(0.44f);
        Assert.Equal(12, w.SpawnsOf("Sparks").Count);
        // Contact has to end before the push does, or the next step would start another one.
        w.Feed.EachStep = null;
        w.StepSeconds(0.1f);

        Assert.False(left.IsMovementBlocked);
        // Each moves its size of 2 away from the other: 0 - 2 = -2 and 10 + 2 = 12.
        Assert.Equal(-2f, left.Transform.Position.X, 3);
        Assert.Equal(12f, right.Transform.Position.X, 3);
        Assert.Equal(0, left.Kills + right.Kills);

        Overlap(w, (left, right));
        w.Step();
        // Only left is fed this time, so six sparks join the twelve.
        Assert.Equal(18, w.SpawnsOf("Sparks").Count);
    }

    [Fact]
    public void A_push_tween_runs_half_a_second_with_a_fast_start()
    {
        using var w = new DiskWorld();
        var left = w.SpawnDisk(new Vector3(0f, 0f, 0f), size: 2f);
        var right = w.SpawnDisk(new Vector3(0f, 0f, 10f), size: 2f);
        w.Step();

        Overlap(w, (left, right));
        w.Step();
        w.Feed.EachStep = null;
        w.StepSeconds(0.1f);
        var early = -left.Transform.Position.Z;
        w.StepSeconds(0.3f);
        Assert.True(left.IsMovementBlocked);
        w.StepSeconds(0.12f);

        // At an even pace the disk would cover about 2 * 0.1 / 0.5 = 0.4 by then, so this range
        // demands the fast start.
        Assert.InRange(early, 0.9f, 1.5f);
        Assert.False(left.IsMovementBlocked);
        Assert.Equal(-2f, left.Transform.Position.Z, 3);
    }
}

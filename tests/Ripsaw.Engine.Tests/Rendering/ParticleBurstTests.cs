/*
 * Checks that a particle burst keeps what it emits up to a fixed capacity, and that showing it
 * again costs no memory. Particles are read back through Alive and AliveCount straight after
 * emitting, with no frame in between to move or age them.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Rendering;

public class ParticleBurstTests
{
    [Theory]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 16, 1 }, 17)]
    [InlineData(new[] { 5, 40, 90 }, 135)]
    [InlineData(new[] { 300, 300 }, ParticleBurst.Capacity)]
    public void Bursts_keep_every_particle_they_emit_up_to_the_capacity(int[] emits, int expected)
    {
        using var t = new TestRuntime();
        // A lifetime of 10 s rules out expiry, so only the capacity can limit the count.
        var burst = new SceneObject("burst").AddComponent<ParticleBurst>(b => b.Lifetime = 10f);
        t.Step();
        var at = new Vector3(1f, 2f, 3f);
        foreach (var count in emits) burst.Emit(count, at);

        Assert.Equal(expected, burst.AliveCount);
        foreach (var p in burst.Alive)
        {
            Assert.Equal(at, p.Position);
            Assert.True(p.Life > 0f);
        }
    }

    [Fact]
    public void A_burst_shown_again_emits_without_allocating()
    {
        using var t = new TestRuntime();
        var burst = new SceneObject("burst").AddComponent<ParticleBurst>(b => b.PlayOnEnable = true);
        t.Step();
        // One full round of hiding and showing comes first, so that one-time allocations fall
        // outside the measured call.
        burst.SceneObject.SetActive(false);
        burst.SceneObject.SetActive(true);
        burst.SceneObject.SetActive(false);

        var before = GC.GetAllocatedBytesForCurrentThread();
        burst.SceneObject.SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly one burst may be alive: particles from the earlier showings must not add up.
        Assert.Equal(burst.BurstCount, burst.AliveCount);
        Assert.Equal(0, allocated);
    }
}

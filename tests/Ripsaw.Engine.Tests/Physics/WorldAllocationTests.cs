using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Tests.Physics;

/// <summary>
/// A world made anew (at start-up or at a scene load) has room for what a collapse does to Jitter2's lists and sets:
/// contacts piling up on the ground and on each other, islands merging and splitting, bodies leaving the world.
/// </summary>
/// <remarks>
/// Alone: a class being loaded or a method compiled for another test at the same moment can show up in this
/// thread's count.
/// </remarks>
[Collection(AloneCollection.Name)]
public class WorldAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collapse_steps_without_allocating(bool rebuilt)
    {
        // As the game starts: what is made once a process (compiled code, cached comparisons) is made by the
        // warm-up's thread; what is made once a thread is the world's to make.
        PhysicsWarmUp.Start().Join();
        // A first collapse, not counted, meets every path a collapse takes in this process once: the first time a
        // rarely taken path runs, the runtime may make what it needs for it, on whichever thread gets there first.
        Collapse(rebuilt, countAllocations: false);
        // Now and then the runtime charges a thread for a whole block of the heap at some step (tens of kilobytes at
        // once, whatever runs), which no object of ours explains: a collapse that allocates counts on every try.
        var counts = new List<long>();
        for (var attempt = 0; attempt < 3 && (counts.Count == 0 || counts[^1] != 0); attempt++)
        {
            var (most, allocated) = Collapse(rebuilt, countAllocations: true);
            Assert.True(most > 48, $"only {most} contacts");
            counts.Add(allocated);
        }
        Assert.True(counts[^1] == 0, $"bytes allocated in the physics world, each try: {string.Join(", ", counts)}");
    }

    private static (int MostContacts, long Allocated) Collapse(bool rebuilt, bool countAllocations)
    {
        using var s = new PhysicsScene();
        s.Ground();
        if (rebuilt) s.Physics.Rebuild();
        s.Physics.ReserveSpareBodies(96);
        var boxes = new List<SceneObject>();
        // Six leaning columns that topple and spread over the ground, as a house's pieces do: more contacts on the
        // ground than a body is made with room for, and piles that join and part.
        for (var i = 0; i < 48; i++)
        {
            var column = i / 8;
            var position = new Vector3(column % 3 * 2.5f + i % 8 * 0.1f, 0.26f + i % 8 * 0.52f, column / 3 * 2.5f);
            var box = s.Box("Box " + i, position, new Vector3(0.5f), 8);
            PhysicsScene.Dynamic(box);
            boxes.Add(box);
        }
        s.Step(2);

        var profiler = s.Runtime.Profiler;
        profiler.Reserve(256);
        profiler.Recording = true;
        profiler.CountAllocations = countAllocations;
        var most = 0;
        for (var step = 0; step < 240; step++)
        {
            // Pieces that go while the rest still tumble hand their bodies back and leave the tree.
            if (step == 150)
            {
                for (var i = 0; i < boxes.Count; i += 3) boxes[i].Destroy();
            }
            s.Step();
            most = Math.Max(most, s.Physics.JitterCounts.Contacts);
        }
        profiler.Recording = false;
        return (most, profiler.AllocatedBytes("physics world"));
    }
}

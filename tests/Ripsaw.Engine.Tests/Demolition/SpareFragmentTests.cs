using System.Numerics;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Tests.Physics;

namespace Ripsaw.Engine.Tests.Demolition;

/// <summary>
/// Spare fragments go into the world on their own shapes, with the ids new fragments would take (contacts and the
/// solver are ordered by them), and then fall as new ones would. Alone: the ids come from one counter for the process.
/// </summary>
[Collection(AloneCollection.Name)]
public class SpareFragmentTests
{
    public enum Spares
    {
        /// <summary>The first saw's, faded in this world.</summary>
        Faded,

        /// <summary>The first saw's, faded before the world was rebuilt.</summary>
        FadedBeforeRebuild,

        /// <summary>Made ahead, as a town does while it loads, and never used.</summary>
        MadeAhead,
    }

    // A spare of an older world renews its id when it is taken and takes another going in, one more than a new
    // fragment uses: the ids keep their order, and the ones after them are those the game has always handed out.
    [Theory]
    [InlineData(Spares.Faded, true)]
    [InlineData(Spares.FadedBeforeRebuild, false)]
    [InlineData(Spares.MadeAhead, true)]
    public void A_saw_broken_into_spare_fragments_makes_no_shape_and_goes_on_as_with_new_ones(Spares spares, bool newIds)
    {
        var reused = SecondSaw(spares, reuse: true);
        var made = SecondSaw(spares, reuse: false);

        Assert.All(reused.SameShape, Assert.True);
        Assert.All(made.SameShape, Assert.False);
        Assert.Equal(newIds, made.IdOffsets.SequenceEqual(reused.IdOffsets));
        Assert.Equal(newIds, made.NextIdOffset == reused.NextIdOffset);
        Assert.Equal(reused.IdOffsets.Order(), reused.IdOffsets);
        Assert.Equal(made.Positions, reused.Positions);
        Assert.Equal(made.Turns, reused.Turns);
    }

    private sealed record Outcome(bool[] SameShape, ulong[] IdOffsets, ulong NextIdOffset, Vector3[] Positions, Quaternion[] Turns);

    /// <summary>
    /// A second saw broken where the first one's fragments have faded, into the spares at hand (or, without
    /// <paramref name="reuse"/>, into new fragments, the spares dropped): each fragment's shape and its id counted
    /// from just before the break (and the spares made ahead), the id taken next, and where the fragments are after
    /// a second of falling.
    /// </summary>
    private static Outcome SecondSaw(Spares spares, bool reuse)
    {
        using var s = new PhysicsScene();
        s.Ground();
        DemolitionBodyTests.Saw(new Vector3(0, 1f, 0)).Demolish();
        s.Step(80);
        if (spares == Spares.FadedBeforeRebuild) s.Physics.Rebuild();
        if (!reuse || spares == Spares.MadeAhead)
        {
            while (s.Physics.Demolition.SpareFragment() is not null)
            {
            }
        }
        // Counted from before the spares are made ahead: making them uses up no id.
        var before = Jitter2.World.RequestId();
        if (reuse && spares == Spares.MadeAhead) s.Physics.Demolition.MakeSpareFragments(6);
        var spareShapes = new Dictionary<BoxCollider, ColliderShape>();
        foreach (var o in s.Runtime.Objects)
        {
            if (o.GetComponent<BoxCollider>() is { SpareShape: { } spare } box) spareShapes[box] = spare;
        }
        var second = DemolitionBodyTests.Saw(new Vector3(0.3f, 1.4f, -0.2f), 1.5f);
        IReadOnlyList<SceneObject> fragments = [];
        second.Demolished += (_, list) => fragments = list.ToArray();
        second.Demolish();
        var next = Jitter2.World.RequestId() - before;
        Assert.Equal(6, fragments.Count);
        var boxes = fragments.Select(f => f.GetComponent<BoxCollider>()!).ToArray();
        var sameShape = boxes.Select(b => spareShapes.TryGetValue(b, out var spare) && ReferenceEquals(b.Shape, spare)).ToArray();
        var ids = boxes.Select(b => b.Shape!.ShapeId - before).ToArray();
        s.Step(50);
        return new Outcome(sameShape, ids, next, fragments.Select(f => f.Transform.Position).ToArray(),
            fragments.Select(f => f.Transform.Rotation).ToArray());
    }
}

using System.Numerics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The static shapes in Jitter2's tree by layer (parked ones included), and how many shapes on rigid bodies each
    /// layer has. A query whose mask names only a few static shapes and none that move asks those shapes directly: a
    /// ray straight down onto the ground would otherwise go down through every box the tree holds above the ground,
    /// only to have its filter turn each of them away. Moving shapes are only counted: they change layers in a match
    /// (knocked, set loose), and a list of them would grow there.
    /// </summary>
    private readonly List<ColliderShape>[] _layerStatics = NewLayerLists();
    private readonly int[] _layerMoving = new int[LayerTable.Count];

    /// <summary>A mask naming at most this many shapes is queried shape by shape rather than through the tree.</summary>
    private const int FewShapes = 8;

    /// <summary><see cref="ColliderShape.LayerSlot"/> of a shape counted among its layer's moving shapes.</summary>
    private const int MovingSlot = -2;

    private enum LayerFiling
    {
        None,
        Static,
        Moving,
    }

    private static List<ColliderShape>[] NewLayerLists()
    {
        var lists = new List<ColliderShape>[LayerTable.Count];
        // Room for the few static shapes a match adds to a layer that had none (a dead disk's colliders, for one).
        for (var i = 0; i < lists.Length; i++) lists[i] = new List<ColliderShape>(16);
        return lists;
    }

    /// <summary>Takes up the shape's layer as it joins the world, and files it under that layer as it joins the tree.</summary>
    private void TakeUpLayer(ColliderShape shape, LayerFiling filing)
    {
        shape.Layer = shape.Collider.SceneObject.Layer;
        switch (filing)
        {
            case LayerFiling.Static:
                var list = _layerStatics[shape.Layer];
                shape.LayerSlot = list.Count;
                list.Add(shape);
                break;
            case LayerFiling.Moving:
                _layerMoving[shape.Layer]++;
                shape.LayerSlot = MovingSlot;
                break;
        }
    }

    /// <summary>Takes the shape out of its layer's filing as it leaves the tree.</summary>
    private void Unfile(ColliderShape shape)
    {
        var slot = shape.LayerSlot;
        if (slot == MovingSlot) _layerMoving[shape.Layer]--;
        if (slot >= 0)
        {
            var list = _layerStatics[shape.Layer];
            var last = list.Count - 1;
            var moved = list[last];
            list[slot] = moved;
            moved.LayerSlot = slot;
            list.RemoveAt(last);
        }
        shape.LayerSlot = -1;
    }

    /// <summary>A layer change: the filters see the new layer, and a shape in the tree is filed under it.</summary>
    private void Refile(ColliderShape shape)
    {
        var filing = shape.LayerSlot switch
        {
            MovingSlot => LayerFiling.Moving,
            >= 0 => LayerFiling.Static,
            _ => LayerFiling.None,
        };
        Unfile(shape);
        TakeUpLayer(shape, filing);
    }

    /// <summary>Whether the mask's layers hold so few shapes in the tree that asking each is cheaper than the tree.</summary>
    private bool FewShapesIn(int layerMask)
    {
        var count = 0;
        var bits = (uint)layerMask;
        while (bits != 0)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            if (_layerMoving[layer] > 0) return false;
            count += _layerStatics[layer].Count;
            if (count > FewShapes) return false;
        }
        return true;
    }

    /// <summary>
    /// The tree's ray cast over the static shapes of the mask's layers: the nearest accepted hit closer than
    /// <paramref name="max"/>, by the same test of each shape, passing shapes the ray starts in.
    /// </summary>
    private bool RaycastFew(JVector origin, JVector direction, float max, out ColliderShape? nearest, out JVector normal,
        out float lambda)
    {
        nearest = null;
        normal = JVector.Zero;
        lambda = max;
        var bits = (uint)_queryMask;
        while (bits != 0)
        {
            var list = _layerStatics[BitOperations.TrailingZeroCount(bits)];
            bits &= bits - 1;
            for (var i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!Accepts(s) || !s.RayCast(origin, direction, out var n, out var l) || !(l < lambda) ||
                    n.LengthSquared() == 0f)
                {
                    continue;
                }
                nearest = s;
                normal = n;
                lambda = l;
            }
        }
        return nearest is not null;
    }
}

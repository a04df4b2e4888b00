/*
 * Answers ray, segment and sphere queries from two sources: Jitter2's tree, or a short list of
 * shapes in its place, and the grid's shapes, which the tree does not hold. A query normalises its
 * direction, stores its mask and trigger choice with BeginQuery and only then searches, because
 * the filters read those fields. Single-hit queries take the tree's answer first and let a grid
 * shape replace it only when nearer, while RaycastAll gathers hits from both and sorts them. The
 * mask, hit buffer and grid scratch list are shared by the queries, so one must finish before the
 * next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Filled once by InitQueries, which has to run before the first query; keeping the delegates
    /// spares each query from making new ones.
    /// </summary>
    private DynamicTree.RayCastFilterPre _queryPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.RayCastFilterPost _rayCollect = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// Written by BeginQuery and read by Accepts, so they describe the query under way, or the last
    /// one.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Kept between calls and only ever grown; just the first _collectCount entries belong to the
    /// current query.
    /// </summary>
    private RaycastHit[] _collectHits = Array.Empty<RaycastHit>();
    private int _collectCount;
    /// <summary>
    /// CollectHit is a callback without the caller's arguments, so it finds the ray here to turn a
    /// lambda into a point.
    /// </summary>
    private Vector3 _collectOrigin;
    private Vector3 _collectDirection;
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private void InitQueries()
    {
        // Captures the world, not a mask, so the same delegate follows whatever BeginQuery stored
        // last.
        _queryPre = proxy => proxy is ColliderShape s && Accepts(s);
        _sweepPre = proxy => proxy is ColliderShape s && Accepts(s);
        // A query that starts inside a shape does not report that shape.
        _rayPost = static result => result.Normal.LengthSquared() > 0f;
        // Lambda zero means the sphere already overlaps the shape at its start, and such a shape
        // is passed over.
        _sweepPost = static result => result.Lambda > 0f;
        _rayCollect = CollectHit;
    }

    /// <summary>
    /// A layer is one bit of the mask: layer 3 gives 8, so mask 12 (layers 2 and 3) accepts it and
    /// mask 4 does not. The test is "not zero" because layer 31 is the sign bit and gives a
    /// negative number.
    /// </summary>
    private bool Accepts(ColliderShape s) =>
        s.IsLive && (_queryMask & (1 << s.Layer)) != 0 && (_queryTriggers || !s.IsTrigger);

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        _queryMask = layerMask;
        // UseGlobal, like any value not named here, takes the world's own setting as it stands
        // when the query starts.
        _queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as "not greater than" so that NaN is turned away along with zero and negative
        // distances.
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f)) return false;
        BeginQuery(layerMask, triggers);
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        // Both branches leave the same three values and skip shapes the ray starts in, so the code
        // after them need not know which ran.
        if (FewShapesIn(layerMask))
        {
            found = RaycastFew(origin.ToJ(), direction.ToJ(), max, out var shape, out normal, out lambda);
            proxy = shape;
        }
        else
        {
            found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _queryPre, _rayPost, out proxy,
                out normal, out lambda);
        }
        // The direction has unit length by now, so lambda is a distance in world units.
        if (found)
        {
            hit = new RaycastHit
            {
                Collider = ((ColliderShape)proxy!).Collider,
                Point = origin + direction * lambda,
                Normal = normal.ToN(),
                Distance = lambda,
            };
        }
        if (!QueriesGrid()) return found;
        // The grid only has to beat the tree's hit, so the search box ends there and shrinks the
        // work.
        var reach = found ? lambda : max;
        GridCandidates(origin, origin + direction * MathF.Min(reach, GridRayLimit), 0f);
        for (var i = 0; i < _gridScratch.Count; i++)
        {
            // RayHitsGridShape lets a hit at exactly reach through, so the strict comparison keeps
            // the earlier hit on a tie. With a tree hit at 5 and grid hits at 3 and 4, reach drops
            // to 3 and the 4 is refused.
            if (RayHitsGridShape(_gridScratch[i], origin, direction, reach, out var gridHit) && gridHit.Distance < reach)
            {
                reach = gridHit.Distance;
                hit = gridHit;
                found = true;
            }
        }
        _gridScratch.Clear();
        return found;
    }

    /// <summary>How far a query without an end looks into the grid (farther than any town reaches).</summary>
    private const float GridRayLimit = 1e5f;

    /// <summary>
    /// The grid holds triggers, so a query that ignores triggers, or whose mask shares no layer
    /// with it, skips it whole.
    /// </summary>
    private bool QueriesGrid() => _grid.Count > 0 && _queryTriggers && (_queryMask & _grid.LayerBits) != 0;

    /// <summary>Grid shapes whose bounds touch the box around the segment, widened by <paramref name="radius"/>.</summary>
    private void GridCandidates(Vector3 from, Vector3 to, float radius)
    {
        // A coarse choice by bounds alone: callers still test each candidate exactly, and clear
        // the list when done.
        _gridScratch.Clear();
        var r = new Vector3(radius);
        // Min and Max order the corners for rays running backwards: x from 5 to 2 with radius 1
        // gives a box from 1 to 6.
        _grid.Query(Vector3.Min(from, to) - r, Vector3.Max(from, to) + r, _gridScratch);
    }

    /// <summary>
    /// The grid's counterpart to the tree's filters and ray test; a hit at exactly max counts.
    /// </summary>
    private bool RayHitsGridShape(ColliderShape s, Vector3 origin, Vector3 direction, float max, out RaycastHit hit)
    {
        hit = default;
        // Grid shapes are placed in world space, so the ray needs no change of frame; one starting inside is not reported.
        if (!Accepts(s) || !s.LocalRayCast(origin.ToJ(), direction.ToJ(), out var normal, out var lambda) ||
            normal.LengthSquared() == 0f || lambda > max)
        {
            return false;
        }
        hit = new RaycastHit
        {
            Collider = s.Collider,
            Point = origin + direction * lambda,
            Normal = normal.ToN(),
            Distance = lambda,
        };
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every hit along a ray within <paramref name="maxDistance"/>, nearest first, written into
    /// <paramref name="results"/> (as many as fit). Returns the number written.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f) || results.Length == 0) return 0;
        BeginQuery(layerMask, triggers);
        _collectCount = 0;
        _collectOrigin = origin;
        _collectDirection = direction;
        // The buffer grows by doubling, which would never get an empty array off zero.
        if (_collectHits.Length < 64) _collectHits = new RaycastHit[64];
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        // The results are discarded because CollectHit accepts nothing; the hits arrive through
        // the buffer instead.
        _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), max, _queryPre, _rayCollect, out _, out _, out _);
        if (QueriesGrid())
        {
            GridCandidates(origin, origin + direction * MathF.Min(max, GridRayLimit), 0f);
            for (var i = 0; i < _gridScratch.Count; i++)
            {
                if (!RayHitsGridShape(_gridScratch[i], origin, direction, max, out var gridHit)) continue;
                if (_collectCount == _collectHits.Length) Array.Resize(ref _collectHits, _collectHits.Length * 2);
                _collectHits[_collectCount++] = gridHit;
            }
            _gridScratch.Clear();
        }
        var span = _collectHits.AsSpan(0, _collectCount);
        // Sorted before cutting to size, so a short array gets the nearest hits: distances 9, 2,
        // 7, 4 with room for two give 2 and 4. Hits at equal distance come in no promised order,
        // and entries past the returned count keep their old contents.
        span.Sort(ByDistance);
        var n = Math.Min(_collectCount, results.Length);
        span[..n].CopyTo(results);
        return n;
    }

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        // A zero normal marks a shape the ray starts in, left out here as _rayPost leaves it out
        // of Raycast.
        if (result.Normal.LengthSquared() > 0f)
        {
            if (_collectCount == _collectHits.Length) Array.Resize(ref _collectHits, _collectHits.Length * 2);
            _collectHits[_collectCount++] = new RaycastHit
            {
                Collider = ((ColliderShape)result.Entity!).Collider,
                Point = _collectOrigin + _collectDirection * result.Lambda,
                Normal = result.Normal.ToN(),
                Distance = result.Lambda,
            };
        }
        return false; // keep the traversal going so every hit is seen
    }

    /// <summary>The first hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var offset = end - start;
        var length = offset.Length();
        // Too short to give a reliable direction, so it counts as no hit even inside a collider.
        if (length < 1e-7f)
        {
            hit = default;
            return false;
        }
        // Raycast normalises the offset itself, so the length goes along as the range: an offset
        // of (0, 3, 4) becomes direction (0, 0.6, 0.8) and range 5.
        return Raycast(start, offset, out hit, length, layerMask, triggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Sweeps a sphere along a ray; the first collider it would touch within <paramref name="maxDistance"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !Normalize(ref direction) || !(maxDistance > 0f) || !(radius > 0f)) return false;
        BeginQuery(layerMask, triggers);
        var max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector o = origin.ToJ(), d = direction.ToJ();
        // The sphere is the sweep's first shape, so pointB lies on the collider. Lambda is how far
        // the centre travels, not how far away the point is: radius 1 dropped from height 10 onto
        // a floor at 0 gives distance 9.
        var found = _world.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, _sweepPost, out var proxy, out _,
            out var pointB, out var normal, out var lambda);
        if (found)
        {
            hit = new RaycastHit
            {
                Collider = ((ColliderShape)proxy!).Collider,
                Point = pointB.ToN(),
                Normal = -normal.ToN(),
                Distance = lambda,
            };
        }
        if (!QueriesGrid()) return found;
        var reach = found ? lambda : max;
        // Widened by the radius, since the sphere can touch shapes its centre line misses.
        GridCandidates(origin, origin + direction * MathF.Min(reach, GridRayLimit), radius);
        var sphere = new SphereSupport(radius);
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (var i = 0; i < _gridScratch.Count; i++)
        {
            var s = _gridScratch[i];
            // The grid shape stands still, unrotated at zero, because its geometry is already in
            // world space. The limits on t match the tree's: an overlap at the start is skipped,
            // and a tie keeps the earlier hit.
            if (!Accepts(s) || !NarrowPhase.Sweep(sphere, s, identity, identity, o, zero, d, zero, out _, out var b,
                    out var n, out var t) || !(t > 0f) || t >= reach)
            {
                continue;
            }
            reach = t;
            hit = new RaycastHit
            {
                Collider = s.Collider,
                Point = b.ToN(),
                Normal = -n.ToN(),
                Distance = t,
            };
            found = true;
        }
        _gridScratch.Clear();
        return found;
    }

    /// <summary>
    /// A sphere around its own origin; the sweep supplies its position and movement.
    /// </summary>
    private readonly struct SphereSupport(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            var len = direction.Length();
            // The farthest point along the direction, scaled to the radius: (0, 3, 4) with radius
            // 10 gives (0, 6, 8). A direction near zero has no such point, and the centre avoids
            // dividing by zero.
            result = len > 1e-12f ? direction * (radius / len) : JVector.Zero;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(origin, radius, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Changes the caller's variable in place; on false it is left as it was. The comparison also
    /// refuses a NaN length.
    /// </summary>
    private static bool Normalize(ref Vector3 direction)
    {
        var len = direction.Length();
        if (!(len > 1e-12f)) return false;
        direction /= len;
        return true;
    }
}

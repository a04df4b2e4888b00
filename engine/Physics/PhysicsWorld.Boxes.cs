using System.Numerics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Scratch for the clipped face: the incident face's four corners cut by four planes make at most eight.
    private readonly Vector3[] _clipIn = new Vector3[8];
    private readonly Vector3[] _clipOut = new Vector3[8];
    private readonly (Vector3 OnReference, Vector3 OnIncident, float Depth)[] _boxPoints = new (Vector3, Vector3, float)[8];

    /// <summary>
    /// Two boxes, one of them on a dynamic body: the separating-axis test over the boxes' fifteen axes, then the
    /// incident face clipped by the reference face (a face touching) or the closest points of two edges. Jitter2's
    /// general test finds the same contact for two boxes at several times the cost. False (Jitter2 tests the pair)
    /// when the geometry is too close to call.
    /// </summary>
    private bool TryBoxContact(ColliderShape a, ColliderShape b)
    {
        ref readonly var da = ref a.Owner.Body.Data;
        ref readonly var db = ref b.Owner.Body.Data;
        // As Jitter2: a pair whose bodies both sleep (or sleep against a static one) keeps its contact as it was.
        if (!da.IsActive && !db.IsActive) return true;
        var ca = a.WorldCenter(da.Position, da.Orientation);
        var cb = b.WorldCenter(db.Position, db.Orientation);
        var ma = Matrix4x4.CreateFromQuaternion(a.WorldRotation(da.Orientation));
        var mb = Matrix4x4.CreateFromQuaternion(b.WorldRotation(db.Orientation));
        Span<Vector3> ua = [new(ma.M11, ma.M12, ma.M13), new(ma.M21, ma.M22, ma.M23), new(ma.M31, ma.M32, ma.M33)];
        Span<Vector3> ub = [new(mb.M11, mb.M12, mb.M13), new(mb.M21, mb.M22, mb.M23), new(mb.M31, mb.M32, mb.M33)];
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;
        var t = cb - ca;

        // The axis of least overlap; faces are preferred over edges (and A's over B's) unless clearly worse.
        var bestFace = float.NegativeInfinity;
        var faceAxis = Vector3.Zero;
        var faceIndex = -1;
        for (var i = 0; i < 6; i++)
        {
            var axis = i < 3 ? ua[i] : ub[i - 3];
            var sep = MathF.Abs(Vector3.Dot(t, axis)) - Reach(ua, ea, axis) - Reach(ub, eb, axis);
            if (sep > 0f) return true;
            if (sep > bestFace + (i < 3 ? 0f : FaceTolerance))
            {
                bestFace = sep;
                faceAxis = axis;
                faceIndex = i;
            }
        }
        var bestEdge = float.NegativeInfinity;
        var edgeAxis = Vector3.Zero;
        int edgeA = -1, edgeB = -1;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(ua[i], ub[j]);
                var length = axis.Length();
                if (length < 1e-3f) continue;
                axis /= length;
                var sep = MathF.Abs(Vector3.Dot(t, axis)) - Reach(ua, ea, axis) - Reach(ub, eb, axis);
                if (sep > 0f) return true;
                if (sep > bestEdge)
                {
                    bestEdge = sep;
                    edgeAxis = axis;
                    edgeA = i;
                    edgeB = j;
                }
            }
        }
        if (bestEdge > bestFace + EdgeTolerance)
        {
            var n = Vector3.Dot(t, edgeAxis) < 0f ? -edgeAxis : edgeAxis; // from A towards B
            EdgeContact(a, b, ca, cb, ua, ub, ea, eb, edgeA, edgeB, n, -bestEdge);
            return true;
        }
        var normal = Vector3.Dot(t, faceAxis) < 0f ? -faceAxis : faceAxis; // from A towards B
        return faceIndex < 3
            ? FaceContact(a, b, ca, ua, ea, faceIndex, normal, cb, ub, eb, referenceIsA: true)
            : FaceContact(b, a, cb, ub, eb, faceIndex - 3, -normal, ca, ua, ea, referenceIsA: false);
    }

    /// <summary>An edge axis is taken only when it overlaps this much less than the best face axis.</summary>
    private const float EdgeTolerance = 0.005f;

    /// <summary>B's face axis is taken over A's only when it overlaps this much less, so a resting pair keeps its choice.</summary>
    private const float FaceTolerance = 0.001f;

    private static float Reach(ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 direction) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], direction)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], direction)) +
        half.Z * MathF.Abs(Vector3.Dot(axes[2], direction));

    /// <summary>
    /// The reference box's face <paramref name="k"/> facing along <paramref name="outward"/> against the incident
    /// box's face turned most against it: the incident face clipped by the reference face's sides, each corner left
    /// that lies below the reference face (or within reach above it) a contact point.
    /// </summary>
    private bool FaceContact(ColliderShape reference, ColliderShape incident, Vector3 cr, ReadOnlySpan<Vector3> ur,
        Vector3 er, int k, Vector3 outward, Vector3 ci, ReadOnlySpan<Vector3> ui, Vector3 ei, bool referenceIsA)
    {
        var faceCenter = cr + outward * er[k];
        var k1 = (k + 1) % 3;
        var k2 = (k + 2) % 3;
        // The incident face: the one whose normal points most against the reference face's.
        var j = 0;
        var most = -1f;
        for (var i = 0; i < 3; i++)
        {
            var d = MathF.Abs(Vector3.Dot(ui[i], outward));
            if (d > most)
            {
                most = d;
                j = i;
            }
        }
        var facing = Vector3.Dot(ui[j], outward) > 0f ? -ui[j] : ui[j];
        var incidentCenter = ci + facing * ei[j];
        var j1 = (j + 1) % 3;
        var j2 = (j + 2) % 3;
        var s1 = ui[j1] * ei[j1];
        var s2 = ui[j2] * ei[j2];
        _clipIn[0] = incidentCenter + s1 + s2;
        _clipIn[1] = incidentCenter - s1 + s2;
        _clipIn[2] = incidentCenter - s1 - s2;
        _clipIn[3] = incidentCenter + s1 - s2;
        var count = 4;
        count = Clip(_clipIn, count, _clipOut, ur[k1], Vector3.Dot(ur[k1], cr) + er[k1]);
        count = Clip(_clipOut, count, _clipIn, -ur[k1], -Vector3.Dot(ur[k1], cr) + er[k1]);
        count = Clip(_clipIn, count, _clipOut, ur[k2], Vector3.Dot(ur[k2], cr) + er[k2]);
        count = Clip(_clipOut, count, _clipIn, -ur[k2], -Vector3.Dot(ur[k2], cr) + er[k2]);
        if (count == 0) return false;

        var kept = 0;
        var deepest = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var p = _clipIn[i];
            var depth = Vector3.Dot(faceCenter - p, outward);
            if (depth < -FloorContactReach) continue;
            deepest = MathF.Max(deepest, depth);
            _boxPoints[kept++] = (p + outward * depth, p, depth);
        }
        // As Jitter2's test: a contact only once the boxes overlap.
        if (kept == 0 || deepest <= 0f) return true;
        kept = KeepFour(kept, outward);
        var normalFromA = referenceIsA ? outward : -outward;
        var a = referenceIsA ? reference : incident;
        var b = referenceIsA ? incident : reference;
        // Register takes each point as (on A, on B).
        if (!referenceIsA)
        {
            for (var i = 0; i < kept; i++)
            {
                var (onReference, onIncident, depth) = _boxPoints[i];
                _boxPoints[i] = (onIncident, onReference, depth);
            }
        }
        Register(a, b, normalFromA, kept);
        return true;
    }

    /// <summary>Sutherland–Hodgman: the polygon's part where dot(normal, p) is at most <paramref name="offset"/>.</summary>
    private static int Clip(Vector3[] input, int count, Vector3[] output, Vector3 normal, float offset)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            var dp = Vector3.Dot(normal, p) - offset;
            var dq = Vector3.Dot(normal, q) - offset;
            if (dp <= 0f) output[kept++] = p;
            if (dp <= 0f != dq <= 0f) output[kept++] = p + (q - p) * (dp / (dp - dq));
        }
        return kept;
    }

    /// <summary>
    /// Jitter2 keeps four points a pair: the deepest, the one farthest from it, and the two farthest on either side of
    /// the line through those (seen along <paramref name="normal"/>). Returns how many are kept at the front.
    /// </summary>
    private int KeepFour(int count, Vector3 normal)
    {
        if (count <= 4) return count;
        var first = 0;
        for (var i = 1; i < count; i++)
        {
            if (_boxPoints[i].Depth > _boxPoints[first].Depth) first = i;
        }
        var p0 = _boxPoints[first].OnIncident;
        var second = first == 0 ? 1 : 0;
        for (var i = 0; i < count; i++)
        {
            if (Vector3.DistanceSquared(_boxPoints[i].OnIncident, p0) > Vector3.DistanceSquared(_boxPoints[second].OnIncident, p0)) second = i;
        }
        var line = _boxPoints[second].OnIncident - p0;
        int third = -1, fourth = -1;
        float most = float.NegativeInfinity, least = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            if (i == first || i == second) continue;
            var side = Vector3.Dot(Vector3.Cross(line, _boxPoints[i].OnIncident - p0), normal);
            if (side > most)
            {
                most = side;
                third = i;
            }
        }
        for (var i = 0; i < count; i++)
        {
            if (i == first || i == second || i == third) continue;
            var side = Vector3.Dot(Vector3.Cross(line, _boxPoints[i].OnIncident - p0), normal);
            if (side < least)
            {
                least = side;
                fourth = i;
            }
        }
        var keep = (_boxPoints[first], _boxPoints[second], _boxPoints[third], _boxPoints[fourth]);
        (_boxPoints[0], _boxPoints[1], _boxPoints[2], _boxPoints[3]) = keep;
        return 4;
    }

    /// <summary>Two edges crossing: one point, at the edges' closest points.</summary>
    private void EdgeContact(ColliderShape a, ColliderShape b, Vector3 ca, Vector3 cb, ReadOnlySpan<Vector3> ua,
        ReadOnlySpan<Vector3> ub, Vector3 ea, Vector3 eb, int i, int j, Vector3 n, float depth)
    {
        if (depth <= 0f) return;
        // A's edge along axis i farthest towards B, B's edge along axis j farthest towards A.
        var pa = ca;
        var pb = cb;
        for (var k = 0; k < 3; k++)
        {
            if (k != i) pa += ua[k] * (Vector3.Dot(ua[k], n) > 0f ? ea[k] : -ea[k]);
            if (k != j) pb += ub[k] * (Vector3.Dot(ub[k], n) > 0f ? -eb[k] : eb[k]);
        }
        var da = ua[i];
        var db = ub[j];
        var r = pa - pb;
        var dd = Vector3.Dot(da, db);
        var denominator = 1f - dd * dd;
        if (denominator < 1e-6f) return;
        var sa = Math.Clamp((dd * Vector3.Dot(db, r) - Vector3.Dot(da, r)) / denominator, -ea[i], ea[i]);
        var sb = Math.Clamp(Vector3.Dot(db, r) + dd * sa, -eb[j], eb[j]);
        _boxPoints[0] = (pa + da * sa, pb + db * sb, depth);
        Register(a, b, n, 1);
    }

    /// <summary>
    /// Hands the points (on A, on B) to Jitter2 as its own narrow phase would: the pair keyed by the lower shape id
    /// first, the normal from the first body to the second, each point's first part on the first shape. The points
    /// go straight into the arbiter's contact data, as <c>World.RegisterContact</c> puts them there, without its two
    /// locks a point: the world steps on this thread alone.
    /// </summary>
    private void Register(ColliderShape a, ColliderShape b, Vector3 normalFromA, int count)
    {
        var aFirst = a.ShapeId < b.ShapeId;
        var first = aFirst ? a : b;
        var second = aFirst ? b : a;
        var normal = (aFirst ? normalFromA : -normalFromA).ToJ();
        _world.GetOrCreateArbiter(first.ShapeId, second.ShapeId, first.Owner.Body, second.Owner.Body, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        var persistent = _world.PersistentContactManifold;
        data.ResetMode();
        for (var i = 0; i < count; i++)
        {
            var (onA, onB, _) = _boxPoints[i];
            JVector p1 = (aFirst ? onA : onB).ToJ(), p2 = (aFirst ? onB : onA).ToJ();
            if (!persistent) data.UsageMask = 0;
            data.AddContact(p1, p2, normal);
        }
    }
}

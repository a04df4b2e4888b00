using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>The box's own geometry.</summary>
internal sealed partial class ColliderShape
{
    public Vector3 Size => _half * 2f;

    public Vector3 HalfExtents => _half;

    public bool SetSize(Vector3 size)
    {
        var half = Vector3.Max(Vector3.Abs(size) * 0.5f, new Vector3(1e-4f));
        if (half == _half) return false;
        _half = half;
        return true;
    }

    /// <summary>Squared distance from a world point to the box (0 inside), for a body at the given pose.</summary>
    public float DistanceSquaredTo(Vector3 point, in Jitter2.LinearMath.JVector position, in Jitter2.LinearMath.JQuaternion orientation)
    {
        var q = orientation.ToN();
        if (Rotated) q *= LocalRotation;
        var local = QuaternionRotation.Rotate(point - WorldCenter(position, orientation), Quaternion.Conjugate(q));
        var outside = Vector3.Abs(local) - _half;
        return Vector3.Max(outside, Vector3.Zero).LengthSquared();
    }

    /// <summary>
    /// The shortest horizontal move that takes a box of world half extents <paramref name="moverHalf"/> centred at
    /// <paramref name="moverCenter"/> out of this box's footprint, towards the side of this box its centre is on; zero
    /// when the footprints do not overlap. False for a box that is tilted, which has no upright faces to go by.
    /// </summary>
    public bool HorizontalExit(Vector3 moverCenter, Vector3 moverHalf, in Jitter2.LinearMath.JVector position,
        in Jitter2.LinearMath.JQuaternion orientation, out Vector3 exit)
    {
        exit = Vector3.Zero;
        var q = orientation.ToN();
        if (Rotated) q *= LocalRotation;
        var axisX = QuaternionRotation.Rotate(Vector3.UnitX, q);
        var axisZ = QuaternionRotation.Rotate(Vector3.UnitZ, q);
        if (MathF.Abs(axisX.Y) > 1e-3f || MathF.Abs(axisZ.Y) > 1e-3f) return false;
        var offset = moverCenter - WorldCenter(position, orientation);
        var best = float.PositiveInfinity;
        var bestAxis = Vector3.Zero;
        for (var i = 0; i < 2; i++)
        {
            var axis = i == 0 ? axisX : axisZ;
            var reach = (i == 0 ? _half.X : _half.Z) + MathF.Abs(axis.X) * moverHalf.X + MathF.Abs(axis.Z) * moverHalf.Z;
            var along = Vector3.Dot(offset, axis);
            var depth = reach - MathF.Abs(along);
            if (depth <= 0f) return true;
            if (depth >= best) continue;
            best = depth;
            bestAxis = along >= 0f ? axis : -axis;
        }
        exit = new Vector3(bestAxis.X, 0f, bestAxis.Z) * best;
        return true;
    }

    private Vector3 BoxSupport(Vector3 d) =>
        new(d.X >= 0f ? _half.X : -_half.X, d.Y >= 0f ? _half.Y : -_half.Y, d.Z >= 0f ? _half.Z : -_half.Z);

    private Vector3 BoxExtent(Quaternion rotation)
    {
        if (MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f) return _half;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * _half.X + MathF.Abs(m.M21) * _half.Y + MathF.Abs(m.M31) * _half.Z,
            MathF.Abs(m.M12) * _half.X + MathF.Abs(m.M22) * _half.Y + MathF.Abs(m.M32) * _half.Z,
            MathF.Abs(m.M13) * _half.X + MathF.Abs(m.M23) * _half.Y + MathF.Abs(m.M33) * _half.Z);
    }

    private bool BoxRay(Vector3 origin, Vector3 direction, out Vector3 normal, out float lambda)
    {
        normal = default;
        lambda = 0f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = _half[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        if (exit < 0f) return false;
        if (enter <= 0f || enterAxis < 0) return true; // the origin is inside: a hit at the start with no normal
        lambda = enter;
        normal = default;
        normal[enterAxis] = enterSign;
        return true;
    }

    private void BoxMass(out Vector3 diagonal, out float mass)
    {
        var s = _half * 2f;
        mass = s.X * s.Y * s.Z;
        diagonal = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (mass / 12f);
    }
}

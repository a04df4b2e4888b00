/*
 * Copies vectors and quaternions component by component in both directions, with no change of
 * axis, sign or scale, so a value taken there and back is unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 math types (identical layouts).</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this in JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// The scalar W goes last on both sides, and nothing is normalised here: a quaternion must
    /// already be of unit length to stand for a rotation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}

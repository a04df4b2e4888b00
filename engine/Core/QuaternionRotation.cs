using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ripsaw.Engine;

/// <summary>
/// Turns a vector by a rotation with exactly the operations of <see cref="Vector3.Transform(Vector3, Quaternion)"/>
/// (q · (v, 1) · q*), to the last bit. The framework's version ends by reading the product back through
/// <c>Vector.AsVector4</c>, an intrinsic of the class that also holds <c>Vector&lt;T&gt;</c>; the precompiler then marks
/// every method it is inlined into as depending on the vector width it assumed (128 bits), and on any processor with
/// AVX2, where that width is 256, the runtime throws the precompiled code away and compiles the method on first use.
/// Reading the components back one by one leaves the precompiled code usable on every processor.
/// </summary>
public static class QuaternionRotation
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(Vector3 value, Quaternion rotation)
    {
        var turned = rotation * (new Quaternion(value, 1f) * Quaternion.Conjugate(rotation));
        return new Vector3(turned.X, turned.Y, turned.Z);
    }
}

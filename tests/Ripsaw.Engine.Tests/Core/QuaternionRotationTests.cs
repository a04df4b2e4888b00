using System.Numerics;
using Ripsaw.Engine;

namespace Ripsaw.Engine.Tests.Core;

public sealed class QuaternionRotationTests
{
    /// <summary>
    /// The game's rotation gives the framework's result to the bit (a replay and the league depend on it) for turned,
    /// unnormalised, identity and zero rotations and for vectors from tiny to large.
    /// </summary>
    [Fact]
    public void Rotating_gives_the_frameworks_result_to_the_bit()
    {
        var random = new Random(7);
        float Any(float scale) => (float)(random.NextDouble() * 2.0 - 1.0) * scale;
        var rotations = new List<Quaternion> { Quaternion.Identity, default, new(0f, 0f, 0f, 2f) };
        for (var i = 0; i < 200; i++)
        {
            var q = new Quaternion(Any(1f), Any(1f), Any(1f), Any(1f));
            rotations.Add(i % 2 == 0 ? Quaternion.Normalize(q) : q);
        }
        foreach (var q in rotations)
        {
            foreach (var scale in new[] { 1e-4f, 1f, 37f, 5e3f })
            {
                var v = new Vector3(Any(scale), Any(scale), Any(scale));
                var expected = Vector3.Transform(v, q);
                var actual = QuaternionRotation.Rotate(v, q);
                Assert.True(BitwiseEqual(expected, actual), $"{v} by {q}: {actual} instead of {expected}");
            }
        }
    }

    private static bool BitwiseEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
}

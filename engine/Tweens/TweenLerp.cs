/*
 * Holds one shared delegate per value type, which TweenRunner hands to the value tweens it makes,
 * so starting one needs no new delegate.
 */
using System.Numerics;

namespace Ripsaw.Engine.Tweens;

/// <summary>The interpolations the value tweens use (unclamped, so curves may overshoot).</summary>
internal static class TweenLerp
{
    /// <summary>
    /// With a = 2, b = 6 and t = 1.5 this gives 8, past the end.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => a + (b - a) * t;

    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

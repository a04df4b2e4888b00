/*
 * Maps linear progress to eased progress for the tweens, which call Evaluate with their run's
 * fraction and hand the result to Apply. It keeps no state, so the same ease and t give the same
 * figure.
 */
namespace Ripsaw.Engine.Tweens;

/// <summary>Evaluates an <see cref="Ease"/> curve: 0 maps to 0 and 1 to 1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Progress outside 0 to 1 is held to the ends, which come back exact, free of rounding
        // from the sine and root formulas. An undefined ease therefore throws only for t strictly
        // between them.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.Default:
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    var u = 1f - t;
                    return 1f - u * u * u;
                }
            case Ease.InOutCubic:
                {
                    // Both halves meet at 0.5: for t = 0.75, u is 0.5 and the result 0.9375.
                    if (t < 0.5f) return 4f * t * t * t;
                    var u = -2f * t + 2f;
                    return 1f - u * u * u / 2f;
                }
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                {
                    var u = t - 1f;
                    return MathF.Sqrt(1f - u * u);
                }
            case Ease.InOutCirc:
                {
                    // Splitting at 0.5 keeps both roots real, since 2t and then u stay within 0 to
                    // 1.
                    if (t < 0.5f) return (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f;
                    var u = -2f * t + 2f;
                    return (MathF.Sqrt(1f - u * u) + 1f) / 2f;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }
}

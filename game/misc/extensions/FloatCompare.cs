namespace Misc;

/// <summary>Float comparison with a tolerance relative to the magnitudes compared.</summary>
public static class FloatCompare
{
    /// <summary>|a − b| &lt; max(1e-6 × max(|a|, |b|), 8 × the smallest positive float).</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}

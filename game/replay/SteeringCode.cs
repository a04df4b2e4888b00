using System.Numerics;

namespace Replays;

/// <summary>
/// The player's steering as it is kept in a replay: a heading in 65,536 steps and a length in 65,535 steps in 32
/// bits (0 is standing still), fine enough that the game steers as the axes ask to four decimals. The live game
/// steers with the decoded value too, so a replay reproduces it bit for bit.
/// </summary>
public static class SteeringCode
{
    public const int Headings = 1 << 16;
    public const int Lengths = (1 << 16) - 1;
    private const int HeadingBits = 16;

    public static uint Encode(Vector3 direction)
    {
        var x = direction.X;
        var z = direction.Z;
        var length = MathF.Sqrt(x * x + z * z);
        if (!float.IsFinite(length)) return 0;
        var steps = (int)MathF.Round(MathF.Min(length, 1f) * Lengths);
        if (steps == 0) return 0;
        var heading = (int)MathF.Round(MathF.Atan2(z, x) / (2f * MathF.PI) * Headings);
        heading = ((heading % Headings) + Headings) % Headings;
        return ((uint)steps << HeadingBits) | (uint)heading;
    }

    public static Vector3 Decode(uint code)
    {
        var steps = code >> HeadingBits;
        if (steps == 0) return Vector3.Zero;
        var length = MathF.Min(steps, Lengths) / (float)Lengths;
        var angle = (code & (Headings - 1)) * (2f * MathF.PI / Headings);
        return new Vector3(MathF.Cos(angle) * length, 0f, MathF.Sin(angle) * length);
    }

    /// <summary>The direction the game steers with for <paramref name="direction"/>: what its code decodes to.</summary>
    public static Vector3 Snap(Vector3 direction) => Decode(Encode(direction));
}

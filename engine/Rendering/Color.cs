/*
 * Immutable colour arithmetic in floats, with conversions from bytes and hex text and to a packed
 * integer. Products are not clamped, so values above 1 survive until ToRgba32 limits them.
 */
using System.Numerics;

namespace Ripsaw.Engine;

/// <summary>A linear RGBA colour with components from 0 to 1 (emission colours may go above 1).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // "#FF8000" gives bytes 255, 128, 0 and alpha 255. Fewer than six digits throws, and a
        // lone seventh digit is ignored.
        var s = hex.TrimStart('#');
        byte Part(int i) => Convert.ToByte(s.Substring(i * 2, 2), 16);
        return FromBytes(Part(0), Part(1), Part(2), s.Length >= 8 ? Part(3) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between a and b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Packs to 8-bit RGBA, clamping each component.</summary>
    public uint ToRgba32()
    {
        // Clamping follows rounding, so 2.0 becomes 510 and then 255 instead of spilling into the
        // next channel.
        static uint P(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // Red takes the lowest byte, so opaque red packs to 0xFF0000FF and lies in memory as R, G,
        // B, A on little-endian machines.
        return P(R) | (P(G) << 8) | (P(B) << 16) | (P(A) << 24);
    }
}

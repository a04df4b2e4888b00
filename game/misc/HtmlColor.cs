/*
 * Strips any leading # signs, checks the length, then turns each pair of hex digits into one
 * component; malformed text, null included, ends in a FormatException.
 */
using System.Globalization;
using System.Numerics;

namespace Misc;

/// <summary>Reads colours written as HTML hexadecimal text.</summary>
public static class HtmlColor
{
    /// <summary>Parses "#RRGGBB" (alpha 1) or "#RRGGBBAA" into RGBA components from 0 to 1.</summary>
    public static Vector4 Parse(string text)
    {
        var hex = text.AsSpan().TrimStart('#');
        if (hex.Length != 6 && hex.Length != 8) throw new FormatException($"'{text}' is not an #RRGGBB colour.");
        return new Vector4(
            Channel(hex, 0, text),
            Channel(hex, 1, text),
            Channel(hex, 2, text),
            hex.Length == 8 ? Channel(hex, 3, text) : 1f);
    }

    private static float Channel(ReadOnlySpan<char> hex, int index, string text)
    {
        // For "FF8000", index 1 reads "80", which is 128 and returns about 0.502. This number
        // style refuses signs and spaces, so both characters must be hex digits.
        if (!byte.TryParse(hex.Slice(index * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture,
                out var value))
        {
            throw new FormatException($"'{text}' is not an #RRGGBB colour.");
        }
        return value / 255f;
    }
}

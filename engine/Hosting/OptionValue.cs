/*
 * Pairs an option's name with its raw text and converts that text on demand. The rows of the
 * command-line table pick a reader, and each reader returns a valid value or throws the
 * ArgumentException built by Refuse. Parsing uses the invariant culture, so the same command line
 * means the same on every system.
 */
using System.Globalization;

namespace Ripsaw.Engine.Hosting;

/// <summary>The text given to an option, with readers that refuse a bad value with a message naming the option.</summary>
public readonly struct OptionValue
{
    public OptionValue(string option, string text)
    {
        Option = option;
        Text = text;
    }

    public string Option { get; }
    public string Text { get; }

    /// <summary>
    /// Accepts "-5" and "+5", but refuses spaces, separators, empty text and numbers beyond the int
    /// range.
    /// </summary>
    public int Int() =>
        int.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw Refuse("a whole number");

    public int PositiveInt() => Int() is var v and > 0 ? v : throw Refuse("a positive whole number");

    public int IntInRange(int min, int max) => Int() is var v && v >= min && v <= max ? v : throw Refuse($"a whole number from {min} to {max}");

    public float Float(float min, float max)
    {
        // Exponents such as "5e-1" are accepted; NaN and infinity are not. Both bounds are
        // inclusive.
        if (float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max)
        {
            return v;
        }
        throw Refuse($"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>A text that is not empty or blank.</summary>
    public string NonEmpty() => string.IsNullOrWhiteSpace(Text) ? throw Refuse("a value that is not empty") : Text;

    /// <summary>WIDTHxHEIGHT, each side from 1 to <paramref name="maxSide"/>.</summary>
    public (int Width, int Height) Size(int maxSide)
    {
        var parts = Text.Split('x', 'X');
        // "540x960" splits into two parts; "540x960x2" gives three and is refused.
        // NumberStyles.None admits digits only, so signs and spaces fail too.
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is > 0 && h is > 0)
        {
            // Well formed but too big, so it gets a message naming the limit.
            if (w > maxSide || h > maxSide)
            {
                throw new ArgumentException($"{Option} {Text} is too large: each side can be at most {maxSide} pixels.");
            }
            return (w, h);
        }
        throw Refuse("WIDTHxHEIGHT in pixels, such as 540x960");
    }

    public ArgumentException Refuse(string expected) => new($"{Option} expects {expected}, got '{Text}'.");
}

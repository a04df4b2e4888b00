/*
 * Adds up a guessed width per character and keeps the widest line, so both dimensions grow in
 * proportion to font size.
 */
using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>Text measurement without a font (headless runs): average glyph widths of a sans-serif face.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float widest = 0f, line = 0f;
        var lines = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            // "Ab" at size 100 gives 64 + 55 = 119, or about 126 in bold.
            line += fontSize * (ch == ' ' ? 0.32f : char.IsUpper(ch) || char.IsDigit(ch) ? 0.64f : 0.55f) * (bold ? 1.06f : 1f);
        }
        // The last line has no newline to record it, so it is compared here; empty text still gets
        // one line's height.
        return new Vector2(MathF.Max(widest, line), lines * fontSize * 1.15f);
    }
}

using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>Measures a text in canvas units at a font size; the renderer installs one that uses the real font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

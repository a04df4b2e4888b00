using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>Draws the text on the same object again behind itself, shifted, in <see cref="EffectColor"/>.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>The shift in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(3f, -3f);
}

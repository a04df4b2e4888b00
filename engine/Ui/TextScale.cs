using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine.Ui;

/// <summary>
/// The one rule for how big text is drawn: its size in canvas units times the pixels per unit where it is drawn,
/// never below a floor that grows with the window's height, times <see cref="Factor"/> (the player's text-size
/// choice). Interface texts measure and draw through it and so do the labels over the town, so layout, drawing
/// and every window shape agree.
/// </summary>
public sealed class TextScale
{
    /// <summary>The smallest text, as a share of the window's height in pixels.</summary>
    public const float FloorShare = 0.018f;

    /// <summary>The floor never goes below this many pixels, however small the window.</summary>
    public const float MinFloorPixels = 13f;

    /// <summary>The player's text size: 1 as designed, more for larger text. Multiplies every text, the floor included.</summary>
    public float Factor { get; set; } = 1f;

    public static TextScale Of(Runtime runtime) => runtime.Services.GetOrCreate<TextScale>();

    /// <summary>The smallest text in pixels on a screen <paramref name="screenHeight"/> pixels high, before the factor.</summary>
    public static float FloorPixels(float screenHeight) => MathF.Max(MinFloorPixels, screenHeight * FloorShare);

    /// <summary>The pixel size of a text of <paramref name="fontSize"/> canvas units drawn at <paramref name="pixelsPerUnit"/>.</summary>
    public float Pixels(float fontSize, float pixelsPerUnit, float screenHeight)
    {
        var designed = fontSize * pixelsPerUnit;
        return MathF.Max(designed, FloorPixels(screenHeight)) * MathF.Max(0.1f, Factor);
    }

    /// <summary>The same size in the text's own units (what its layout measures with).</summary>
    public float Units(float fontSize, float pixelsPerUnit, float screenHeight) =>
        pixelsPerUnit <= 0f ? fontSize * Factor : Pixels(fontSize, pixelsPerUnit, screenHeight) / pixelsPerUnit;

    /// <summary>
    /// The pixel size of a label over the town of <paramref name="fontSize"/> reference units on a screen of
    /// <paramref name="width"/> × <paramref name="height"/> pixels: sized like the match's interface, which
    /// grows in a wide window.
    /// </summary>
    public float LabelPixels(float fontSize, float width, float height)
    {
        var canvasScale = CanvasScale.Factor(width, height);
        var scale = canvasScale * CanvasScale.WideScale(new Vector2(width, height) / canvasScale);
        return Pixels(fontSize, scale, height);
    }

    /// <summary>How much a drawing matrix scales (the mean of its two axes).</summary>
    public static float ScaleOf(in Matrix3x2 m) =>
        MathF.Max(1e-3f, (new Vector2(m.M11, m.M12).Length() + new Vector2(m.M21, m.M22).Length()) * 0.5f);
}

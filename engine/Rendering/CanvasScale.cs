namespace Ripsaw.Engine.Rendering;

/// <summary>
/// How the 1080 × 1920 reference canvas maps to the screen: scaled so the whole reference rectangle fits
/// (a wider window gains width, a taller one height), never cropped.
/// </summary>
public static class CanvasScale
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float Factor(float screenWidth, float screenHeight, float referenceWidth = ReferenceWidth,
        float referenceHeight = ReferenceHeight) =>
        MathF.Max(1e-4f, MathF.Min(screenWidth / referenceWidth, screenHeight / referenceHeight));

    public static float ForScreen(Runtime runtime)
    {
        var s = Screen.Of(runtime);
        return Factor(s.Width, s.Height);
    }

    /// <summary>The most a wide window enlarges the match's interface.</summary>
    public const float MaxWideScale = 1.7f;

    /// <summary>
    /// How much the match's interface grows in a canvas of <paramref name="canvasSize"/> units: 1 for the tall
    /// reference, more for a wider shape (a landscape canvas would otherwise show it small), up to <see cref="MaxWideScale"/>.
    /// </summary>
    public static float WideScale(System.Numerics.Vector2 canvasSize)
    {
        if (canvasSize.Y <= 0f) return 1f;
        var wideness = canvasSize.X / canvasSize.Y / (ReferenceWidth / ReferenceHeight);
        return Math.Clamp(MathF.Sqrt(wideness), 1f, MaxWideScale);
    }
}

using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine.Ui;

/// <summary>
/// The root of an interface tree. Its rectangle is the whole screen in canvas units: the 1080 × 1920 reference
/// scaled so it always fits, so a window wider than 9:16 gives a wider canvas and a taller one a taller canvas.
/// Canvas units grow to the right and up from the bottom left.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = CanvasScale.ReferenceWidth;
    public float ReferenceHeight { get; set; } = CanvasScale.ReferenceHeight;

    /// <summary>Canvases with a higher order draw on top and see the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = Screen.Of(Runtime);
            return CanvasScale.Factor(s.Width, s.Height, ReferenceWidth, ReferenceHeight);
        }
    }

    /// <summary>The canvas's size in canvas units (its root rectangle).</summary>
    public Vector2 Size
    {
        get
        {
            var s = Screen.Of(Runtime);
            var k = ScaleFactor;
            return new Vector2(s.Width / k, s.Height / k);
        }
    }

    // The runtime's one screen, kept: sizes are asked for many times a frame.


    /// <summary>Canvas units to screen pixels from the bottom left.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    protected internal override void OnCreate()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled() => UiSystem.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => UiSystem.Of(Runtime).Remove(this);
    protected internal override void OnDestroyed() => UiSystem.Of(Runtime).Remove(this);
}

using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Keeps a window's contents readable in a wide window: the canvas fits the tall reference into any screen, so a
/// landscape screen would show the interface small; this scales the window up with the screen's width, up to
/// <see cref="MaxScale"/>, while its rectangle still covers exactly the screen.
/// </summary>
public sealed class WindowScaler : Component
{
    public const float MaxScale = CanvasScale.MaxWideScale;

    private RectTransform _rect = null!;
    private Vector2 _lastCanvas;

    public float Scale { get; private set; } = 1f;

    protected override void OnCreate()
    {
        _rect = SceneObject.GetComponent<RectTransform>()!;
        Apply();
    }

    protected override void OnEnabled() => Apply();

    protected override void OnUpdate() => Apply();

    /// <summary>The scale for a canvas of <paramref name="canvasSize"/> units: 1 for the tall reference, more for wider.</summary>
    public static float ScaleFor(Vector2 canvasSize) => CanvasScale.WideScale(canvasSize);

    private void Apply()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null) return;
        var size = canvas.Size;
        if (size == _lastCanvas) return;
        _lastCanvas = size;
        Scale = ScaleFor(size);
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        _rect.SizeDelta = size * (1f / Scale - 1f);
        Transform.LocalScale = new Vector3(Scale, Scale, 1f);
    }
}

/*
 * Sets the runtime's screen size, hangs rect elements under a parent and reads back their laid-out
 * corners, so that a UI test can state its geometry in a few numbers. A test makes the canvas
 * first, since its object can then serve as the parent for elements.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Engine.Tests.Ui;

/// <summary>Builds small interface trees on a canvas for the UI tests.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(Runtime runtime, int screenWidth, int screenHeight)
    {
        var s = Screen.Of(runtime);
        s.Width = screenWidth;
        s.Height = screenHeight;
        return new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public static RectTransform Element(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 sizeDelta, string name = "Element")
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.Pivot = pivot;
            r.AnchoredPosition = position;
            r.SizeDelta = sizeDelta;
        });
    }

    public static Vector2[] Corners(Runtime runtime, RectTransform rect)
    {
        // Layout runs first, so that the corners reflect rect values set since the last pass.
        UiSystem.Of(runtime).Layout();
        var corners = new Vector2[4];
        rect.GetCanvasCorners(corners);
        return corners;
    }
}

using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>
/// Sizes its rectangle to the preferred size of the text on its object (or, when it has none, of the first text
/// among its children) plus padding. Applied every layout pass, or at once by <see cref="Rebuild"/>.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public bool FitWidth { get; set; } = true;
    public bool FitHeight { get; set; }

    /// <summary>Padding in canvas units: left, right, bottom, top.</summary>
    public Vector4 Padding { get; set; }

    public void Rebuild()
    {
        var text = SceneObject.GetComponent<Text>() ?? SceneObject.GetComponentInChildren<Text>();
        var rect = SceneObject.GetComponent<RectTransform>();
        if (text is null || rect is null) return;
        var preferred = text.PreferredSize;
        var size = rect.Size;
        if (FitWidth) size.X = preferred.X + Padding.X + Padding.Y;
        if (FitHeight) size.Y = preferred.Y + Padding.Z + Padding.W;
        rect.SetSize(size);
    }

    /// <summary>Re-fits every fitter on the rectangle's object and below it.</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        var fitters = UiSystem.Of(rect.Runtime).FitterScratch;
        fitters.Clear();
        rect.SceneObject.GetComponentsInChildren(fitters);
        // Children first, so a parent fits around their new sizes.
        for (var i = fitters.Count - 1; i >= 0; i--) fitters[i].Rebuild();
        fitters.Clear();
    }
}

using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Makes a background cover the whole canvas without distortion: scaled by the larger of the two ratios, so it
/// fills both axes and runs over on one when the shapes differ. Its rectangle is anchored at one point, so its
/// size is its own. Scaled once, before its first frame.
/// </summary>
public sealed class BackgroundScaler : Component
{
    protected override void OnStart() => SetupScale();

    public void SetupScale()
    {
        var rect = GetComponent<RectTransform>()!;
        var top = Transform;
        while (top.Parent is not null) top = top.Parent;
        var root = top.SceneObject.GetComponent<RectTransform>()!;
        var s = CoverScale(rect.Size, root.Size);
        Transform.LocalScale = new Vector3(s);
    }

    /// <summary>The uniform scale at which a picture of <paramref name="size"/> covers <paramref name="canvas"/>.</summary>
    public static float CoverScale(Vector2 size, Vector2 canvas) => MathF.Max(canvas.X / size.X, canvas.Y / size.Y);
}

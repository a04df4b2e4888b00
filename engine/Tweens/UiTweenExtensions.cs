using System.Numerics;
using Ripsaw.Engine.Ui;

namespace Ripsaw.Engine.Tweens;

/// <summary>Tweens of interface elements: group opacity, graphic and text colours, outline colours, placement.</summary>
public static class UiTweenExtensions
{
    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        group.Runtime.Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration, group);

    /// <summary>The colour of an image or a text.</summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        graphic.Runtime.Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration, graphic);

    /// <summary>Only the opacity of an image's or a text's colour.</summary>
    public static ValueTween<float> TweenFade(this Graphic graphic, float alpha, float duration) =>
        graphic.Runtime.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), alpha,
            duration, graphic);

    public static ValueTween<Color> TweenEffectColor(this Outline outline, Color to, float duration) =>
        outline.Runtime.Tweens.To(() => outline.EffectColor, c => outline.EffectColor = c, to, duration, outline);

    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        rect.Runtime.Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration, rect);
}

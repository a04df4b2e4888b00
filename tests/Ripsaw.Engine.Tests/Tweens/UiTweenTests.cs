/*
 * Runs tweens on interface components inside a TestRuntime and reads the tweened properties back
 * between steps. Five steps bring a linear 0.2 s tween to its half, so a step advances 0.02 s. The
 * tests cover values on the way, exact values at the end, and values that hold still once the
 * tweens are killed.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Tweens;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Tweens;

public class UiTweenTests
{
    [Fact]
    public void Interface_tweens_drive_opacity_colours_and_placement_to_their_ends()
    {
        using var test = new TestRuntime();
        var banner = new SceneObject("banner");
        var group = banner.AddComponent<CanvasGroup>();
        var rect = banner.AddComponent<RectTransform>();
        var text = new SceneObject("label", banner.Transform).AddComponent<Text>();
        var outline = text.SceneObject.AddComponent<Outline>();
        group.Alpha = 0f;
        text.Color = Color.White;
        rect.AnchoredPosition = new Vector2(0, -100);

        // Linear easing makes the halfway values plain averages: alpha 0 to 1 gives 0.5, and Y
        // from -100 to 0 gives -50. The outline's red reads 0.5 on its way to 1, so it started
        // from 0.
        group.TweenAlpha(1f, 0.2f).SetEase(Ease.Linear);
        text.TweenFade(0f, 0.2f).SetEase(Ease.Linear);
        outline.TweenEffectColor(new Color(1, 1, 1, 0), 0.2f).SetEase(Ease.Linear);
        rect.TweenAnchoredPosition(Vector2.Zero, 0.2f).SetEase(Ease.Linear);
        test.Step(5);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(new Color(1, 1, 1, 0.5f), text.Color);
        Assert.Equal(0.5f, outline.EffectColor.R, 4);
        Assert.Equal(-50f, rect.AnchoredPosition.Y, 3);

        test.Step(5);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new Color(1, 1, 1, 0), text.Color);
        Assert.Equal(new Color(1, 1, 1, 0), outline.EffectColor);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Killing_the_tweens_of_an_interface_object_stops_its_fades()
    {
        using var test = new TestRuntime();
        var title = new SceneObject("title");
        var group = title.AddComponent<CanvasGroup>();
        var fade = group.TweenAlpha(0f, 1f);
        test.Step(5);

        // The tween was started on the CanvasGroup, yet killing by its scene object must reach it.
        // Alpha is read only after the kill, so any later movement would show.
        Tween.KillAll(title);
        var alpha = group.Alpha;
        test.Step(5);

        Assert.False(fade.IsPlaying);
        Assert.Equal(alpha, group.Alpha);
    }
}

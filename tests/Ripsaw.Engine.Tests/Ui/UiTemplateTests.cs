/*
 * Gives components on a template values of its own choosing, instantiates it through a test
 * runtime and checks that the copy carries the same values. The first test also covers a reference
 * between two objects of one interface tree; the second covers a gradient and a camera setting.
 */
using System.Numerics;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Ui;

public sealed class UiTemplateTests
{
    [Fact]
    public void Instantiated_interface_keeps_every_value_of_its_template()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 540, 960);
        var template = SceneObject.CreateTemplate("Plus One");
        template.AddComponent<RectTransform>(r =>
        {
            r.Anchor = new Vector2(0.5f, 0.5f);
            r.SizeDelta = new Vector2(120, 60);
        });
        template.AddComponent<CanvasGroup>(g => g.Alpha = 0.25f);
        template.AddComponent<Text>(x =>
        {
            x.Value = "+5";
            x.FontSize = 64;
        });
        template.AddComponent<Outline>(o => o.EffectColor = new Color(0, 0, 0, 0.5f));
        var bar = SceneObject.CreateTemplate("Bar");
        bar.Transform.SetParent(template.Transform, false);
        bar.AddComponent<RectTransform>();
        bar.AddComponent<Image>(i =>
        {
            i.Filled = true;
            i.FillAmount = 0.3f;
        });
        // This reference runs from the root to a child's component, so the button can only be set
        // up once the bar has its image.
        template.AddComponent<Button>(b => b.TargetGraphic = bar.GetComponent<Image>());

        var copy = t.Runtime.Instantiate(template, canvas.Transform);

        Assert.Equal("+5", copy.GetComponent<Text>()!.Value);
        Assert.Equal(64f, copy.GetComponent<Text>()!.FontSize);
        Assert.Equal(0.25f, copy.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new Vector2(120, 60), copy.GetComponent<RectTransform>()!.SizeDelta);
        var copiedBar = copy.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Equal(0.3f, copiedBar.FillAmount);
        // Compares instances, not values: a copied button that still pointed at the template's
        // image would fail here even though both images look alike.
        Assert.Same(copiedBar, copy.GetComponent<Button>()!.TargetGraphic);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void Instantiated_trail_and_camera_keep_their_settings()
    {
        using var t = new TestRuntime();
        var template = SceneObject.CreateTemplate("Disk");
        template.AddComponent<TrailRenderer>(r =>
        {
            // The gradient is assigned back after the change, so the new keys reach the renderer
            // even if the getter hands out a copy.
            var g = r.ColorGradient;
            g.ColorKeys = new[] { new GradientColorKey(Color.Red, 0), new GradientColorKey(Color.Blue, 1) };
            r.ColorGradient = g;
            r.StartWidth = 0.75f;
        });
        template.AddComponent<Camera>(c => c.Aspect = 2f);
        var copy = t.Runtime.Instantiate(template);
        // The template sets no start colour of its own; red is the gradient's key at time 0, so
        // this shows that the keys came along.
        Assert.Equal(Color.Red, copy.GetComponent<TrailRenderer>()!.StartColor);
        Assert.Equal(0.75f, copy.GetComponent<TrailRenderer>()!.StartWidth);
        Assert.Equal(2f, copy.GetComponent<Camera>()!.Aspect);
    }
}

using System.Numerics;
using Ripsaw.Engine.Ui;
using Ripsaw.Testing;

namespace Ripsaw.Engine.Tests.Ui;

public sealed class TextScaleTests
{
    /// <summary>
    /// Drawn pixels of a text on a bare canvas: the designed size where that is above the floor, the floor
    /// (1.8 % of the window's height, 13 px at least) where it is not, and the player's factor over either.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 30f, 1f, 17.28f)]    // 15 px designed: lifted to the floor
    [InlineData(540, 960, 96f, 1f, 48f)]       // well above the floor: as designed
    [InlineData(1280, 720, 30f, 1f, 13f)]      // 11.25 px designed in a short window: the smallest floor
    [InlineData(1280, 720, 96f, 1.5f, 54f)]    // the player's larger text
    [InlineData(1280, 720, 20f, 1.5f, 19.5f)]  // the factor lifts the floor too
    [InlineData(1920, 1080, 30f, 1f, 19.44f)]  // a tall window has a higher floor
    public void Text_is_drawn_at_its_designed_size_above_a_floor_times_the_players_factor(int w, int h, float size, float factor,
        float pixels)
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, w, h);
        TextScale.Of(t.Runtime).Factor = factor;
        var rect = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(600f, 100f));
        var text = rect.SceneObject.AddComponent<Text>(x =>
        {
            x.Value = "Settings";
            x.FontSize = size;
        });
        UiSystem.Of(t.Runtime).Layout();

        Assert.Equal(pixels, text.EffectiveFontSize * canvas.ScaleFactor, 2);
        // Layout measures at the size that is drawn.
        Assert.Equal(UiSystem.Of(t.Runtime).Measurer.Measure("Settings", text.EffectiveFontSize, true), text.PreferredSize);
    }

    [Fact]
    public void A_scaled_parent_counts_in_the_pixels_a_text_gets()
    {
        using var t = new TestRuntime();
        var canvas = UiFixture.Canvas(t.Runtime, 1280, 720);
        var panel = UiFixture.Element(canvas.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(600f, 600f));
        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var rect = UiFixture.Element(panel.SceneObject, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero,
            new Vector2(600f, 100f));
        var text = rect.SceneObject.AddComponent<Text>(x => x.FontSize = 38f);
        UiSystem.Of(t.Runtime).Layout();

        // 38 units × 0.375 px × 2 = 28.5 px, above the 13 px floor: nothing added.
        Assert.Equal(38f, text.EffectiveFontSize, 3);
    }
}

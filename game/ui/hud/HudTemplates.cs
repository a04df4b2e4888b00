/*
 * Builds two object trees that the match window copies rather than shows: a rival's arrow with its
 * labels, and a points pop-up. Callers go through Of, whose first call for a runtime creates the
 * instance and so runs both builders. InGameWindow.Build then hands the pair to its window, which
 * instantiates arrows from one and draws pop-ups from the pool with the other.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>The HUD's templates, built once per run: the off-screen arrow and the rising points text.</summary>
public sealed class HudTemplates
{
    public HudTemplates()
    {
        Arrow = BuildArrow();
        PointsText = BuildPointsText();
    }

    /// <summary>Arrows stay below the clock's row.</summary>
    public const float ArrowTopInset = 190f;

    public DiskArrow Arrow { get; }
    public SceneObject PointsText { get; }

    public static HudTemplates Of(Runtime runtime)
    {
        // Must come first: the constructor takes no runtime, and CreateTemplate is given none
        // either.
        runtime.MakeCurrent();
        return runtime.Services.GetOrCreate<HudTemplates>();
    }

    private static DiskArrow BuildArrow()
    {
        var root = SceneObject.CreateTemplate("Disk Arrow");
        var rect = root.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.SizeDelta = new Vector2(10f, 10f);

        var pointer = UiBuilder.Element("Pointer", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        // The pivot puts the middle of the picture's right edge on the pointer's centre, so
        // turning the pointer swings the picture about that point.
        var arrow = UiBuilder.Element("Arrow", pointer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 70f),
            new Vector2(1f, 0.5f));
        var image = arrow.SceneObject.AddComponent<Image>();
        image.Sprite = Sprite.Arrow;
        image.RaycastTarget = false;

        var label = UiBuilder.Element("Label", pointer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 50f));
        var name = UiBuilder.TextIn(label, "", 38f, Color.White);
        label.SceneObject.AddComponent<ContentSizeFitter>(f =>
        {
            f.FitWidth = true;
            f.FitHeight = true;
        });
        // Hangs from the label's left edge, spanning 48 to 8 units left of it, however wide the
        // fitter makes the name.
        var mark = UiBuilder.Element("Threat", label.Transform, new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(40f, 44f),
            new Vector2(1f, 0.5f));
        var threat = UiBuilder.TextIn(mark, "", 34f, UiTheme.Paper);

        return root.AddComponent<DiskArrow>(a =>
        {
            a.Pointer = pointer.SceneObject;
            a.Arrow = image;
            a.NameText = name;
            a.ThreatText = threat;
            a.TopInset = ArrowTopInset;
        });
    }

    private static SceneObject BuildPointsText()
    {
        var root = SceneObject.CreateTemplate("Points Text");
        var rect = root.AddComponent<RectTransform>();
        rect.Anchor = new Vector2(0.5f, 0.5f);
        // Above the player's name, clear of it while it rises.
        rect.AnchoredPosition = new Vector2(0f, 330f);
        // Lanes are 270 units apart, so this width leaves 10 between neighbouring texts.
        rect.SizeDelta = new Vector2(260f, 100f);
        var text = UiBuilder.TextIn(rect, "+10", 72f, Color.White);
        // Relies on TextIn having put an Outline on this same object.
        var outline = root.GetComponent<Outline>()!;
        outline.EffectDistance = new Vector2(4f, -4f);
        root.AddComponent<RiseAndFade>(m =>
        {
            m.FadedText = text;
            m.Outline = outline;
        });
        return root;
    }
}

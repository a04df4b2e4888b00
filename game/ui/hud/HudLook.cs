using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The in-match screens' share of the game's look: light text with a dark outline over the town, ink panels
/// (translucent over the match, solid for the cards after it), the sun accent; plus small element builders.
/// </summary>
internal static class HudLook
{
    // Seen from nearly straight above, bright lawn fills the top of the screen: the panels must hold their own.
    public static readonly Color Panel = UiTheme.Ink.WithAlpha(0.74f);
    public static readonly Color PanelSolid = UiTheme.Ink.WithAlpha(0.96f);
    public static readonly Color Accent = UiTheme.Sun;
    public static readonly Color Danger = UiTheme.Coral;
    public static readonly Color Even = UiTheme.Paper;
    public static readonly Color Prey = UiTheme.Leaf;
    public static readonly Color TextColor = UiTheme.Light;
    public static readonly Color Shade = UiTheme.TextOutline;
    public static readonly Color Veil = UiTheme.Scrim;
    public static readonly Color Muted = UiTheme.Paper.WithAlpha(0.7f);

    /// <summary>A rectangle under <paramref name="parent"/> anchored at one point.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.Anchor = anchor;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>A rectangle that covers its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return r;
    }

    public static Image Panelled(RectTransform rect, Color color, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text filling <paramref name="rect"/>, outlined so it reads over any ground.</summary>
    public static Text Label(RectTransform rect, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outlined = true)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        if (outlined) rect.SceneObject.AddComponent<Outline>(o => o.EffectColor = Shade);
        return text;
    }

    /// <summary>A text child covering <paramref name="parent"/>.</summary>
    public static Text Caption(string name, Transform parent, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outlined = true) =>
        Label(Stretch(name, parent), value, size, color, alignment, outlined);
}

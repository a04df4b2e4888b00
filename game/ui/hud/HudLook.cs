using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The colours, sizes and element builders of the in-match screens: light text with a dark outline over the
/// town, dark translucent panels with round corners, one warm accent.
/// </summary>
internal static class HudLook
{
    public static readonly Color Panel = new(0.07f, 0.09f, 0.16f, 0.62f);
    public static readonly Color PanelSolid = new(0.07f, 0.09f, 0.16f, 0.9f);
    public static readonly Color Accent = Color.FromHex("#FFC93C");
    public static readonly Color Danger = Color.FromHex("#FF4D4D");
    public static readonly Color Even = Color.FromHex("#F2F2F2");
    public static readonly Color Prey = Color.FromHex("#6BE36B");
    public static readonly Color TextColor = Color.White;
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Veil = new(0.03f, 0.04f, 0.08f, 0.55f);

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

    /// <summary>A wide rounded button with a caption; clicking it is wired by the caller.</summary>
    public static Button ActionButton(string name, Transform parent, string caption, Vector2 anchor, Vector2 position)
    {
        var rect = Element(name, parent, anchor, position, new Vector2(560f, 150f));
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Accent;
        image.CornerRadius = 75f;
        Caption("Caption", rect.Transform, caption, 64f, new Color(0.16f, 0.11f, 0.02f), outlined: false);
        return rect.SceneObject.AddComponent<Button>();
    }
}

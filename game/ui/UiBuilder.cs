using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// Builds interface elements in the look of <see cref="UiTheme"/>: rectangles, panels with a shade, titles and
/// labels, primary, secondary and danger buttons with hover, pressed and focus states, progress bars and the
/// code-drawn icons. Positions and sizes are canvas units; anchors and pivots are fractions (0,0 bottom left).
/// </summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A rectangle anchored at one point of its parent, its pivot at that point unless given.</summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>(r =>
        {
            r.Anchor = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
    }

    /// <summary>A rectangle that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var o = new SceneObject(name, parent.Transform);
        return o.AddComponent<RectTransform>(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = new Vector2(-2f * inset);
        });
    }

    /// <summary>A full-window element for a window: stretched over the canvas, with a group to fade it.</summary>
    public static SceneObject WindowRoot(SceneObject canvas, string name)
    {
        var root = Stretch(canvas, name).SceneObject;
        root.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>A plain coloured image on a new rectangle that fills its parent.</summary>
    public static Image Fill(SceneObject parent, string name, Color color, bool catchesPointer = true)
    {
        var image = Stretch(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>An image on a new rectangle.</summary>
    public static Image Picture(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        var image = Rect(parent, name, anchor, position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A rounded paper panel with a soft shade under it. Returns the face: put the panel's content under its
    /// object. The face's parent is the panel's outer rectangle (move or scale that).
    /// </summary>
    public static Image Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null)
    {
        var outer = Rect(parent, name, anchor, position, size).SceneObject;
        var shade = Stretch(outer, "Shade").SceneObject.AddComponent<Image>();
        shade.RectTransform.AnchoredPosition = new Vector2(0f, -UiTheme.ShadeDrop);
        shade.Color = UiTheme.Shade;
        shade.CornerRadius = UiTheme.PanelRadius;
        shade.RaycastTarget = false;
        var face = Stretch(outer, "Face").SceneObject.AddComponent<Image>();
        face.Color = color ?? UiTheme.Paper;
        face.CornerRadius = UiTheme.PanelRadius;
        return face;
    }

    /// <summary>A text on a new rectangle.</summary>
    public static Text Label(SceneObject parent, string name, string value, float size, Color color, Vector2 anchor,
        Vector2 position, Vector2 rectSize, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var text = Rect(parent, name, anchor, position, rectSize).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    /// <summary>Light, bold text with a dark outline, readable on the town (titles, counts, banners).</summary>
    public static Text Title(SceneObject parent, string name, string value, float size, Vector2 anchor,
        Vector2 position, Vector2 rectSize)
    {
        var text = Label(parent, name, value, size, UiTheme.Light, anchor, position, rectSize);
        text.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectColor = UiTheme.TextOutline;
            o.EffectDistance = new Vector2(size * 0.035f, -size * 0.035f);
        });
        return text;
    }

    /// <summary>
    /// A line of help over the town: light text on a dark pill that fits the text, so it reads on bright lawn and
    /// on road alike. Returns the text.
    /// </summary>
    public static Text Hint(SceneObject parent, string name, string value, Vector2 position, Vector2? anchor = null)
    {
        var at = anchor ?? Bottom;
        var pill = Rect(parent, name, at, position, new Vector2(200f, UiTheme.CaptionSize * 1.7f), at);
        pill.Pivot = new Vector2(0.5f, at.Y);
        pill.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = UiTheme.Ink.WithAlpha(0.72f);
            i.CornerRadius = UiTheme.CaptionSize * 0.85f;
            i.RaycastTarget = false;
        });
        pill.SceneObject.AddComponent<ContentSizeFitter>(f => f.Padding = new Vector4(UiTheme.Gap * 1.5f, UiTheme.Gap * 1.5f, 0f, 0f));
        var text = Label(pill.SceneObject, name + " Text", value, UiTheme.CaptionSize, UiTheme.Light, Center, Vector2.Zero,
            new Vector2(200f, UiTheme.CaptionSize * 1.5f));
        text.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        text.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        text.RectTransform.SizeDelta = new Vector2(0f, UiTheme.CaptionSize * 1.5f);
        return text;
    }

    /// <summary>The main action of a window: a sun-yellow pill with dark text.</summary>
    public static Button PrimaryButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2? size = null) =>
        Themed(parent, name, label, anchor, position, size, UiTheme.Sun, UiTheme.SunHover, UiTheme.SunPressed,
            UiTheme.SunEdge, UiTheme.Ink);

    /// <summary>A lesser action: a white pill with dark text.</summary>
    public static Button SecondaryButton(SceneObject parent, string name, string label, Vector2 anchor,
        Vector2 position, Vector2? size = null) =>
        Themed(parent, name, label, anchor, position, size, UiTheme.SecondaryFace, UiTheme.SecondaryHover,
            UiTheme.SecondaryPressed, UiTheme.SecondaryEdge, UiTheme.Ink);

    /// <summary>An action that leaves (quit): a coral pill with light text.</summary>
    public static Button DangerButton(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2? size = null) =>
        Themed(parent, name, label, anchor, position, size, UiTheme.Coral, UiTheme.CoralHover, UiTheme.CoralPressed,
            UiTheme.CoralEdge, UiTheme.Light);

    /// <summary>The label text of a button made here.</summary>
    public static Text LabelOf(Button button) => button.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;

    /// <summary>The face image of a button made here (put an icon under its object).</summary>
    public static Image FaceOf(Button button) => button.GetComponent<ButtonFeel>()!.Face!;

    private static Button Themed(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position,
        Vector2? size, Color face, Color hover, Color pressed, Color edge, Color text)
    {
        var s = size ?? new Vector2(UiTheme.ButtonWidth, UiTheme.ButtonHeight);
        var radius = MathF.Min(UiTheme.ButtonRadius, s.Y / 2f);
        var outer = Rect(parent, name, anchor, position, s).SceneObject;

        var ring = FocusRing(outer, radius);

        var under = Stretch(outer, "Edge").SceneObject.AddComponent<Image>();
        under.RectTransform.AnchoredPosition = new Vector2(0f, -UiTheme.ButtonEdge);
        under.Color = edge;
        under.CornerRadius = radius;
        under.RaycastTarget = false;

        var faceImage = Stretch(outer, "Face").SceneObject.AddComponent<Image>();
        faceImage.Color = face;
        faceImage.CornerRadius = radius;

        var caption = Stretch(faceImage.SceneObject, "Label").SceneObject.AddComponent<Text>();
        caption.Value = label;
        caption.FontSize = UiTheme.ButtonSize;
        caption.Color = text;

        var button = outer.AddComponent<Button>(b =>
        {
            b.TargetGraphic = faceImage;
            b.NormalColor = Color.White;
            b.HighlightedColor = Color.White;
            b.PressedColor = Color.White;
            b.DisabledColor = Color.White;
        });
        outer.AddComponent<ButtonFeel>(f =>
        {
            f.Face = faceImage;
            f.Ring = ring;
            f.Normal = face;
            f.Hover = hover;
            f.Pressed = pressed;
        });
        return button;
    }

    /// <summary>The dimmed town behind a panel, as one button that does not light up: a click beside the panel.</summary>
    public static Button BackgroundButton(SceneObject root) =>
        Fill(root, "Background Button", UiTheme.Scrim).SceneObject.AddComponent<Button>(b =>
        {
            b.HighlightedColor = Color.White;
            b.PressedColor = Color.White;
        });

    /// <summary>An on/off switch: a rounded track (green on, grey off) with a white knob that slides.</summary>
    public static UIToggleButton Toggle(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var size = new Vector2(210f, 116f);
        var outer = Rect(parent, name, anchor, position, size).SceneObject;
        var ring = FocusRing(outer, size.Y / 2f);
        var track = Stretch(outer, "Track").SceneObject.AddComponent<Image>();
        track.CornerRadius = size.Y / 2f;
        var knobPlace = (size.X - size.Y) / 2f;
        var knob = Picture(track.SceneObject, "Knob", Center, new Vector2(knobPlace, 0f), new Vector2(size.Y - 20f),
            Color.White, Sprite.Circle);
        Picture(knob.SceneObject, "Knob Edge", Center, Vector2.Zero, new Vector2(size.Y - 20f), UiTheme.Ink.WithAlpha(0.12f),
            Sprite.Ring);
        outer.AddComponent<Button>(b =>
        {
            b.TargetGraphic = track;
            b.HighlightedColor = Color.White;
            b.PressedColor = new Color(0.92f, 0.92f, 0.92f);
        });
        outer.AddComponent<ButtonFeel>(f => f.Ring = ring);
        return outer.AddComponent<UIToggleButton>(t =>
        {
            t.Tumbler = knob.RectTransform;
            t.BackgroundImage = track;
            t.OnColor = UiTheme.Leaf;
            t.OffColor = UiTheme.SwitchOff;
        });
    }

    /// <summary>
    /// The focus ring behind a control: dark inside, light outside, so it reads on paper and on the town alike.
    /// Switched off until the control has the focus.
    /// </summary>
    private static Image FocusRing(SceneObject control, float radius)
    {
        var outer = Stretch(control, "Focus Ring", -UiTheme.FocusRing).SceneObject.AddComponent<Image>();
        outer.Color = UiTheme.Light;
        outer.CornerRadius = radius + UiTheme.FocusRing;
        outer.RaycastTarget = false;
        var inner = Stretch(outer.SceneObject, "Inner", UiTheme.FocusRing * 0.45f).SceneObject.AddComponent<Image>();
        inner.Color = UiTheme.Ink;
        inner.CornerRadius = radius + UiTheme.FocusRing * 0.55f;
        inner.RaycastTarget = false;
        outer.SceneObject.SetActive(false);
        return outer;
    }

    /// <summary>A bar: a dark rounded track with a sun-yellow fill from the left. Returns the fill.</summary>
    public static Image ProgressBar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var track = Picture(parent, name, anchor, position, size, UiTheme.Ink.WithAlpha(0.35f), null, size.Y / 2f);
        var inset = MathF.Round(size.Y * 0.16f);
        var fill = Stretch(track.SceneObject, "Fill", inset).SceneObject.AddComponent<Image>();
        fill.Color = UiTheme.Sun;
        fill.CornerRadius = (size.Y - 2f * inset) / 2f;
        fill.Filled = true;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// A saw blade drawn with shapes: a toothed disk with a hole, in <paramref name="color"/> over
    /// <paramref name="holeColor"/>. Spin it by its rectangle's z rotation.
    /// </summary>
    public static RectTransform SawIcon(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size,
        Color color, Color holeColor, int teeth = 10)
    {
        var icon = Rect(parent, name, anchor, position, new Vector2(size));
        var tooth = size * 0.22f;
        for (var i = 0; i < teeth; i++)
        {
            var arm = Rect(icon.SceneObject, "Tooth Arm", Center, Vector2.Zero, new Vector2(1f));
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 360f / teeth);
            var t = Picture(arm.SceneObject, "Tooth", Center, new Vector2(0f, size * 0.39f), new Vector2(tooth), color);
            t.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        }
        Picture(icon.SceneObject, "Blade", Center, Vector2.Zero, new Vector2(size * 0.8f), color, Sprite.Circle);
        Picture(icon.SceneObject, "Rim", Center, Vector2.Zero, new Vector2(size * 0.56f), holeColor.WithAlpha(0.35f), Sprite.Ring);
        Picture(icon.SceneObject, "Hole", Center, Vector2.Zero, new Vector2(size * 0.22f), holeColor, Sprite.Circle);
        return icon;
    }

    /// <summary>
    /// A pointing hand drawn with rounded shapes, white with a dark edge; its pivot is the fingertip, so moving
    /// the returned rectangle moves the point it touches.
    /// </summary>
    public static RectTransform Hand(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var hand = Rect(parent, name, anchor, position, new Vector2(size), new Vector2(0.42f, 0.97f));
        Picture(hand.SceneObject, "Touch", new Vector2(0.42f, 0.97f), Vector2.Zero, new Vector2(size * 0.5f),
            UiTheme.Light.WithAlpha(0.45f), Sprite.Ring);
        foreach (var (edge, colour) in new[] { (size * 0.035f, UiTheme.Ink), (0f, UiTheme.Light) })
        {
            HandPart(hand, "Finger", 0.42f, 0.62f, 0.2f, 0.7f, edge, colour, size);
            HandPart(hand, "Palm", 0.52f, 0.26f, 0.56f, 0.48f, edge, colour, size);
            HandPart(hand, "Thumb", 0.22f, 0.36f, 0.3f, 0.16f, edge, colour, size);
            HandPart(hand, "Knuckles", 0.66f, 0.48f, 0.34f, 0.2f, edge, colour, size);
        }
        return hand;
    }

    private static void HandPart(RectTransform hand, string name, float cx, float cy, float w, float h, float edge,
        Color colour, float size)
    {
        var part = Picture(hand.SceneObject, name, new Vector2(cx, cy), Vector2.Zero,
            new Vector2(w * size + 2f * edge, h * size + 2f * edge), colour, null, MathF.Min(w, h) * size / 2f + edge);
        part.RectTransform.Pivot = Center;
    }

    // Builders for the match's screens, which hang their elements off transforms and fill rectangles they made.

    /// <summary>A rectangle under <paramref name="parent"/> anchored at one point, its pivot in its middle unless given.</summary>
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

    /// <summary>A rectangle that covers <paramref name="parent"/>, less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(string name, Transform parent, float inset = 0f) =>
        Stretch(parent.SceneObject, name, inset);

    /// <summary>A rounded image behind what <paramref name="rect"/> holds; it lets the pointer through.</summary>
    public static Image Backdrop(RectTransform rect, Color color, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A text filling <paramref name="rect"/>, outlined so it reads over any ground.</summary>
    public static Text TextIn(RectTransform rect, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outlined = true)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        if (outlined) rect.SceneObject.AddComponent<Outline>(o => o.EffectColor = UiTheme.TextOutline);
        return text;
    }

    /// <summary>A text child covering <paramref name="parent"/>.</summary>
    public static Text Caption(string name, Transform parent, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outlined = true) =>
        TextIn(Stretch(name, parent), value, size, color, alignment, outlined);

    // The match's windows: a full-window root that scales with the window, a card over a veil, its buttons, the
    // titles that rise and fade over the town.

    /// <summary>A match window's root over its parent, switched off, scaled with the window.</summary>
    public static T MatchWindowRoot<T>(string name, Transform parent) where T : BaseWindow, new()
    {
        var rect = Stretch(name, parent);
        rect.SceneObject.SetActive(false);
        rect.SceneObject.AddComponent<WindowScaler>();
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>A big outlined title that rises and fades (kill, size up), switched off.</summary>
    public static RectTransform RisingTitle(Transform parent, string name, string caption, Color color, Vector2 position)
    {
        var rect = Element(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(900f, 150f));
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        TextIn(rect, caption, 116f, color);
        var outline = rect.SceneObject.GetComponent<Outline>()!;
        outline.EffectDistance = new Vector2(6f, -6f);
        rect.SceneObject.AddComponent<RiseAndFade>(m =>
        {
            m.Group = group;
            m.Outline = outline;
        });
        rect.SceneObject.SetActive(false);
        return rect;
    }

    /// <summary>A veil over the match and an ink card in the middle; returns the card's outer rectangle.</summary>
    public static RectTransform MatchCard(Transform window, Vector2 size)
    {
        Backdrop(Stretch("Veil", window), UiTheme.Scrim, 0f);
        var face = Panel(window.SceneObject, "Card", Center, Vector2.Zero, size, UiTheme.HudPanelSolid);
        face.RaycastTarget = false;
        var card = face.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        card.SceneObject.AddComponent<FitInParent>();
        return card;
    }

    /// <summary>A primary button on a match card, <paramref name="y"/> above its bottom.</summary>
    public static Button CardButton(RectTransform card, string name, string caption, float y) =>
        PrimaryButton(card.SceneObject, name, caption, Bottom, new Vector2(0f, y));
}

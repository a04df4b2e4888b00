using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>
/// A rectangle placed inside its parent's: anchors (fractions of the parent, min and max corner), a pivot
/// (fraction of its own rectangle), the pivot's offset from the anchor point, and the size beyond the anchors.
/// Scale and z rotation come from the object's transform. Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Both anchors at once (a single anchor point).</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Canvas-space placement of this rectangle's pivot as of the last layout pass.</summary>
    public Matrix3x2 CanvasMatrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = OwnCanvas;
            if (canvas is not null) return canvas.Size;
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return SizeIn(parentSize);
        }
    }

    // The canvas on this object, the parent's rectangle and the element's other parts (which the layout pass reads),
    // looked up again only when this object's components, its parent or the parent's components changed: the HUD
    // asks for sizes thousands of times a frame, each a walk up to the canvas.
    private long _structureSeen = -1;
    private int _ownVersion = -1;
    private SceneObject? _parentObject;
    private int _parentVersion = -1;
    private Canvas? _ownCanvas;
    private RectTransform? _parentRect;
    private CanvasGroup? _group;
    private ContentSizeFitter? _fitter;
    private Graphic? _graphic;
    private Outline? _outline;
    private Button? _button;

    private void LookUp()
    {
        var o = SceneObject;
        var structure = o.Runtime.StructureVersion;
        if (structure == _structureSeen) return;
        var parentObject = Transform.Parent?.SceneObject;
        _structureSeen = structure;
        if (_ownVersion == o.ComponentsVersion && ReferenceEquals(_parentObject, parentObject) &&
            (parentObject is null || _parentVersion == parentObject.ComponentsVersion))
        {
            return;
        }
        _ownCanvas = o.GetComponent<Canvas>();
        _parentRect = parentObject?.GetComponent<RectTransform>();
        _group = o.GetComponent<CanvasGroup>();
        _fitter = o.GetComponent<ContentSizeFitter>();
        _graphic = o.GetComponent<Graphic>();
        _outline = o.GetComponent<Outline>();
        _button = o.GetComponent<Button>();
        _ownVersion = o.ComponentsVersion;
        _parentObject = parentObject;
        _parentVersion = parentObject?.ComponentsVersion ?? -1;
    }

    /// <summary>The element's parts on its own object, as <see cref="SceneObject.GetComponent{T}"/> finds them.</summary>
    internal (Canvas? Canvas, CanvasGroup? Group, ContentSizeFitter? Fitter, Graphic? Graphic, Outline? Outline, Button? Button) Parts
    {
        get
        {
            LookUp();
            return (_ownCanvas, _group, _fitter, _graphic, _outline, _button);
        }
    }

    private Canvas? OwnCanvas
    {
        get
        {
            LookUp();
            return _ownCanvas;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle relative to the pivot: (x, y) is its bottom-left corner.</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            var s = Size;
            var p = OwnCanvas is null ? Pivot : new Vector2(0.5f, 0.5f);
            return RectOf(s, p);
        }
    }

    internal static (float X, float Y, float Width, float Height) RectOf(Vector2 size, Vector2 pivot) =>
        (-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The size given the parent rectangle's size (zero without one), as <see cref="Size"/> works it out for a
    /// rectangle that is no canvas.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    public RectTransform? ParentRect
    {
        get
        {
            LookUp();
            return _parentRect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (AnchorMax - AnchorMin);
    }

    /// <summary>The pivot's position in the parent's rectangle space (relative to the parent's pivot).</summary>
    public Vector2 LocalPivotPosition()
    {
        var parent = ParentRect;
        if (parent is null || OwnCanvas is not null) return Vector2.Zero;
        return PivotIn(parent.Rect);
    }

    /// <summary>As <see cref="LocalPivotPosition"/> for a rectangle that is no canvas, given its parent's rectangle.</summary>
    internal Vector2 PivotIn((float X, float Y, float Width, float Height) parentRect)
    {
        var (px, py, pw, ph) = parentRect;
        var min = new Vector2(px, py) + AnchorMin * new Vector2(pw, ph);
        var max = new Vector2(px, py) + AnchorMax * new Vector2(pw, ph);
        return min + (max - min) * Pivot + AnchoredPosition;
    }

    /// <summary>The four corners in canvas units (bottom left, top left, top right, bottom right).</summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        var (x, y, w, h) = Rect;
        var m = CanvasMatrix;
        corners[0] = Vector2.Transform(new Vector2(x, y), m);
        corners[1] = Vector2.Transform(new Vector2(x, y + h), m);
        corners[2] = Vector2.Transform(new Vector2(x + w, y + h), m);
        corners[3] = Vector2.Transform(new Vector2(x + w, y), m);
    }

    /// <summary>Whether a canvas point lies inside the rectangle as last laid out.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(CanvasMatrix, out var inv)) return false;
        var local = Vector2.Transform(canvasPoint, inv);
        var (x, y, w, h) = Rect;
        return local.X >= x && local.X <= x + w && local.Y >= y && local.Y <= y + h;
    }
}

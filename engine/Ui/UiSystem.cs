using System.Numerics;
using Ripsaw.Engine.Input;

namespace Ripsaw.Engine.Ui;

/// <summary>
/// The runtime's interface: its canvases, the layout pass that places every rectangle, and the pointer handling
/// of buttons. It sees the pointer before the game (input sampling asks it first).
/// </summary>
public sealed class UiSystem : IUiPointer
{
    private readonly List<Canvas> _canvases = new();
    // Room for the match's HUD and the menus' windows: the HUD's first layout, in the match's first frame, grew it.
    private readonly List<UiNode> _nodes = new(512);

    /// <summary>The fitters a forced rebuild walks, kept so that a rebuild allocates nothing.</summary>
    internal readonly List<ContentSizeFitter> FitterScratch = new();
    private readonly Comparison<Canvas> _bySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);
    private Button? _pressed;
    private Button? _hovered;
    private Button? _clicked;

    public static UiSystem Of(Runtime runtime)
    {
        var ui = runtime.Services.Get<UiSystem>();
        if (ui is not null) return ui;
        ui = new UiSystem();
        runtime.Services.Set(ui);
        runtime.Input.UiPointer = ui;
        return ui;
    }

    public ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Raised after a button's own click listeners ran (a click sound listens here).</summary>
    public event Action<Button>? ButtonClicked;

    internal void RaiseClicked(Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The elements in drawing order as of the last layout pass.</summary>
    public IReadOnlyList<UiNode> Nodes => _nodes;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    /// <summary>
    /// Places every rectangle of every enabled canvas and lists the elements in drawing order. Each rectangle's size
    /// and corners are handed down to its children as they are placed, so no child looks its parents up again (a
    /// fitter changes only its own rectangle, and before its children are placed).
    /// </summary>
    public void Layout()
    {
        _nodes.Clear();
        _canvases.Sort(_bySortOrder);
        foreach (var canvas in _canvases)
        {
            var rect = canvas.SceneObject.GetComponent<RectTransform>();
            if (rect is null) continue;
            var size = canvas.Size;
            var matrix = Matrix3x2.CreateTranslation(size * 0.5f);
            rect.CanvasMatrix = matrix;
            var alpha = 1f;
            bool interactable = true, blocks = true;
            var parts = rect.Parts;
            Group(parts.Group, ref alpha, ref interactable, ref blocks);
            AddNode(canvas, rect, parts.Graphic, parts.Outline, matrix, alpha, interactable, blocks);
            var placed = new Placed(true, size, RectTransform.RectOf(size, new Vector2(0.5f, 0.5f)));
            Children(canvas, canvas.Transform, placed, matrix, alpha, interactable, blocks);
        }
    }

    /// <summary>A laid-out parent as its children see it: whether it has a rectangle, its size and its rectangle.</summary>
    private readonly record struct Placed(bool HasRect, Vector2 Size, (float X, float Y, float Width, float Height) Rect);

    private void Children(Canvas canvas, Transform parent, Placed placed, Matrix3x2 parentMatrix, float alpha, bool interactable, bool blocks)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.SceneObject;
            if (!obj.ActiveSelf) continue;
            float a = alpha;
            bool inter = interactable, block = blocks;
            var rect = obj.GetComponent<RectTransform>();
            var parts = rect?.Parts ?? default;
            Group(rect is null ? obj.GetComponent<CanvasGroup>() : parts.Group, ref a, ref inter, ref block);
            var matrix = parentMatrix;
            var own = new Placed(false, Vector2.Zero, default);
            if (rect is not null)
            {
                parts.Fitter?.Rebuild();
                Vector2 pivot;
                if (parts.Canvas is { } nested)
                {
                    pivot = Vector2.Zero;
                    own = new Placed(true, nested.Size, RectTransform.RectOf(nested.Size, new Vector2(0.5f, 0.5f)));
                }
                else
                {
                    var size = rect.SizeIn(placed.HasRect ? placed.Size : Vector2.Zero);
                    pivot = placed.HasRect ? rect.PivotIn(placed.Rect) : Vector2.Zero;
                    own = new Placed(true, size, RectTransform.RectOf(size, rect.Pivot));
                }
                var s = child.LocalScale;
                matrix = Matrix3x2.CreateScale(s.X, s.Y) *
                         Matrix3x2.CreateRotation(child.LocalEulerAngles.Z * MathF.PI / 180f) *
                         Matrix3x2.CreateTranslation(pivot) * parentMatrix;
                rect.CanvasMatrix = matrix;
                AddNode(canvas, rect, parts.Graphic, parts.Outline, matrix, a, inter, block);
            }
            Children(canvas, child, own, matrix, a, inter, block);
        }
    }

    private static void Group(CanvasGroup? group, ref float alpha, ref bool interactable, ref bool blocks)
    {
        if (group is null || !group.Enabled) return;
        alpha *= group.Alpha;
        interactable &= group.Interactable;
        blocks &= group.BlocksRaycasts;
    }

    private void AddNode(Canvas canvas, RectTransform rect, Graphic? graphic, Outline? outline, Matrix3x2 matrix, float alpha,
        bool interactable, bool blocks)
    {
        if (graphic is { Enabled: false }) graphic = null;
        if (outline is { Enabled: false }) outline = null;
        _nodes.Add(new UiNode(canvas, rect, matrix, graphic, outline, alpha, interactable, blocks));
    }

    /// <summary>The top-most element under a screen point (pixels from the bottom left) that catches the pointer.</summary>
    public UiNode? HitTest(Vector2 screenPoint)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Graphic is not { RaycastTarget: true } || !n.BlocksRaycasts) continue;
            if (n.Rect.Contains(n.Canvas.ScreenToCanvas(screenPoint))) return n;
        }
        return null;
    }

    /// <summary>True when a screen point is over an element that catches the pointer.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        Layout();
        return HitTest(screenPoint) is not null;
    }

    bool IUiPointer.Process(Vector2 position, bool down, bool pressed, bool released)
    {
        Layout();
        var hit = HitTest(position);
        var button = hit is { } h && h.Interactable ? h.Rect.SceneObject.GetComponentInParent<Button>() : null;
        if (button is { IsActiveAndEnabled: false } or { Interactable: false }) button = null;

        if (!ReferenceEquals(_hovered, button))
        {
            if (_hovered.IsAlive()) _hovered!.IsHovered = false;
            _hovered = button;
        }
        if (button is not null) button.IsHovered = true;

        if (pressed)
        {
            _pressed = button;
            if (button is not null) button.IsPressed = true;
        }
        else if (down && _pressed.IsAlive())
        {
            _pressed!.IsPressed = ReferenceEquals(button, _pressed);
        }
        if (released)
        {
            var clicked = _pressed.IsAlive() && ReferenceEquals(button, _pressed) ? _pressed : null;
            if (_pressed.IsAlive()) _pressed!.IsPressed = false;
            _pressed = null;
            _clicked = clicked;
        }
        ApplyTints();
        return hit is not null;
    }

    void IUiPointer.DispatchClicks()
    {
        var clicked = _clicked;
        _clicked = null;
        if (clicked.IsAlive()) clicked!.Click();
    }

    private void ApplyTints()
    {
        foreach (var n in _nodes)
        {
            var b = n.Rect.Parts.Button;
            if (b is null) continue;
            var target = b.Target;
            if (target is not null) target.Tint = b.CurrentTint;
        }
    }
}

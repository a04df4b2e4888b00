using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>A text in its rectangle, at a size in canvas units, aligned by <see cref="Alignment"/>.</summary>
public sealed class Text : Graphic
{
    [CopiedField] private string _value = "";

    // Characters set with SetChars, kept in a buffer of the text's own; _value is made from them only when read.
    private char[]? _chars;
    private int _charCount;
    private bool _charsAhead;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (_charsAhead)
            {
                _value = new string(_chars!, 0, _charCount);
                _charsAhead = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (!_charsAhead && (ReferenceEquals(value, _value) || value == _value)) return;
            if (_charsAhead && value.AsSpan().SequenceEqual(Chars))
            {
                _value = value;
                _charsAhead = false;
                return;
            }
            _value = value;
            _charsAhead = false;
            Version++;
        }
    }

    /// <summary>The text's characters, read without making a string (measuring and drawing read these).</summary>
    public ReadOnlySpan<char> Chars => _charsAhead ? _chars.AsSpan(0, _charCount) : _value.AsSpan();

    /// <summary>
    /// Sets the text from characters (formatted into a buffer on the stack, say): they are copied into the text's
    /// own buffer, and a string is made only if someone reads <see cref="Value"/>. The same characters change nothing.
    /// </summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(chars.Length, Math.Max(32, (_chars?.Length ?? 0) * 2))];
        chars.CopyTo(_chars);
        _charCount = chars.Length;
        _charsAhead = true;
        Version++;
    }

    /// <summary>A copy of a text set from characters shows them too (its buffer is its own, made when next set).</summary>
    protected internal override void OnCopied(Component source)
    {
        if (source is Text { _charsAhead: true } text) _value = text.Value;
    }

    public float FontSize { get; set; } = 48f;
    public bool Bold { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>
    /// Shrinks the text below its size (and below the floor) so that it fits a box its owner has measured:
    /// 1 draws it as designed. Kept between a quarter and 1.
    /// </summary>
    public float FitScale
    {
        get => _fitScale;
        set => _fitScale = Math.Clamp(value, 0.25f, 1f);
    }

    private float _fitScale = 1f;

    /// <summary>Changes whenever the text changes (the renderer re-encodes it then).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The size the text is drawn and measured at, in its own units: <see cref="FontSize"/> as scaled by the
    /// runtime's <see cref="TextScale"/> (a floor for small windows and the player's text size), at the scale
    /// where the last layout pass put it.
    /// </summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!_canvas.IsAlive()) _canvas = SceneObject.GetComponentInParent<Canvas>();
            var scale = _textScale ??= TextScale.Of(Runtime);
            if (_canvas is null) return FontSize * scale.Factor * _fitScale;
            var pixelsPerUnit = _canvas.ScaleFactor * TextScale.ScaleOf(RectTransform.CanvasMatrix);
            return scale.Units(FontSize, pixelsPerUnit, Rendering.Screen.Of(Runtime).Height) * _fitScale;
        }
    }

    /// <summary>The size the text needs, in its own units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var measurer = (_ui ??= UiSystem.Of(Runtime)).Measurer;
            var size = EffectiveFontSize;
            if (_measuredVersion != Version || _measuredFontSize != size || _measuredBold != Bold ||
                !ReferenceEquals(_measuredBy, measurer))
            {
                _measured = measurer.Measure(Chars, size, Bold);
                _measuredVersion = Version;
                _measuredFontSize = size;
                _measuredBold = Bold;
                _measuredBy = measurer;
            }
            return _measured;
        }
    }

    private Canvas? _canvas;
    // The runtime's services a measure reads, kept: the HUD measures many times a frame.
    private TextScale? _textScale;
    private UiSystem? _ui;
    private Vector2 _measured;
    private int _measuredVersion = -1;
    private float _measuredFontSize;
    private bool _measuredBold;
    private ITextMeasurer? _measuredBy;

    /// <summary>
    /// Where the measured text's left edge and top line stand inside a rect (x, y, width, height; y grows upward), by
    /// the text's alignment: the one placing rule for drawing and for checking where a text lands.
    /// </summary>
    public (float Left, float Top) AlignedIn((float X, float Y, float Width, float Height) rect)
    {
        var measured = PreferredSize;
        var (x, y, w, h) = rect;
        var left = ((int)Alignment % 3) switch
        {
            0 => x,
            1 => x + (w - measured.X) / 2,
            _ => x + w - measured.X,
        };
        var top = ((int)Alignment / 3) switch
        {
            0 => y + h,
            1 => y + (h + measured.Y) / 2,
            _ => y + measured.Y,
        };
        return (left, top);
    }

    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;
}

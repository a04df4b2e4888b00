using System.Numerics;

namespace Ripsaw.Engine.Ui;

/// <summary>A text in its rectangle, at a size in canvas units, aligned by <see cref="Alignment"/>.</summary>
public sealed class Text : Graphic
{
    [CopiedField] private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set
        {
            if (ReferenceEquals(value, _value) || value == _value) return;
            _value = value ?? "";
            Version++;
        }
    }

    public float FontSize { get; set; } = 48f;
    public bool Bold { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Changes whenever the text changes (the renderer re-encodes it then).</summary>
    public int Version { get; private set; }

    /// <summary>The size the text needs, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var measurer = UiSystem.Of(Runtime).Measurer;
            if (_measuredVersion != Version || _measuredFontSize != FontSize || _measuredBold != Bold ||
                !ReferenceEquals(_measuredBy, measurer))
            {
                _measured = measurer.Measure(_value, FontSize, Bold);
                _measuredVersion = Version;
                _measuredFontSize = FontSize;
                _measuredBold = Bold;
                _measuredBy = measurer;
            }
            return _measured;
        }
    }

    private Vector2 _measured;
    private int _measuredVersion = -1;
    private float _measuredFontSize;
    private bool _measuredBold;
    private ITextMeasurer? _measuredBy;

    public float PreferredWidth => PreferredSize.X;
    public float PreferredHeight => PreferredSize.Y;
}

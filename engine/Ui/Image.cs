namespace Ripsaw.Engine.Ui;

/// <summary>A coloured rectangle, optionally with rounded corners or a sprite, optionally filled from the left.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units (0 for square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>When true only <see cref="FillAmount"/> of the width is drawn, from the left edge.</summary>
    public bool Filled { get; set; }

    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }

    [CopiedField] private float _fill = 1f;
}

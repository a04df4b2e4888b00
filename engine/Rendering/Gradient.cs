/*
 * Gives a colour for a position from two separate key lists, one for colour and one for alpha.
 * Evaluate looks each list up on its own and puts the alpha result into the colour. Keys are read
 * in array order and nothing sorts them, so callers must supply ascending times. Positions before
 * the first key or after the last take that key's value.
 */
namespace Ripsaw.Engine.Rendering;

/// <summary>Colour and alpha keys over 0 to 1, blended linearly. The key arrays are copied in and out.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = value.Length > 0 ? (GradientColorKey[])value.Clone() : throw new ArgumentException("A gradient needs a colour key.");
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = value.Length > 0 ? (GradientAlphaKey[])value.Clone() : throw new ArgumentException("A gradient needs an alpha key.");
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>
    /// Both gradients share the arrays afterwards; this holds because the setters replace an array
    /// and nothing writes into one.
    /// </summary>
    public Gradient Clone() => new() { _colorKeys = _colorKeys, _alphaKeys = _alphaKeys };

    public Color Evaluate(float t)
    {
        var c = EvaluateColor(t);
        return c with { A = EvaluateAlpha(t) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var span = keys[i].Time - a.Time;
            // With keys at 0.2 and 0.6, t = 0.3 blends by 0.1 / 0.4 = 0.25.
            return Color.Lerp(a.Color, keys[i].Color, span <= 0f ? 1f : (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (t <= keys[0].Time) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var span = keys[i].Time - a.Time;
            var k = span <= 0f ? 1f : (t - a.Time) / span;
            return a.Alpha + (keys[i].Alpha - a.Alpha) * k;
        }
        return keys[^1].Alpha;
    }
}

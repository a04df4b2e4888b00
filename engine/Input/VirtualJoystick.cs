using System.Numerics;

namespace Ripsaw.Engine.Input;

/// <summary>
/// The floating on-screen stick: a press outside the interface sets its centre, dragging moves the knob, and the
/// value is the knob's offset divided by the radius, capped at length 1. Shown only while held.
/// </summary>
public sealed class VirtualJoystick
{
    /// <summary>Radius in canvas units of the 1080 × 1920 reference; see <see cref="PixelRadius"/>.</summary>
    public float Radius { get; set; } = 150f;

    /// <summary>Offsets shorter than this share of the radius read as 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    /// <summary>
    /// Whether a press may take the stick. Switching it off lets go of a stick that is held, so it is neither read
    /// nor drawn (the game keeps it on for the match only).
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Release();
        }
    }

    private bool _enabled = true;

    public bool IsHeld { get; private set; }
    public Vector2 Center { get; private set; }
    public Vector2 Pointer { get; private set; }
    public float PixelRadius { get; private set; } = 75f;

    /// <summary>Knob offset ÷ radius, length at most 1; (0, 0) when released.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Where the knob is drawn, in pixels from the bottom left.</summary>
    public Vector2 Knob => Center + Value * PixelRadius;

    public void Press(Vector2 position, float pixelRadius)
    {
        if (!_enabled) return;
        IsHeld = true;
        PixelRadius = MathF.Max(1f, pixelRadius);
        Center = position;
        Drag(position);
    }

    public void Drag(Vector2 position)
    {
        if (!IsHeld) return;
        Pointer = position;
        Value = Map(position - Center, PixelRadius, DeadZone);
    }

    public void Release()
    {
        IsHeld = false;
        Value = Vector2.Zero;
    }

    public static Vector2 Map(Vector2 offset, float radius, float deadZone)
    {
        var v = offset / radius;
        var len = v.Length();
        if (len <= deadZone) return Vector2.Zero;
        return len > 1f ? v / len : v;
    }
}

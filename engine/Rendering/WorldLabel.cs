using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// A text drawn over the 3D scene at its object's position (plus <see cref="Offset"/>), facing the screen.
/// The size is in canvas units of the 1080 × 1920 reference, so it scales with the window like the interface.
/// </summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 40f;
    public Vector3 Offset { get; set; }
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>Labels of higher priority keep their place when labels crowd, and are drawn over the others.</summary>
    public int Priority { get; set; }

    /// <summary>Room above the label, in canvas units, that other labels leave free (for a marker shown there).</summary>
    public float ClearAbove { get; set; }

    /// <summary>
    /// Where its owner placed it on screen this frame (its middle, in pixels from the top left), when the owner
    /// lays labels out together with its own texts; the renderer then draws it there as it stands.
    /// </summary>
    public Vector2 PlacedCentre { get; private set; }

    /// <summary>The frame <see cref="PlacedCentre"/> was set in; a placement from an earlier frame is ignored.</summary>
    public long PlacedFrame { get; private set; } = -1;

    public void Place(Vector2 centre)
    {
        PlacedCentre = centre;
        PlacedFrame = Runtime.Time.FrameCount;
    }

    public bool IsPlacedThisFrame => PlacedFrame == Runtime.Time.FrameCount;

    protected internal override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
    protected internal override void OnDestroyed() => RenderRegistry.Of(Runtime).Remove(this);
}

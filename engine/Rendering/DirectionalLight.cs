namespace Ripsaw.Engine.Rendering;

/// <summary>The sun: light travelling along its object's forward axis, plus the scene's ambient light.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    /// <summary>Ambient light from above (faces pointing up) and from below (faces pointing down).</summary>
    public Color AmbientSky { get; set; } = new(0.62f, 0.68f, 0.78f);
    public Color AmbientGround { get; set; } = new(0.4f, 0.38f, 0.36f);

    protected internal override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
    protected internal override void OnDestroyed() => RenderRegistry.Of(Runtime).Remove(this);
}

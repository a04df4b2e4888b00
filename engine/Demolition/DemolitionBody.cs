using System.Numerics;
using Ripsaw.Engine.Physics;

namespace Ripsaw.Engine.Demolition;

/// <summary>
/// A piece of a demolishable object. It stands as static scenery until it is activated; then it becomes a dynamic
/// body with a small push and, by its fade settings, waits, fades and is removed.
/// </summary>
public sealed class DemolitionBody : Component
{
    public FadeSettings Fade = FadeSettings.Default;

    /// <summary>Mass of the loose piece.</summary>
    public float Mass = 1f;

    /// <summary>Size of the push given at activation when the caller gives none.</summary>
    public float ActivationImpulse = 0.3f;

    [CopiedField] private bool _activated;
    private float _age;
    private Vector3 _startScale;
    private int _shrinkSteps;
    internal DemolitionConnectivity? Connectivity;
    internal int FadeIndex = -1;

    // A reused fragment's body, switched off until the piece is set loose (where a new piece adds its body).
    internal RigidBody? BodyToSwitchOn;

    public bool IsActivated => _activated;

    /// <summary>Raised once, when the piece is set loose.</summary>
    public event Action<DemolitionBody>? Activated;

    /// <summary>Sets the piece loose with a small push away from its object's centre of the parent (or upwards).</summary>
    public void Activate()
    {
        var parent = Transform.Parent;
        var away = parent is null ? Vector3.UnitY : Transform.Position - parent.Position;
        away.Y = MathF.Max(away.Y, 0f) + 0.5f;
        Activate(Vector3.Normalize(away) * ActivationImpulse);
    }

    /// <summary>Sets the piece loose with the given impulse.</summary>
    public void Activate(Vector3 impulse)
    {
        if (_activated || !IsActiveAndEnabled) return;
        _activated = true;
        RigidBody body;
        if (BodyToSwitchOn is { } off)
        {
            BodyToSwitchOn = null;
            off.Enabled = true;
            body = off;
        }
        else
        {
            body = SceneObject.GetComponent<RigidBody>() ?? SceneObject.AddComponent<RigidBody, float>(static (r, mass) => r.Mass = mass, Mass);
        }
        body.IsKinematic = false;
        body.AddImpulse(impulse);
        _age = 0f;
        _shrinkSteps = 0;
        _startScale = Transform.LocalScale;
        Connectivity?.MarkDirty();
        var demolition = Runtime.Physics.Demolition;
        if (Fade.FadeWhenActivated) demolition.StartFade(this);
        Activated?.Invoke(this);
        demolition.RaisePieceActivated(this);
    }

    /// <summary>A faded fragment used again starts as a new piece: not yet loose, no age.</summary>
    internal void Rearm()
    {
        _activated = false;
        _age = 0f;
        _startScale = Vector3.One;
        _shrinkSteps = 0;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider) collider.HoldsSize = false;
        }
    }

    /// <summary>Advances the fade; returns false once the piece is gone.</summary>
    internal bool AdvanceFade(float step)
    {
        if (!this.IsAlive()) return false;
        _age += step;
        if (_age < Fade.LifeTime) return true;
        if (Fade.FadeType == FadeType.ScaleDown && Fade.FadeTime > 0f)
        {
            var t = (_age - Fade.LifeTime) / Fade.FadeTime;
            if (t < 1f)
            {
                Transform.LocalScale = _startScale * (1f - t);
                ShrinkColliders();
                return true;
            }
            Transform.LocalScale = Vector3.Zero;
        }
        SceneObject.Destroy();
        return false;
    }

    /// <summary>Steps of the shrink between two resizes of the piece's colliders.</summary>
    public const int ShrinkStepsPerResize = 5;

    /// <summary>
    /// The piece's look shrinks every step; its colliders follow every few steps, each resize costing the body its
    /// contacts. In between, they are a little larger than the look (by at most a sixth of the piece).
    /// </summary>
    private void ShrinkColliders()
    {
        var resize = _shrinkSteps++ % ShrinkStepsPerResize == ShrinkStepsPerResize - 1;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider collider) continue;
            collider.HoldsSize = true;
            if (resize) collider.TakeUpScale();
        }
    }

    protected internal override void OnEnabled() => Connectivity?.MarkDirty();

    protected internal override void OnDisabled() => Connectivity?.MarkDirty();

    protected internal override void OnDestroyed()
    {
        Connectivity?.MarkDirty();
        Runtime.Physics.Demolition.StopFade(this);
    }
}

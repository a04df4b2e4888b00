using System.Numerics;

namespace Ripsaw.Engine.Tweens;

/// <summary>Moves a transform's world or local position, or its local scale, from where it is at the start to an end value.</summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private Vector3 _from;

    internal TransformTween(TweenRunner runner, Transform transform, TransformChannel channel, Vector3 to,
        float duration) : base(runner, duration, transform)
    {
        _transform = transform;
        Channel = channel;
        EndValue = to;
    }

    public TransformChannel Channel { get; }
    public Vector3 StartValue => _from;
    public Vector3 EndValue { get; private set; }

    /// <summary>Plays again from where the transform is then, to a new end: one tween serves many moves.</summary>
    public void RestartTo(Vector3 to)
    {
        EndValue = to;
        RestartFromTarget();
    }

    protected override void Begin() => _from = Channel switch
    {
        TransformChannel.Position => _transform.Position,
        TransformChannel.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    protected override void Apply(float easedT)
    {
        var value = Vector3.Lerp(_from, EndValue, easedT);
        switch (Channel)
        {
            case TransformChannel.Position:
                _transform.Position = value;
                break;
            case TransformChannel.LocalPosition:
                _transform.LocalPosition = value;
                break;
            default:
                _transform.LocalScale = value;
                break;
        }
    }
}

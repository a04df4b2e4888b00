namespace Ripsaw.Engine.Tweens;

/// <summary>Which property of a transform a <see cref="TransformTween"/> drives.</summary>
public enum TransformChannel
{
    Position,
    LocalPosition,
    LocalScale,
}

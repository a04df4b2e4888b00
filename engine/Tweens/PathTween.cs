namespace Ripsaw.Engine.Tweens;

/// <summary>Moves a transform's world position along a <see cref="CatmullRomPath"/> at an even speed.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;

    internal PathTween(TweenRunner runner, Transform transform, CatmullRomPath path, float duration)
        : base(runner, duration, transform)
    {
        _transform = transform;
        Path = path;
    }

    public CatmullRomPath Path { get; }

    protected override void Apply(float easedT) => _transform.Position = Path.PointAtDistanceFraction(easedT);
}

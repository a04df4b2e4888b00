using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;

/// <summary>
/// Keeps the particle burst on its object throwing particles while the object is shown: the wood chips spray for as
/// long as the disk keeps cutting wood.
/// </summary>
public sealed class EffectsEmitter : Component
{
    public float Interval = 0.04f;
    public int CountPerEmit = 3;

    private ParticleBurst? _burst;
    private float _untilNext;

    protected override void OnEnabled() => _untilNext = 0f;

    protected override void OnUpdate()
    {
        _burst ??= GetComponent<ParticleBurst>();
        if (_burst is null) return;
        _untilNext -= Runtime.Time.GameDelta;
        if (_untilNext > 0f) return;
        _untilNext += Interval;
        if (_untilNext < 0f) _untilNext = Interval;
        _burst.Emit(CountPerEmit, Transform.Position);
    }
}

namespace Ripsaw.Engine.Tweens;

/// <summary>A tween of any value written through a setter (floats, vectors, colours, opacities, ...).</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;

    internal ValueTween(TweenRunner runner, Func<T>? getter, Action<T> setter, T from, T to, float duration,
        Func<T, T, float, T> lerp, object? target) : base(runner, duration, target)
    {
        _getter = getter;
        _setter = setter;
        _from = from;
        EndValue = to;
        _lerp = lerp;
    }

    public T StartValue => _from;
    public T EndValue { get; private set; }

    /// <summary>
    /// Plays again from <paramref name="from"/> to <paramref name="to"/> (delay included), as a new tween with the same
    /// settings would: one tween serves many moves. A killed tween stays dead.
    /// </summary>
    public void RestartFromTo(T from, T to)
    {
        if (IsKilled) return;
        _from = from;
        EndValue = to;
        RestartFromTarget();
    }

    protected override void Begin()
    {
        if (_getter is not null) _from = _getter();
    }

    protected override void Apply(float easedT) => _setter(_lerp(_from, EndValue, easedT));
}

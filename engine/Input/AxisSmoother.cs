namespace Ripsaw.Engine.Input;

/// <summary>
/// Moves a reading toward its raw target at <see cref="Sensitivity"/> units per second, falls back toward 0 at
/// <see cref="Gravity"/>, and snaps through 0 when the target flips sign.
/// </summary>
public sealed class AxisSmoother
{
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool Snap { get; set; } = true;
    public float Value { get; private set; }

    public float Step(float target, float delta)
    {
        var v = Value;
        if (Snap && v != 0f && target != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
        var rate = MathF.Abs(target) < MathF.Abs(v) || target == 0f ? Gravity : Sensitivity;
        var step = rate * delta;
        v = MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
        Value = v;
        return v;
    }

    public void Reset() => Value = 0f;
}

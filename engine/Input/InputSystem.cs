namespace Ripsaw.Engine.Input;

/// <summary>Input state sampled once per frame. Placeholder until the device layer lands.</summary>
public sealed class InputSystem
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, float> _axes = new();

    internal InputSystem(Runtime runtime) => _runtime = runtime;

    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => _axes[name] = value;

    internal void Sample(float realDelta)
    {
        _ = _runtime;
        _ = realDelta;
    }
}

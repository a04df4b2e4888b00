using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// A ribbon along the path its object travelled during the last <see cref="Time"/> seconds (game time), lying on
/// the ground plane, tapering from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at the tail and
/// coloured by <see cref="ColorGradient"/> from head (0) to tail (1).
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int Capacity = 256;

    private readonly Vector3[] _points = new Vector3[Capacity];
    private readonly float[] _times = new float[Capacity];
    private int _head;
    private int _count;
    // Shared with copies safely: the gradient is only ever replaced, never changed in place.
    [CopiedField] private Gradient _gradient = new();

    public float Time { get; set; } = 0.6f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public float MinVertexDistance { get; set; } = 0.1f;
    public bool Emitting { get; set; } = true;
    public Material? Material { get; set; }

    /// <summary>A copy of the gradient; set it back to apply changes.</summary>
    public Gradient ColorGradient
    {
        get => _gradient.Clone();
        set => _gradient = value.Clone();
    }

    public Color StartColor => _gradient.Evaluate(0f);

    /// <summary>Points recorded, newest first (not counting the object's current position).</summary>
    public int PointCount => _count;

    public Vector3 GetPoint(int newestFirst, out float age)
    {
        var i = (_head - newestFirst + Capacity) % Capacity;
        age = Runtime.Time.GameNow - _times[i];
        return _points[i];
    }

    public Color Evaluate(float t) => _gradient.Evaluate(t);

    public void Clear() => _count = 0;

    protected internal override void OnLateUpdate()
    {
        var now = Runtime.Time.GameNow;
        while (_count > 0)
        {
            var oldest = (_head - _count + 1 + Capacity) % Capacity;
            if (now - _times[oldest] <= Time) break;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_head], p) < MinVertexDistance * MinVertexDistance) return;
        _head = (_head + 1) % Capacity;
        _points[_head] = p;
        _times[_head] = now;
        if (_count < Capacity) _count++;
    }

    protected internal override void OnEnabled()
    {
        _count = 0;
        RenderRegistry.Of(Runtime).Add(this);
    }

    protected internal override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
    protected internal override void OnDestroyed() => RenderRegistry.Of(Runtime).Remove(this);
}

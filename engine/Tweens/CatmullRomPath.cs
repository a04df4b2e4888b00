using System.Numerics;

namespace Ripsaw.Engine.Tweens;

/// <summary>
/// A Catmull-Rom curve through the given points (the end points are repeated as outer control points), measured
/// by <c>resolution</c> straight pieces per segment so that it can be walked at an even speed.
/// </summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _points;
    private readonly float[] _lengths;
    private readonly int _resolution;

    public CatmullRomPath(ReadOnlySpan<Vector3> points, int resolution = 10)
    {
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _points = points.ToArray();
        _resolution = Math.Max(1, resolution);
        var segments = Math.Max(1, _points.Length - 1);
        _lengths = new float[segments * _resolution + 1];
        var previous = Evaluate(0, 0f);
        for (var i = 1; i < _lengths.Length; i++)
        {
            var next = SampleAt(i);
            _lengths[i] = _lengths[i - 1] + Vector3.Distance(previous, next);
            previous = next;
        }
    }

    public int PointCount => _points.Length;
    public float Length => _lengths[^1];

    /// <summary>The point at <paramref name="fraction"/> of the path's measured length (0 = first point, 1 = last).</summary>
    public Vector3 PointAtDistanceFraction(float fraction)
    {
        if (_points.Length == 1 || Length <= 0f) return fraction < 1f ? _points[0] : _points[^1];
        var distance = Math.Clamp(fraction, 0f, 1f) * Length;
        var hi = Array.BinarySearch(_lengths, distance);
        if (hi >= 0) return SampleAt(hi);
        hi = ~hi;
        if (hi >= _lengths.Length) return _points[^1];
        var lo = hi - 1;
        var span = _lengths[hi] - _lengths[lo];
        var within = span > 0f ? (distance - _lengths[lo]) / span : 0f;
        var sample = lo + within;
        var segment = Math.Min((int)(sample / _resolution), _points.Length - 2);
        return Evaluate(segment, sample / _resolution - segment);
    }

    /// <summary>The curve on segment <paramref name="segment"/> (from point i to point i + 1) at local parameter t.</summary>
    public Vector3 Evaluate(int segment, float t)
    {
        if (_points.Length == 1) return _points[0];
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        var p0 = segment > 0 ? _points[segment - 1] : p1;
        var p3 = segment + 2 < _points.Length ? _points[segment + 2] : p2;
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 +
                       (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 SampleAt(int index)
    {
        if (_points.Length == 1) return _points[0];
        var segment = Math.Min(index / _resolution, _points.Length - 2);
        return Evaluate(segment, (float)(index - segment * _resolution) / _resolution);
    }
}

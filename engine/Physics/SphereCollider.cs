/*
 * Feeds one scaled radius to the shape's creation, its resizing and its world bounds, so all three
 * agree for equal scales.
 */
using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>A sphere; its radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [CopiedField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            // Setting the same radius again leaves the geometry unmarked.
            if (_radius == value) return;
            _radius = value;
            MarkGeometryDirty();
        }
    }

    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var c = Transform.TransformPoint(Center);
        var r = new Vector3(ScaledRadius(Transform.LossyScale));
        min = c - r;
        max = c + r;
    }

    internal override ColliderShape CreateShape() => ColliderShape.Sphere(this, ScaledRadius(ShapeScale));

    internal override bool ApplySize(ColliderShape shape, Vector3 lossyScale) =>
        shape.SetRadius(ScaledRadius(lossyScale));

    /// <summary>
    /// Absolute values keep a mirrored scale or negative radius from giving a negative size: radius
    /// 0.5 at scale (1, -3, 2) gives 1.5.
    /// </summary>
    private float ScaledRadius(Vector3 s) =>
        MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

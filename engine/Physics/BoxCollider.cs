/*
 * Supplies the box's size, bounds and shape to the collider base; a new size only marks the
 * geometry dirty, and ApplySize later passes it to the existing shape.
 */
using System.Numerics;

namespace Ripsaw.Engine.Physics;

/// <summary>A box in the object's local axes; its size is scaled by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    [CopiedField] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            MarkGeometryDirty();
        }
    }

    public override void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.LocalToWorld;
        var c = Vector3.Transform(Center, m);
        var h = _size * 0.5f;
        // Absolute matrix terms add up each half edge's reach along a world axis: a unit box
        // turned 45° about Y reaches 0.354 + 0.354 = 0.707 in X.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = c - e;
        max = c + e;
    }

    internal override ColliderShape CreateShape() => ColliderShape.Box(this, _size * ShapeScale);

    internal override bool ApplySize(ColliderShape shape, Vector3 lossyScale) =>
        shape.SetSize(_size * lossyScale);
}

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A corner this far above the floor still touches it (Jitter2 lets a contact part at 2 mm).</summary>
    private const float FloorContactReach = 0.002f;

    private readonly (Vector3 Point, float Depth)[] _corners = new (Vector3, float)[8];

    /// <summary>
    /// A box on a dynamic body against the top of a broad, unturned static box (the ground): the contact is the box's
    /// corners at or below the floor's top (once one is below it), straight up, as Jitter2's general test finds it for a box on a plane,
    /// for a fraction of its cost. False (Jitter2 tests the pair) for anything else: the box past the floor's
    /// edge, or sunk below its top.
    /// </summary>
    private bool TryFloorContact(ColliderShape a, ColliderShape b)
    {
        var floor = a.IsBroadFloor ? a : b.IsBroadFloor ? b : null;
        if (floor is not BoxColliderShape { Unturned: true } floorBox || !floor.Owner.IsStatic) return false;
        if ((floor == a ? b : a) is not BoxColliderShape box || !box.Owner.IsDynamic) return false;
        var body = box.Owner.Body;
        ref readonly var data = ref body.Data;
        var center = box.WorldCenter(data.Position, data.Orientation);
        var floorCenter = floorBox.WorldCenter(floor.Owner.Body.Data.Position, JQuaternion.Identity);
        var floorHalf = floorBox.HalfExtents;
        var top = floorCenter.Y + floorHalf.Y;
        var half = box.HalfExtents;
        var reach = half.Length();
        if (center.Y < top || MathF.Abs(center.X - floorCenter.X) > floorHalf.X - reach ||
            MathF.Abs(center.Z - floorCenter.Z) > floorHalf.Z - reach)
        {
            return false;
        }
        // A sleeping box on the floor is left alone, as Jitter2 leaves it.
        if (!data.IsActive) return true;

        var m = Matrix4x4.CreateFromQuaternion(box.WorldRotation(data.Orientation));
        var x = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var y = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var z = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        var count = 0;
        for (var i = 0; i < 8; i++)
        {
            var corner = center + ((i & 1) == 0 ? -x : x) + ((i & 2) == 0 ? -y : y) + ((i & 4) == 0 ? -z : z);
            var depth = top - corner.Y;
            if (depth >= -FloorContactReach) _corners[count++] = (corner, depth);
        }
        if (count == 0) return true;
        // Jitter2 keeps four points a pair: the deepest four, in corner order among equals.
        for (var i = 1; i < count; i++)
        {
            var c = _corners[i];
            var k = i - 1;
            for (; k >= 0 && _corners[k].Depth < c.Depth; k--) _corners[k + 1] = _corners[k];
            _corners[k + 1] = c;
        }
        // As Jitter2's test: a contact only once the box overlaps the floor, with the corners about to touch it.
        if (_corners[0].Depth <= 0f) return true;
        if (count > 4) count = 4;
        var boxFirst = box.ShapeId < floor.ShapeId;
        var first = boxFirst ? box : floor;
        var second = boxFirst ? floor : box;
        // Jitter2's normal points from the first body to the second; its first point lies on the first shape.
        var normal = boxFirst ? -JVector.UnitY : JVector.UnitY;
        _world.GetOrCreateArbiter(first.ShapeId, second.ShapeId, first.Owner.Body, second.Owner.Body, out var arbiter);
        for (var i = 0; i < count; i++)
        {
            var corner = _corners[i].Point;
            var onFloor = new Vector3(corner.X, top, corner.Z);
            var p1 = (boxFirst ? corner : onFloor).ToJ();
            var p2 = (boxFirst ? onFloor : corner).ToJ();
            _world.RegisterContact(arbiter, p1, p2, normal);
        }
        return true;
    }
}

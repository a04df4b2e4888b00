using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ripsaw.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A corner this far above the floor still touches it (Jitter2 lets a contact part at 2 mm).</summary>
    private const float FloorContactReach = 0.002f;

    /// <summary>
    /// A box on a dynamic body against the top of a broad, unturned static box (the ground): the contact is the box's
    /// corners at or below the floor's top (once one is below it), straight up, as Jitter2's general test finds it for a box on a plane,
    /// for a fraction of its cost. False (Jitter2 tests the pair) for anything else: the box past the floor's
    /// edge, or sunk below its top.
    /// </summary>
    private bool TryFloorContact(ColliderShape a, ColliderShape b)
    {
        var floor = a.IsBroadFloor ? a : b.IsBroadFloor ? b : null;
        if (floor is not { IsBox: true, Unturned: true } floorBox || !floor.Owner.IsStatic) return false;
        if ((floor == a ? b : a) is not { IsBox: true } box || !box.Owner.IsDynamic) return false;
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
            if (depth >= -FloorContactReach) _boxPoints[count++] = (corner, new Vector3(corner.X, top, corner.Z), depth);
        }
        if (count == 0) return true;
        // Jitter2 keeps four points a pair: the deepest four, in corner order among equals.
        for (var i = 1; i < count; i++)
        {
            var c = _boxPoints[i];
            var k = i - 1;
            for (; k >= 0 && _boxPoints[k].Depth < c.Depth; k--) _boxPoints[k + 1] = _boxPoints[k];
            _boxPoints[k + 1] = c;
        }
        // As Jitter2's test: a contact only once the box overlaps the floor, with the corners about to touch it.
        if (_boxPoints[0].Depth <= 0f) return true;
        // The normal from the box down into the floor; the box's points are the corners, the floor's right under them.
        Register(box, floor, -Vector3.UnitY, Math.Min(count, 4));
        return true;
    }
}

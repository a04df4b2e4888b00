/*
 * Carries a disk's starting state into a recording and back: CaptureStart reads the values that
 * RestoreStart later writes, so a field added to one needs its match in the other.
 */
using Replays;

// What a replayed match takes over from its recording when it starts: the dealt name and colour and the pose.
public partial class Disk
{
    internal DiskStart CaptureStart() => new(
        Name,
        Color,
        _transform.LocalPosition,
        _transform.LocalRotation,
        DiskRotationAxis.LocalPosition,
        DiskRotationAxis.LocalRotation,
        _diskObject.LocalRotation,
        Runtime.Time.PhysicsNow - _lastCollisionTime);

    internal void RestoreStart(DiskStart start)
    {
        Name = start.Name;
        Color = start.Color;
        NameText.Text = Name;
        NameText.Color = Color;
        // The body is told of a jump only when the position differs, and after the transform has
        // moved.
        if (_transform.LocalPosition != start.Position)
        {
            _transform.LocalPosition = start.Position;
            _rigidbody?.Teleport();
        }
        _transform.RestoreLocalRotation(start.Rotation);
        DiskRotationAxis.LocalPosition = start.AxisPosition;
        DiskRotationAxis.RestoreLocalRotation(start.AxisRotation);
        _diskObject.RestoreLocalRotation(start.ModelRotation);
        // Kept as an age because the clocks differ: a hit at 9.5 captured at 12 gives 2.5,
        // restored at 4 as 1.5.
        _lastCollisionTime = Runtime.Time.PhysicsNow - start.SinceLastCollision;
    }
}

using System.Numerics;
using Ai.States;
using Ripsaw.Engine;
using Ripsaw.Engine.Input;
using Ripsaw.Engine.Physics;

namespace Ai;

/// <summary>
/// A bot's brain on its disk: builds the five states for the disk's <see cref="StateMachine"/>, and offers the
/// states their one shared sense (<see cref="IsObstacleToPosition"/>) and their way of steering.
/// </summary>
public sealed class AiController : Component
{
    /// <summary>A target nearer than this (squared, horizontally) counts as reached.</summary>
    public const float ReachedDistanceSquared = 0.1f;

    /// <summary>How far back, in radii of the disk, the obstacle sweep starts.</summary>
    public const float BackOffInRadii = 1f;

    /// <summary>
    /// Steer through the player's controls (the input axes) instead of the disk: the autopilot of the player's
    /// disk plays the way a player does.
    /// </summary>
    public bool SteerThroughInput;

    private Disk _disk = null!;
    private Transform _transform = null!;
    private bool _awake;

    public Disk Disk => _disk;

    protected override void OnStart() => WakeUp();

    /// <summary>
    /// Gives the disk's machine its five states (once); the start does it, or a match that begins before the brain
    /// had its first frame, so every bot chooses at the match's start however the wait before it went.
    /// </summary>
    internal void WakeUp()
    {
        if (_awake) return;
        _awake = true;
        Enabled = true;
        _transform = Transform;
        var machine = GetComponent<StateMachine>()!;
        _disk = GetComponent<Disk>()!;
        machine.SetStates(new List<State>
        {
            new Idle(_transform),
            new MoveAround(this, _disk),
            new Eat(this, _disk),
            new Attack(this, _disk),
            new Run(this, _disk),
        });
    }

    /// <summary>Whether scenery the disk cannot cut at its present stage blocks the straight path to <paramref name="position"/>.</summary>
    public bool IsObstacleToPosition(Vector3 position)
    {
        var origin = _transform.Position;
        var offset = position - origin;
        var distance = offset.Length();
        if (!(distance > 0f)) return false;
        var direction = offset / distance;
        var radius = _disk.Size * 0.5f;
        // A sweep does not see what its sphere already touches, and a disk pressed against a wall touches it: the
        // sweep starts half a disk back so that a wall the path leads into lies ahead of it, while one the path
        // leads away from or along still overlaps the start and is left out.
        var backOff = radius * BackOffInRadii;
        return Runtime.Physics.SphereCast(origin - direction * backOff, radius, direction, distance + backOff,
            _disk.GetCurrentStage().CannotDestroyMask, QueryTriggerInteraction.UseGlobal);
    }

    /// <summary>Sends the disk straight at <paramref name="point"/>, or lets it come to rest once there.</summary>
    public void SteerTowards(Vector3 point) => Steer(UnitTowards(_transform.Position, point));

    /// <summary>Sends the disk straight away from <paramref name="point"/>, or lets it rest when on top of it.</summary>
    public void SteerAwayFrom(Vector3 point) => Steer(UnitTowards(point, _transform.Position));

    public void Stop() => Steer(Vector3.Zero);

    /// <summary>The unit horizontal vector from <paramref name="from"/> to <paramref name="to"/>; zero when they are within reach.</summary>
    public static Vector3 UnitTowards(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var lengthSquared = d.LengthSquared();
        return lengthSquared < ReachedDistanceSquared ? Vector3.Zero : d / MathF.Sqrt(lengthSquared);
    }

    private void Steer(Vector3 direction)
    {
        // A disk already caught by a bigger one does not try to get away in its last fifth of a second.
        if (_disk.IsBeingEaten()) direction = Vector3.Zero;
        if (!SteerThroughInput)
        {
            _disk.SetMoveDirection(direction);
            return;
        }
        var input = Runtime.Input;
        input.SetAxis(InputSystem.Horizontal, direction.X);
        input.SetAxis(InputSystem.Vertical, direction.Z);
    }
}

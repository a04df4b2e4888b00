/*
 * Picks a destination once on entry, then steers towards it on every tick until the state is left,
 * with no arrival check of its own.
 */
using System.Numerics;

namespace Ai.States;

/// <summary>Wanders to a random free spot near the bot and waits there.</summary>
public sealed class MoveAround : State
{
    public const int Tries = 5;
    public const float MinReach = 0.5f;
    public const float MaxReach = 1.5f;
    public const float BlockedPause = 3f;

    private readonly AiController _aiController;
    private readonly Disk _disk;
    private Vector3 _movePosition;

    public MoveAround(AiController aiController, Disk disk) : base(disk.Transform)
    {
        _aiController = aiController;
        _disk = disk;
    }

    public override int Priority => 0;

    public Vector3 MovePosition => _movePosition;

    protected override void EnterInternal()
    {
        var p = MyTransform.Position;
        // Draws come from the run's shared generator, three per try, so changing their number or
        // order shifts what later draws return.
        var random = _disk.Runtime.Random;
        for (var i = 0; i < Tries; i++)
        {
            var spot = RandomInsideUnitCircle(random);
            var r = MinReach + random.NextSingle() * (MaxReach - MinReach);
            // The spot's own radius also scales the distance, so MinReach is no lower bound: size
            // 2, radius 0.5 and r 1 land 1 unit away.
            var candidate = p + new Vector3(spot.X, 0f, spot.Y) * (_disk.Size * r);
            if (_aiController.IsObstacleToPosition(candidate)) continue;
            _movePosition = candidate;
            return;
        }
        // Every try was blocked; _movePosition still holds its earlier value.
        ForceNotPending(BlockedPause);
    }

    protected override void TickInternal() => _aiController.SteerTowards(_movePosition);

    protected override void ExitInternal() => _aiController.Stop();

    protected override bool IsPendingInternal() => true;

    private static Vector2 RandomInsideUnitCircle(System.Random random)
    {
        // The square root spreads spots evenly over the area: a draw of 0.25 gives radius 0.5,
        // which encloses a quarter of the circle.
        var radius = MathF.Sqrt(random.NextSingle());
        var angle = random.NextSingle() * MathF.Tau;
        return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
    }
}

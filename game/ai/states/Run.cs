/*
 * Picks the threat once on entry and steers away from its current position on each tick, even if
 * another disk comes closer meanwhile.
 */
using System.Numerics;
using Managers;
using Misc;

namespace Ai.States;

/// <summary>Flees from the nearest disk, alive or dead, when it is larger and within 2.5 of its own sizes.</summary>
public sealed class Run : State
{
    public const float ReachInSizes = 2.5f;

    private readonly Disk _disk;
    private readonly AiController _aiController;
    private Disk? _closestDisk;

    public Run(AiController aiController, Disk disk) : base(disk.Transform)
    {
        _disk = disk;
        _aiController = aiController;
    }

    public override int Priority => 3;

    public override float MinStayTime => 1.5f;

    public Disk? Threat => _closestDisk;

    protected override void EnterInternal() => _closestDisk = DiskManager.GetItems().ClosestElement(_disk);

    protected override void TickInternal() => _aiController.SteerAwayFrom(_closestDisk!.Transform.Position);

    protected override bool IsPendingInternal()
    {
        // Only the nearest disk is judged, so a larger one behind a small neighbour does not
        // trigger flight.
        var nearest = DiskManager.GetItems().ClosestElement(_disk);
        if (!(nearest.Size > _disk.Size)) return false;
        // Reach grows with the threat's size, not the bot's: a threat of size 4 counts within 10
        // units, compared as 100 squared.
        var reach = nearest.Size * ReachInSizes;
        return Vector3.DistanceSquared(nearest.Transform.Position, MyTransform.Position) < reach * reach;
    }
}

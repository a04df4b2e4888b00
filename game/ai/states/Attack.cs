using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;

namespace Ai.States;

/// <summary>
/// Chases a smaller disk. While grow items are left only the nearest alive disk within 2.5 of the bot's own sizes
/// counts; once the town is bare the nearest smaller alive disk counts at any distance.
/// </summary>
public sealed class Attack : State
{
    public const float ReachInSizes = 2.5f;
    public const float TargetGonePause = 1f;
    public const float AfterChasePause = 5f;

    /// <summary>The longest a chase lasts.</summary>
    public const float LongestChase = 4f;

    private readonly Disk _disk;
    private readonly AiController _aiController;
    private Disk? _closestDisk;
    private readonly List<Disk> _candidates = new(16);

    public Attack(AiController aiController, Disk disk) : base(disk.Transform)
    {
        _disk = disk;
        _aiController = aiController;
    }

    public override int Priority => 2;

    public override float MinStayTime => 1f;

    public override float MaxStayTime => LongestChase;

    public Disk? Target => _closestDisk;

    protected override void EnterInternal() => _closestDisk = FindTarget();

    protected override void TickInternal()
    {
        if (!_closestDisk.IsAlive() || !_closestDisk!.SceneObject.ActiveInHierarchy) ForceNotPending(TargetGonePause);
        else _aiController.SteerTowards(_closestDisk.Transform.Position);
    }

    protected override void ExitInternal() => ForceNotPending(AfterChasePause);

    protected override bool IsPendingInternal()
    {
        var target = FindTarget();
        if (target is null || !(target.Size < _disk.Size)) return false;
        if (GrowItemManager.GetItems().Count == 0) return true;
        var reach = _disk.Size * ReachInSizes;
        return Vector3.DistanceSquared(target.Transform.Position, MyTransform.Position) < reach * reach;
    }

    /// <summary>
    /// With grow items left: the nearest alive disk other than the bot's own, whatever its size. Without: the
    /// first smaller alive disk by distance, after the nearest one (the bot itself) is dropped.
    /// </summary>
    private Disk? FindTarget()
    {
        CollectAliveDisks();
        try
        {
            if (_candidates.Count == 0) return null;
            if (GrowItemManager.GetItems().Count > 0) return _candidates.ClosestElement(_disk);
            SortCandidatesByDistance(MyTransform.Position);
            for (var i = 1; i < _candidates.Count; i++)
            {
                if (_candidates[i].Size < _disk.Size) return _candidates[i];
            }
            return null;
        }
        finally
        {
            _candidates.Clear();
        }
    }

    private void CollectAliveDisks()
    {
        var disks = DiskManager.GetItems();
        for (var i = 0; i < disks.Count; i++)
        {
            if (disks[i].IsAlive) _candidates.Add(disks[i]);
        }
    }

    /// <summary>A stable insertion sort: the handful of disks of a match needs nothing more.</summary>
    private void SortCandidatesByDistance(Vector3 from)
    {
        for (var i = 1; i < _candidates.Count; i++)
        {
            var disk = _candidates[i];
            var d = Vector3.DistanceSquared(disk.Transform.Position, from);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(_candidates[j].Transform.Position, from) > d)
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = disk;
        }
    }
}

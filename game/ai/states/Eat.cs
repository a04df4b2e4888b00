using System.Numerics;
using Managers;
using Ripsaw.Engine;

namespace Ai.States;

/// <summary>Goes for one of the nearest grow items that the bot can cut and reach in a straight line.</summary>
public sealed class Eat : State
{
    /// <summary>How many of the nearest items are looked at.</summary>
    public const int Nearest = 5;
    public const float NothingFoundPause = 3f;
    public const float DonePause = 1f;

    private readonly Disk _disk;
    private readonly AiController _aiController;
    private Vector3 _movePosition;
    private GrowItem? _growItem;
    private readonly GrowItem[] _nearest = new GrowItem[Nearest];
    private readonly float[] _nearestDistances = new float[Nearest];

    public Eat(AiController aiController, Disk disk) : base(disk.Transform)
    {
        _disk = disk;
        _aiController = aiController;
    }

    public override int Priority => 1;

    public GrowItem? Target => _growItem;

    public Vector3 MovePosition => _movePosition;

    protected override void EnterInternal()
    {
        var count = FindNearest(MyTransform.Position);
        var cannotDestroy = _disk.GetCurrentStage().CannotDestroyLayerInts;
        _growItem = null;
        for (var i = 0; i < count; i++)
        {
            var item = _nearest[i];
            if (Array.IndexOf(cannotDestroy, item.SceneObject.Layer) >= 0) continue;
            if (_aiController.IsObstacleToPosition(item.Transform.Position)) continue;
            _growItem = item;
            break;
        }
        Array.Clear(_nearest);
        if (_growItem is null)
        {
            ForceNotPending(NothingFoundPause);
            return;
        }
        _movePosition = _growItem.Transform.Position;
    }

    protected override void TickInternal()
    {
        if (!_growItem.IsAlive())
        {
            ForceNotPending(DonePause);
        }
        else if (_growItem!.IsActive())
        {
            GrowItemManager.RemoveItem(_growItem);
            ForceNotPending(DonePause);
        }
        else
        {
            _aiController.SteerTowards(_movePosition);
        }
    }

    protected override void ExitInternal() => _aiController.Stop();

    protected override bool IsPendingInternal() => GrowItemManager.GetItems().Count > 0;

    /// <summary>
    /// The registry's nearest items, nearest first, into <see cref="_nearest"/>; equal distances keep registry
    /// order. The same as sorting the whole registry by distance and taking the first few, without the sort.
    /// </summary>
    private int FindNearest(Vector3 from)
    {
        var items = GrowItemManager.GetItems();
        var count = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var d = Vector3.DistanceSquared(item.Transform.Position, from);
            if (count == Nearest && d >= _nearestDistances[Nearest - 1]) continue;
            var at = count < Nearest ? count++ : Nearest - 1;
            while (at > 0 && _nearestDistances[at - 1] > d)
            {
                _nearest[at] = _nearest[at - 1];
                _nearestDistances[at] = _nearestDistances[at - 1];
                at--;
            }
            _nearest[at] = item;
            _nearestDistances[at] = d;
        }
        return count;
    }
}

using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Demolition;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Tweens;

/// <summary>
/// Makes a map object cuttable. A standard item is cut once: after <see cref="DeathTime"/> it pays its layer's
/// points to the disk that cut it, hides a share of its pieces and five seconds later sets the rest loose. A grass
/// item is knocked over, sinks, and stands again where it was created eight seconds later.
/// </summary>
public class GrowItem : Component
{
    public enum Type
    {
        Standard = 0,
        Grass = 1,
    }

    public const float ReleaseDelay = 5f;
    public const float GrassComebackDelay = 8f;

    public Type ItemType = Type.Standard;
    public float DeathTime = 0.3f;
    public float MoveDownTime = 0.1f;
    public float MoveDownDistance = 1f;
    public bool DestroyChildrenOnActive = true;

    private Disk? _destroyedByDisk;
    private bool _active;
    private Collider[] _colliders = Array.Empty<Collider>();
    private Quaternion _awakeRotation;
    private Vector3 _awakePosition;
    private int _standingLayer;
    private RigidBody? _rigidbody;
    // Grass is knocked again and again while disks drive over a lawn: its body and move are made once and used
    // again. The delayed steps are scheduled from the tween runner's reused calls with callbacks made with the item,
    // so a cut allocates nothing for them.
    private TransformTween? _sinkMove;
    private Action _deathByCutter = null!;
    private Action _releasePieces = null!;
    private Action _sink = null!;
    private Action _standAgain = null!;
    private Action _sunk = null!;

    protected override void OnCreate()
    {
        if (ItemType == Type.Standard) GrowItemManager.AddItem(this);
        _awakeRotation = Transform.Rotation;
        _awakePosition = Transform.Position;
        _standingLayer = SceneObject.Layer;
        if (ItemType == Type.Grass)
        {
            _sink = Sink;
            _standAgain = StandAgain;
            _sunk = Sunk;
            // The move down is made here, stopped, and restarted by each sink.
            _sinkMove = Transform.TweenPosition(_awakePosition, MoveDownTime);
            _sinkMove.OnComplete(_sunk);
            _sinkMove.Stop();
        }
        else
        {
            _deathByCutter = DeathByCutter;
            _releasePieces = ReleasePieces;
        }
        // A disk may touch the item in the physics steps that come before the start callbacks.
        _colliders = SceneObject.GetComponents<Collider>();
    }

    protected override void OnStart() => _colliders = SceneObject.GetComponents<Collider>();

    protected override void OnDestroyed()
    {
        if (ItemType == Type.Standard) GrowItemManager.RemoveItem(this);
    }

    public bool IsActive() => _active;

    public Disk? GetDestroyDisk() => _destroyedByDisk.IsAlive() ? _destroyedByDisk : null;

    /// <summary>Called by a disk on every physics step of an overlap; only the first call of a cut counts.</summary>
    public void TryActivate(Disk disk)
    {
        if (_active) return;
        switch (ItemType)
        {
            case Type.Grass:
                if (IsFar(Transform.Position)) return;
                _active = true;
                KnockOver(disk);
                SetTriggerColliders(false);
                Tween.Schedule(DeathTime, _sink, this);
                GrowItemEvents.Of(Runtime).RaiseActivated(this, disk);
                break;
            case Type.Standard:
                _active = true;
                _destroyedByDisk = disk;
                GrowItemManager.RemoveItem(this);
                GrowItemEvents.Of(Runtime).RaiseActivated(this, disk);
                if (DeathTime > 0f) DieAfterDeathTime();
                else Death(disk);
                break;
        }
    }

    // The cutting disk is the one TryActivate kept, so no closure is needed to carry it.
    private void DieAfterDeathTime() => Tween.Schedule(DeathTime, _deathByCutter, this);

    private void DeathByCutter() => Death(_destroyedByDisk!);

    /// <summary>Switches off a share of the pieces: the cutting disk's stage decides how many, all of them when far.</summary>
    public void DestroyChildren()
    {
        if (_destroyedByDisk is not { } disk || !disk.IsAlive()) return;
        var childCount = Transform.ChildCount;
        var count = (int)MathF.Floor(disk.GetCurrentStage().RemoveDestroyedObjectFragmentsPercent * childCount);
        if (IsFar(Transform.Position)) count = childCount;
        if (count <= 0) return;
        // The children's places in a random order, on the stack: an item is cut once, so a list kept for it would be
        // made for nothing else.
        Span<int> order = childCount <= 256 ? stackalloc int[childCount] : new int[childCount];
        for (var i = 0; i < childCount; i++) order[i] = i;
        order.Shuffle();
        for (var i = 0; i < count; i++) Transform.GetChild(order[i]).SceneObject.SetActive(false);
    }

    private void Death(Disk disk)
    {
        disk.AddSize(GetPoints());
        DisableColliders();
        if (DestroyChildrenOnActive) DestroyChildren();
        ActiveAllInFiveSeconds();
    }

    /// <summary>Every amount a cut can pay (see <see cref="GetPoints"/>), for texts made ahead.</summary>
    public static ReadOnlySpan<int> PointsPaid => [10, 1000, 50, 200];

    private int GetPoints() => (SceneObject.Layer - 8) switch
    {
        0 => 10,
        1 => 1000,
        5 => 50,
        6 => 200,
        _ => throw new NotSupportedException(
            $"'{SceneObject.Name}' stands on layer {SceneObject.Layer}, which pays no points."),
    };

    private void DisableColliders()
    {
        foreach (var c in _colliders) c.Enabled = false;
    }

    private void SetTriggerColliders(bool trigger)
    {
        foreach (var c in _colliders) c.IsTrigger = trigger;
    }

    private void ActiveAllInFiveSeconds() => Tween.Schedule(ReleaseDelay, _releasePieces, this);

    private void ReleasePieces()
    {
        var tree = GetComponent<Tree>();
        if (tree is null) return;
        foreach (var body in tree.DemolitionBodies)
        {
            if (!body.IsAlive() || body.IsActivated) continue;
            if (IsFar(body.Transform.Position)) body.SceneObject.SetActive(false);
            else body.Activate();
        }
    }

    /// <summary>How hard a knocked tuft is thrown away from the disk (it touches nothing but the ground).</summary>
    public const float KnockSpeed = 2.5f;

    /// <summary>
    /// The tuft tumbles on a body of its own, switched off again (not removed) when it stands up. While it tumbles it
    /// is on a layer that meets only the ground, so it costs the simulation no pair with disks, pieces or other
    /// tufts; the disk's blow is a throw away from the disk instead.
    /// </summary>
    private void KnockOver(Disk disk)
    {
        SceneObject.Layer = GameLayers.KnockedGrass;
        if (_rigidbody.IsAlive())
        {
            _rigidbody!.IsKinematic = false;
            _rigidbody.Enabled = true;
        }
        else
        {
            _rigidbody = SceneObject.AddComponent<RigidBody>();
        }
        var away = Transform.Position - disk.Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX;
        _rigidbody.Velocity = (away + Vector3.UnitY * 0.8f) * KnockSpeed;
        _rigidbody.AngularVelocity = Vector3.Cross(Vector3.UnitY, away) * (KnockSpeed * 4f);
    }

    private void Sink()
    {
        // The knocked tuft stops tumbling so that the move down is not fought by the simulation.
        if (_rigidbody is { } body && body.IsAlive()) body.IsKinematic = true;
        var target = Transform.Position - Vector3.UnitY * MoveDownDistance;
        if (_sinkMove is null || _sinkMove.IsKilled)
        {
            _sinkMove = Transform.TweenPosition(target, MoveDownTime);
            _sinkMove.OnComplete(_sunk);
        }
        else
        {
            _sinkMove.RestartTo(target);
        }
    }

    private void Sunk()
    {
        SceneObject.SetActive(false);
        Tween.Schedule(GrassComebackDelay, _standAgain, this);
    }

    private void StandAgain()
    {
        _active = false;
        SetTriggerColliders(true);
        if (_rigidbody is { } body && body.IsAlive()) body.Enabled = false;
        Transform.SetPositionAndRotation(_awakePosition, _awakeRotation);
        SceneObject.Layer = _standingLayer;
        SceneObject.SetActive(true);
        _destroyedByDisk = null;
    }

    private static bool IsFar(Vector3 position) => DisableFarObjects.I is { } far && far.IsFarFromPlayer(position);

    /// <summary>
    /// Where a grass tuft stands in its cut, for a replay's start: 0 never cut, 1 standing again (its body kept,
    /// switched off), 2 sunk and waiting to stand up (<paramref name="standElapsed"/> of its wait gone), 3 falling.
    /// </summary>
    internal byte GrassCutState(out double standElapsed)
    {
        standElapsed = 0;
        var hasBody = _rigidbody.IsAlive();
        if (!_active) return hasBody ? (byte)1 : (byte)0;
        if (SceneObject.ActiveSelf || Runtime.Tweens.FindPlaying(this, _standAgain) is not { } call) return 3;
        standElapsed = call.Elapsed;
        return 2;
    }

    /// <summary>
    /// A tuft still falling from its cut (knocked over, or sinking) is sunk at once and waits its whole time to stand
    /// again. Done at a match's start, so that the match owes nothing to how far the last one's falls had got when
    /// it ended (a replay's start cannot put a fall back, only a wait).
    /// </summary>
    internal void SettleFall()
    {
        // Only a knocked tuft can be falling: the others are passed over without reading their bodies.
        if (ItemType != Type.Grass || !_active || GrassCutState(out _) != 3) return;
        Runtime.Tweens.FindPlaying(this, _sink)?.Kill();
        _sinkMove?.Stop();
        if (_rigidbody is { } body && body.IsAlive()) body.IsKinematic = true;
        Sunk();
    }

    /// <summary>Puts a never-cut tuft into a state read from <see cref="GrassCutState"/> (a replay's start).</summary>
    internal void RestoreGrassCutState(byte state, double standElapsed)
    {
        if (state is not (1 or 2) || _active) return;
        var body = _rigidbody.IsAlive() ? _rigidbody! : _rigidbody = SceneObject.AddComponent<RigidBody>();
        if (state == 1)
        {
            body.Enabled = false;
            return;
        }
        _active = true;
        SceneObject.Layer = GameLayers.KnockedGrass;
        SetTriggerColliders(false);
        body.Enabled = true;
        body.IsKinematic = true;
        SceneObject.SetActive(false);
        Tween.Schedule(GrassComebackDelay, _standAgain, this);
        Runtime.Tweens.FindPlaying(this, _standAgain)?.RestoreElapsed(standElapsed);
    }
}

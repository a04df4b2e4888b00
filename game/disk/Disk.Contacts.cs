using System.Numerics;
using Managers;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Tweens;
using Ui;

public partial class Disk
{
    public const float SparksSpacing = 0.035f;
    public const float WoodSparksSpacing = 0.015f;
    public const float EffectLifetime = 2f;
    public const float WoodChipsHold = 0.15f;
    public const float EatingDelay = 0.2f;
    public const float PushSeconds = 0.5f;
    public const float PlayerDeathWindowDelay = 1f;
    public const float BotResurrectionDelay = 4f;
    public const float PushClearance = 0.15f;
    public const float PieceKnockSpeed = 2.5f;
    public const float PieceKnockLift = 1.5f;
    public const float PieceKnockSpeedBySize = 2f;
    public const float PieceGrace = 0.25f;
    private const int LooseInsideSweepCount = 24;
    private const int LooseInsideRoom = 256;
    private const int GrowMovesAhead = 2;

    // Room for the disk's own behaviours, so that switching them at a death or a comeback grows nothing.
    private readonly List<Component> _ownComponents = new(32);
    private ValueTween<float>? _pushTween;
    private Vector3 _pushOffset;
    private float _pushShare;
    // Sized for a sweep's worth of pieces up front, so that a disk made for a match never grows them in it.
    // A collapse can leave many more pieces inside the circle at once than a sweep is due for: room for a house's worth.
    private readonly Dictionary<RigidBody, PieceInside> _looseInside = new(LooseInsideRoom);
    private readonly List<RigidBody> _piecesLeft = new(LooseInsideRoom);

    public bool IsBeingEaten() => _isBeingEaten;

    protected override void OnTriggerStay(Collider other)
    {
        var layer = other.SceneObject.Layer;
        if (layer != _grassLayer && other.AttachedRigidBody is { IsKinematic: false } loose) KnockOut(loose);
        if (!IsIgnoredLayer(layer))
        {
            var item = other.GetComponent<GrowItem>();
            item?.TryActivate(this);
        }
        if (layer != _sawLayer) return;
        _lastCollisionTime = Time.Now;
        var victim = other.SceneObject.GetComponentInParent<Disk>(true)!;
        if (!victim._isBeingEaten && victim.Size < Size)
        {
            StartEating(victim);
            return;
        }
        if (FloatCompare.Approximately(victim.Size, Size)) PushDisk(victim._transform.Position, true);
    }

    protected override void OnContactStay(Collision collision)
    {
        var otherObject = collision.Other;
        if (otherObject.Layer == _grassLayer) return;
        _lastHeatingCollisionTime = Time.Now;
        if (DisableFarObjects.I is { } far && far.IsFarFromPlayer(_transform.Position)) return;
        var c = collision.GetContact(0).Point;
        if (IsIgnoredLayer(otherObject.Layer))
        {
            if (Time.Now - _particleSpawnTime > SparksSpacing)
            {
                _particleSpawnTime = Time.Now;
                var spark = Runtime.Pool.Take(SparksParticles, c, Quaternion.Identity);
                Runtime.Pool.GiveAfter(spark, EffectLifetime);
                OnSparks?.Invoke(c);
            }
            PushDisk(c, true);
            return;
        }
        if (collision.OtherCollider.GetComponent<Wood>() is null) return;
        if (collision.Impulse.LengthSquared() > 3f && MathF.Abs(_diskObject.Position.Y - c.Y) < 0.3f)
        {
            PlaceWoodChips(c);
        }
        if (Time.Now - _particleSpawnTime > WoodSparksSpacing)
        {
            _particleSpawnTime = Time.Now;
            var n = collision.GetContacts(_contactPoints);
            if (n >= 6)
            {
                for (var i = 0; i < 5; i++) SpawnWoodSparks(_contactPoints[i].Point);
            }
            else
            {
                SpawnWoodSparks(c);
            }
        }
    }

    /// <summary>
    /// The push, the wood chips' hold and two grow moves, made while the town loads and stopped at once, so that a
    /// match makes none for the first push, chips or stage: the runner lets go of them before the match starts, and
    /// each joins the end of its list when first played, as a new one would. The disk carries the wood sparks it
    /// throws, and keeps those given back among its children until another disk takes them: room for all of them.
    /// </summary>
    private void MakeMovesAhead()
    {
        _pushTween = Tween.FromTo(0f, 1f, PushSeconds, SetPushShare, this);
        _pushTween.SetEase(Ease.OutCirc).OnComplete(EndPush);
        _pushTween.Stop();
        _woodParticleDisableTween = Tween.DelayedCall(WoodChipsHold, HideWoodParticle).SetRealTime();
        _woodParticleDisableTween.Stop();
        for (var i = 0; i < GrowMovesAhead; i++)
        {
            var move = _diskObject.TweenLocalScale(_diskObject.LocalScale, GrowTweenSeconds);
            move.SetEase(Ease.OutCubic);
            move.Stop();
            _growMoves.Add(move);
        }
        _transform.ReserveChildren(_transform.ChildCount + EffectsWarmUp.WoodSparks);
    }

    /// <summary>
    /// The saw's solid body is a thin blade, so a loose piece can come to rest inside the disk's circle, under or
    /// over the blade. A loose piece still inside it after <see cref="PieceGrace"/> is sent outwards, faster than
    /// the disk can follow; before that the blade strikes it as it comes, which throws the chips.
    /// </summary>
    private void KnockOut(RigidBody piece)
    {
        var now = Time.Now;
        if (!_looseInside.TryGetValue(piece, out var seen) || now - seen.Last > PieceGrace)
        {
            if (_looseInside.Count >= LooseInsideSweepCount) ForgetPiecesLeft(now);
            seen.Since = now;
        }
        seen.Last = now;
        _looseInside[piece] = seen;
        if (now - seen.Since < PieceGrace) return;
        var offset = piece.Transform.Position - _transform.Position;
        var away = new Vector3(offset.X, 0f, offset.Z);
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away)
            : _moveDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(_moveDirection) : Vector3.UnitX;
        var velocity = piece.Velocity;
        var speed = CurrentSpeed() + PieceKnockSpeed + PieceKnockSpeedBySize * Size;
        var outwards = Vector3.Dot(velocity, away);
        if (outwards >= speed) return;
        velocity += away * (speed - outwards);
        velocity.Y = MathF.Max(velocity.Y, PieceKnockLift);
        piece.Velocity = velocity;
        piece.WakeUp();
    }

    private void ForgetPiecesLeft(float now)
    {
        _piecesLeft.Clear();
        foreach (var (piece, seen) in _looseInside)
        {
            if (now - seen.Last > PieceGrace || !piece.IsAlive()) _piecesLeft.Add(piece);
        }
        foreach (var piece in _piecesLeft) _looseInside.Remove(piece);
        _piecesLeft.Clear();
    }

    private struct PieceInside
    {
        public float Since, Last;
    }

    private void PlaceWoodChips(Vector3 contact)
    {
        var position = _transform.Position;
        var d = new Vector3(contact.X - position.X, 0f, contact.Z - position.Z);
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitZ;
        var q = position + d * 1.2f;
        var target = new Vector3(q.X, q.Y + 0.69f, q.Z);
        var chips = WoodParticle.Transform;
        if (WoodParticle.ActiveSelf && Vector3.Distance(chips.Position, target) <= 1.5f)
        {
            chips.Position = MoveTowards(chips.Position, target, 0.005f);
        }
        else
        {
            chips.Position = target;
        }
        var local = chips.LocalPosition;
        var facing = new Vector3(local.X, 0f, local.Z);
        if (facing.LengthSquared() > 1e-8f) chips.Rotation = LookRotation(Vector3.Normalize(facing));
        WoodParticle.SetActive(true);
        // One call holds the chips out, made once: restarted while it runs and after it has ended alike, played
        // again once the runner has let go of it if something killed it.
        if (_woodParticleDisableTween is { IsKilled: false } hold)
        {
            hold.Restart();
        }
        else if (_woodParticleDisableTween is null || !_woodParticleDisableTween.Revive())
        {
            _woodParticleDisableTween = Tween.DelayedCall(WoodChipsHold, HideWoodParticle).SetRealTime();
        }
    }

    private void HideWoodParticle()
    {
        if (WoodParticle.IsAlive()) WoodParticle.SetActive(false);
    }

    private void SpawnWoodSparks(Vector3 at)
    {
        // Pooled, and carried by the disk while they burn; the pool skips them if they go with the disk or its scene.
        var pool = Runtime.Pool;
        var sparks = pool.Take(WoodSparksParticles, _transform, at, Quaternion.Identity);
        pool.GiveAfter(sparks, EffectLifetime);
    }

    private void PushDisk(Vector3 fromPosition, bool spawnParticles)
    {
        if (_isBeingPushed || _movementBlocked) return;
        _isBeingPushed = false;
        _movementBlocked = true;
        var position = _transform.Position;
        var away = new Vector3(position.X - fromPosition.X, 0f, position.Z - fromPosition.Z);
        if (spawnParticles) SpawnSparkParticle(fromPosition);
        _pushOffset = Vector3.Zero;
        if (away.LengthSquared() > 0f)
        {
            var direction = Vector3.Normalize(away);
            _pushOffset = direction * FreePushDistance(position, direction);
        }
        _pushShare = 0f;
        // Made once and restarted on later pushes; one something killed plays again once the runner has let go of
        // it, and is made again only while the runner still holds it.
        if (_pushTween is { IsKilled: false } push)
        {
            push.Restart();
        }
        else if (_pushTween is null || !_pushTween.Revive())
        {
            _pushTween = Tween.FromTo(0f, 1f, PushSeconds, SetPushShare, this);
            _pushTween.SetEase(Ease.OutCirc).OnComplete(EndPush);
        }
    }

    /// <summary>
    /// How far the push may carry the disk before it meets what its stage cannot cut. The swept ball is a little
    /// narrower than the saw, so a wall the saw grinds right now does not stop a push along it; the physics holds
    /// the saw out of the little it may sink in.
    /// </summary>
    private float FreePushDistance(Vector3 position, Vector3 direction)
    {
        var mask = GetCurrentStage().CannotDestroyMask;
        var radius = MathF.Max(Size * 0.5f - PushClearance, PushClearance);
        var origin = position + new Vector3(0f, AxisBaseHeight, 0f);
        return mask != 0 && Runtime.Physics.SphereCast(origin, radius, direction, out var hit, Size, mask,
            QueryTriggerInteraction.Ignore)
            ? hit.Distance
            : Size;
    }

    // The push adds its progress to wherever the disk is, so the physics holding the disk out of a wall keeps its
    // say while the push runs.
    private void SetPushShare(float share)
    {
        _transform.Position += _pushOffset * (share - _pushShare);
        _pushShare = share;
    }

    private void EndPush() => _movementBlocked = false;

    private void SpawnSparkParticle(Vector3 fromPosition)
    {
        var pool = Runtime.Pool;
        for (var i = 0; i < 6; i++)
        {
            var spark = pool.Take(SparksParticles, fromPosition + RandomInsideUnitSphere() * 0.35f, Quaternion.Identity);
            pool.GiveAfter(spark, EffectLifetime);
        }
        OnSparks?.Invoke(fromPosition);
    }

    // Kept out of the contact callback: a lambda there would make its captured variable a closure on every call.
    private void StartEating(Disk victim)
    {
        victim._isBeingEaten = true;
        victim.EatenBy = this;
        victim.EatenByStage = _currentStageIndex + 1;
        OnKill?.Invoke();
        victim.OnKill?.Invoke();
        // The victim's own callback, made with it: it knows its eater, so the call carries nothing of its own.
        Tween.Schedule(EatingDelay, victim._eaten, this);
    }

    private void Eaten() => EatenBy?.Kill(this);

    private void Kill(Disk disk)
    {
        Kills++;
        disk.Death();
        OnAte?.Invoke(disk);
    }

    internal void Death()
    {
        _demolitionBody?.Demolish();
        SetOwnComponents(false);
        SetMarkersShown(false);
        IsAlive = false;
        TurnColliders(false);
        if (IsPlayer)
        {
            Tween.Schedule(PlayerDeathWindowDelay, static () => UiManager.I?.Open(WindowType.Death), this);
        }
        else
        {
            Tween.Schedule(BotResurrectionDelay, _resurrect, this);
        }
    }

    public void Resurrect()
    {
        var points = ResurrectionManager.GetItems();
        _transform.Position = points.Random().Transform.Position;
        _isBeingEaten = false;
        EatenBy = null;
        _currentStageIndex = 0;
        Size = 1f;
        IsAlive = true;
        SetOwnComponents(true);
        SetMarkersShown(true);
        ShowDiskModelAgain();
        var mesh = SawModelManager.I?.GetNext();
        if (mesh is not null) _diskMeshFilter.Mesh = mesh;
        UpdateColliderSize();
        UpdateIgnoreLayers();
        TurnColliders(true);
        OnSizeChange?.Invoke(1f);
    }

    /// <summary>Switches every game behaviour on the disk's own object, this one included; engine parts such as colliders stay.</summary>
    private void SetOwnComponents(bool enabled)
    {
        _ownComponents.Clear();
        SceneObject.GetComponents(_ownComponents);
        foreach (var c in _ownComponents)
        {
            if (c.GetType().Assembly == typeof(Disk).Assembly) c.Enabled = enabled;
        }
    }

    /// <summary>A dead disk shows neither its name, its ring nor its star, so nothing hangs where it was eaten.</summary>
    private void SetMarkersShown(bool shown)
    {
        NameText.SceneObject.SetActive(shown);
        UiDirectionControl.SceneObject.SetActive(shown);
        if (IsPlayer) StarObject?.SetActive(shown);
    }

    private Vector3 RandomInsideUnitSphere()
    {
        var random = Runtime.Random;
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= maxDistance || distance == 0f ? to : from + delta / distance * maxDistance;
    }

    private static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}

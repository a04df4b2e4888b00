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

    private readonly List<Component> _ownComponents = new();
    private Action? _endPush;

    public bool IsBeingEaten() => _isBeingEaten;

    protected override void OnTriggerStay(Collider other)
    {
        var layer = other.SceneObject.Layer;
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
        if (_woodParticleDisableTween is { IsPlaying: true, IsComplete: false, IsKilled: false })
        {
            _woodParticleDisableTween.Restart();
        }
        else
        {
            _woodParticleDisableTween?.Kill();
            _woodParticleDisableTween = Tween.DelayedCall(WoodChipsHold, HideWoodParticle).SetRealTime();
        }
    }

    private void HideWoodParticle()
    {
        if (WoodParticle.IsAlive()) WoodParticle.SetActive(false);
    }

    private void SpawnWoodSparks(Vector3 at)
    {
        var sparks = Runtime.Instantiate(WoodSparksParticles, _transform, at, Quaternion.Identity);
        // Tied to the sparks: the call ends quietly if they go first, with the disk or its scene.
        Tween.DelayedCall(EffectLifetime, sparks.Destroy, sparks);
    }

    private void PushDisk(Vector3 fromPosition, bool spawnParticles)
    {
        if (_isBeingPushed || _movementBlocked) return;
        _isBeingPushed = false;
        _movementBlocked = true;
        var position = _transform.Position;
        var away = new Vector3(position.X - fromPosition.X, 0f, position.Z - fromPosition.Z);
        if (spawnParticles) SpawnSparkParticle(fromPosition);
        var target = away.LengthSquared() > 0f ? position + Vector3.Normalize(away) * Size : position;
        _transform.TweenPosition(target, PushSeconds).SetEase(Ease.OutCirc).OnComplete(_endPush ??= EndPush);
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
        OnKill?.Invoke();
        victim.OnKill?.Invoke();
        Tween.DelayedCall(EatingDelay, () => Kill(victim), this);
    }

    private void Kill(Disk disk)
    {
        Kills++;
        disk.Death();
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
            Tween.DelayedCall(PlayerDeathWindowDelay, () => UiManager.I?.Open(WindowType.Death), this);
        }
        else
        {
            Tween.DelayedCall(BotResurrectionDelay, Resurrect, this);
        }
    }

    public void Resurrect()
    {
        var points = ResurrectionManager.GetItems();
        _transform.Position = points.Random().Transform.Position;
        _isBeingEaten = false;
        _currentStageIndex = 0;
        Size = 1f;
        IsAlive = true;
        SetOwnComponents(true);
        SetMarkersShown(true);
        SpawnDiskModel();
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

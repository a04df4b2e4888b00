using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Audio;

/// <summary>
/// The sounds of one disk: its saw's hum, higher and louder the faster it runs and deeper the bigger it is; eating and
/// being eaten; a new grow stage; sparks. The player's disk is heard as it is; other disks by their place. (The kill
/// title's fanfare is the in-game window's, when the title shows.)
/// </summary>
public sealed class DiskSounds : Component
{
    public const float SparksSpacing = 0.1f;

    /// <summary>A hum that lost its voice tries again after this many seconds.</summary>
    public const float HumRetrySeconds = 0.5f;

    private Disk _disk = null!;
    private GameSounds _sounds = null!;
    private VoiceHandle _hum;
    private Vector3 _lastPosition;
    private float _speed;
    private float _lastSparksAt = float.NegativeInfinity;
    private float _humRetryAt;

    /// <summary>The hum's voice while it plays.</summary>
    public VoiceHandle Hum => _hum;

    protected override void OnCreate()
    {
        _disk = GetComponent<Disk>()!;
        _sounds = GameSounds.Of(Runtime);
        _disk.OnKill += OnKill;
        _disk.OnScoreAdd += OnScoreAdd;
        _disk.OnSparks += OnSparks;
        _lastPosition = Transform.Position;
    }

    protected override void OnDestroyed()
    {
        _disk.OnKill -= OnKill;
        _disk.OnScoreAdd -= OnScoreAdd;
        _disk.OnSparks -= OnSparks;
        StopHum();
    }

    protected override void OnDisabled() => StopHum();

    protected override void OnUpdate() => Follow();

    /// <summary>Follows the disk's speed and size with the hum; once per frame.</summary>
    internal void Follow()
    {
        var position = Transform.Position;
        var delta = Runtime.Time.GameDelta;
        if (delta > 0f)
        {
            var moved = new Vector2(position.X - _lastPosition.X, position.Z - _lastPosition.Z).Length() / delta;
            _speed += (moved - _speed) * MathF.Min(1f, delta * 8f);
        }
        _lastPosition = position;
        UpdateHum(position);
    }

    /// <summary>Level and pitch of the hum for a speed and a size: idle saws hum softly, big saws hum deeper.</summary>
    public static (float Volume, float Pitch) HumFor(float speed, float size, float topSpeed)
    {
        var run = Math.Clamp(speed / MathF.Max(topSpeed, 0.01f), 0f, 1f);
        var sized = MathF.Max(size, 0.1f);
        var volume = (0.35f + 0.65f * run) * MathF.Min(1f, 0.75f + 0.05f * sized);
        var pitch = (0.85f + 0.45f * run) * MathF.Pow(sized, -0.25f);
        return (volume, pitch);
    }

    private void UpdateHum(Vector3 position)
    {
        var mixer = _sounds.Mixer;
        var topSpeed = _disk.MoveSpeed + MathF.Max(0f, _disk.Size - 2f) * _disk.SpeedBySize;
        var (volume, pitch) = HumFor(_speed, _disk.Size, topSpeed);
        var baseVolume = SoundTable.Of(SoundId.SawHum).Volume;
        if (mixer.IsPlaying(_hum))
        {
            if (!_disk.IsPlayer && !_sounds.MayHum(_disk))
            {
                StopHum();
                return;
            }
            mixer.Change(_hum, baseVolume * volume, pitch);
            if (!_disk.IsPlayer) mixer.Move(_hum, position);
            return;
        }
        if (mixer.Muted || Time.RealNow < _humRetryAt) return;
        if (!_disk.IsPlayer && !_sounds.MayHum(_disk)) return;
        _hum = _disk.IsPlayer
            ? _sounds.Play(SoundId.SawHum, volume, pitch, GameSounds.PlayerPriority)
            : _sounds.PlayAt(SoundId.SawHum, position, volume, pitch, GameSounds.WorldPriority);
        if (_hum.IsNone) _humRetryAt = Time.RealNow + HumRetrySeconds;
    }

    private void StopHum()
    {
        _sounds.Mixer.Stop(_hum);
        _hum = VoiceHandle.None;
    }

    private void OnKill()
    {
        if (_disk.IsBeingEaten())
        {
            Play(SoundId.Eaten);
            return;
        }
        Play(SoundId.Eat);
    }

    private void OnScoreAdd(int points, bool sizeIncreased)
    {
        if (sizeIncreased) Play(SoundId.StageUp, _disk.IsPlayer ? 1f : 0.6f);
    }

    private void OnSparks(Vector3 at)
    {
        if (Time.Now - _lastSparksAt < SparksSpacing) return;
        _lastSparksAt = Time.Now;
        _sounds.PlayAt(SoundId.WallSparks, at, 1f, _sounds.Varied(1f));
    }

    private void Play(SoundId id, float volume = 1f)
    {
        if (_disk.IsPlayer) _sounds.Play(id, volume);
        else _sounds.PlayAt(id, Transform.Position, volume);
    }
}

using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// Throws a burst of small cubes from its object's position (sparks, wood chips). Particles fly up and out,
/// fall with gravity, shrink and vanish. They live in an array that grows (by doubling, up to <see cref="Capacity"/>)
/// only while the burst is first used, so a pooled burst shown again emits without allocating, and a small burst
/// copied by the hundred does not carry room for the largest.
/// </summary>
public sealed class ParticleBurst : Component
{
    public const int Capacity = 512;

    private const int FirstRoom = 16;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;

    public int BurstCount { get; set; } = 12;
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 5f;
    public float Lifetime { get; set; } = 0.6f;
    public float Size { get; set; } = 0.08f;
    public float Gravity { get; set; } = 12f;

    /// <summary>0 throws straight up, 1 in every direction of the upper half.</summary>
    public float Spread { get; set; } = 0.8f;

    public Color StartColor { get; set; } = new(1f, 0.85f, 0.3f);
    public Color EndColor { get; set; } = new(1f, 0.3f, 0.1f);

    /// <summary>Unlit particles glow (sparks); lit ones look solid (chips).</summary>
    public bool Lit { get; set; }

    public bool PlayOnEnable { get; set; }

    /// <summary>
    /// Particles to make room for when the burst is made, beyond one burst: a burst kept spraying (wood chips) holds
    /// several bursts' worth alive at once, and would otherwise grow its array the first time it sprays.
    /// </summary>
    public int Room { get; set; }
    public int AliveCount => _count;
    public ReadOnlySpan<Particle> Alive => _particles.AsSpan(0, _count);

    public void Play() => Emit(BurstCount, Transform.Position);

    public void Emit(int count, Vector3 position)
    {
        var rnd = Runtime.Random;
        MakeRoom(Math.Min(Capacity, _count + count));
        for (var i = 0; i < count && _count < Capacity; i++)
        {
            var dir = new Vector3(((float)rnd.NextDouble() * 2f - 1f) * Spread, 1f, ((float)rnd.NextDouble() * 2f - 1f) * Spread);
            dir = Vector3.Normalize(dir);
            var speed = MinSpeed + (MaxSpeed - MinSpeed) * (float)rnd.NextDouble();
            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = dir * speed,
                Life = Lifetime * (0.6f + 0.4f * (float)rnd.NextDouble()),
                Size = Size * (0.7f + 0.6f * (float)rnd.NextDouble()),
                Color = StartColor,
            };
        }
    }

    private void MakeRoom(int needed)
    {
        if (needed <= _particles.Length) return;
        var room = Math.Max(FirstRoom, _particles.Length);
        while (room < needed) room *= 2;
        Array.Resize(ref _particles, Math.Min(Capacity, room));
    }

    protected internal override void OnUpdate()
    {
        var dt = Runtime.Time.GameDelta;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity.Y -= Gravity * dt;
            p.Position += p.Velocity * dt;
            if (p.Position.Y < 0.02f)
            {
                p.Position.Y = 0.02f;
                p.Velocity *= new Vector3(0.5f, -0.3f, 0.5f);
            }
            p.Color = Color.Lerp(StartColor, EndColor, p.Age / p.Life);
            i++;
        }
    }

    // Room for one burst when the instance is made (loading, or a pool's warm-up), not at its first emission. A copy
    // made switched off (a disk's wood chips) is not created until it is first shown: it gets its room when copied.
    protected internal override void OnCreate() => MakeRoom(Math.Min(Capacity, Math.Max(BurstCount, Room)));

    protected internal override void OnCopied(Component source) => MakeRoom(Math.Min(Capacity, Math.Max(BurstCount, Room)));

    protected internal override void OnEnabled()
    {
        RenderRegistry.Of(Runtime).Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        _count = 0;
        RenderRegistry.Of(Runtime).Remove(this);
    }

    protected internal override void OnDestroyed() => RenderRegistry.Of(Runtime).Remove(this);
}

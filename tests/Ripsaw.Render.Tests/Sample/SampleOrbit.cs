/*
 * Moves its object round a level circle about Center. The position is worked out from the game
 * time at each update, not added up step by step, so the frame rate does not alter the path.
 */
using System.Numerics;
using Ripsaw.Engine;

namespace Ripsaw.Render.Tests.Sample;

/// <summary>Drives a sample disk round a circle, spinning its blade.</summary>
public sealed class SampleOrbit : Component
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 8f;
    public float Speed { get; set; } = 0.5f;
    public float Phase { get; set; }
    public Transform? Blade { get; set; }

    protected override void OnUpdate()
    {
        var t = Runtime.Time.GameNow * Speed + Phase;
        var (s, c) = MathF.SinCos(t);
        Transform.Position = Center + new Vector3(c * Radius, 0f, s * Radius);
        // The blade is optional and may be destroyed before this component; 14 radians a second is
        // about 2.2 turns.
        if (Blade.IsAlive()) Blade!.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Runtime.Time.GameNow * 14f);
    }
}

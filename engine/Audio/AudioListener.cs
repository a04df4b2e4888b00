using System.Numerics;
using Ripsaw.Engine.Rendering;

namespace Ripsaw.Engine.Audio;

/// <summary>
/// Where the game listens from. A sound placed in the world fades with its distance along the ground from
/// <see cref="Position"/> and is panned by the side of the screen it shows on.
/// </summary>
public sealed class AudioListener
{
    /// <summary>Where the listener is; until it is set, placed sounds play at full volume in the middle.</summary>
    public Vector3? Position { get; set; }

    /// <summary>Closer than this a sound plays at its own volume.</summary>
    public float FullVolumeDistance { get; set; } = 8f;

    /// <summary>From this distance on a sound is silent.</summary>
    public float SilentDistance { get; set; } = 45f;

    /// <summary>How far to the sides the screen's edges pan (1: the edges play on one speaker only).</summary>
    public float PanSpread { get; set; } = 0.8f;

    /// <summary>The gain (0 to 1) and pan (−1 left to 1 right) of a sound at <paramref name="source"/>.</summary>
    public (float Gain, float Pan) Place(Vector3 source, Camera? camera)
    {
        if (Position is not { } listener) return (1f, 0f);
        var dx = source.X - listener.X;
        var dz = source.Z - listener.Z;
        var distance = MathF.Sqrt(dx * dx + dz * dz);
        var span = MathF.Max(SilentDistance - FullVolumeDistance, 1e-3f);
        var t = Math.Clamp((distance - FullVolumeDistance) / span, 0f, 1f);
        var gain = (1f - t) * (1f - t);
        return (gain, ScreenPan(source, camera));
    }

    private float ScreenPan(Vector3 source, Camera? camera)
    {
        if (camera is null || camera.PixelWidth <= 0) return 0f;
        var screen = camera.WorldToScreenPoint(source);
        if (screen.Z <= 0f) return 0f;
        var side = Math.Clamp(screen.X / camera.PixelWidth * 2f - 1f, -1f, 1f);
        return side * PanSpread;
    }
}

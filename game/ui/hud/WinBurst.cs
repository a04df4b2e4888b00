/*
 * Play gives every image a random velocity and spin, restarts the shared clock and switches the
 * object on. OnUpdate then moves, turns and fades the images until the clock reaches Seconds, and
 * switches the object off. Velocity and spin match Pieces by index, so Pieces must be filled
 * before Play sizes those arrays.
 */
using System.Numerics;
using Ripsaw.Engine;
using Ripsaw.Engine.Ui;

namespace Ui;

/// <summary>
/// The win's own moment on the scoreboard: a burst of confetti from behind the title that flies out, falls and
/// fades on real time (the scoreboard stands the game still). The pieces are made once, with the window.
/// </summary>
public sealed class WinBurst : Component
{
    public const float Seconds = 2.2f;
    public const float Gravity = -1400f;

    public Image[] Pieces = Array.Empty<Image>();

    private Vector2[] _velocity = Array.Empty<Vector2>();
    private float[] _spin = Array.Empty<float>();
    /// <summary>
    /// Infinity counts as finished, so IsPlaying is false until the first Play.
    /// </summary>
    private float _elapsed = float.PositiveInfinity;
    private readonly Random _random = new(21);

    public bool IsPlaying => _elapsed < Seconds;

    public void Play()
    {
        if (_velocity.Length != Pieces.Length)
        {
            _velocity = new Vector2[Pieces.Length];
            _spin = new float[Pieces.Length];
        }
        for (var i = 0; i < Pieces.Length; i++)
        {
            // Angles run from -27 to 207 degrees: a fan that is mostly upward and dips a little
            // below level on both sides.
            var angle = MathF.PI * (-0.15f + 1.3f * _random.NextSingle());
            var speed = 350f + 650f * _random.NextSingle();
            _velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _spin[i] = (_random.NextSingle() * 2f - 1f) * 540f;
            var piece = Pieces[i];
            piece.RectTransform.AnchoredPosition = Vector2.Zero;
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, _random.NextSingle() * 360f);
            piece.Color = piece.Color.WithAlpha(1f);
            piece.SceneObject.SetActive(true);
        }
        _elapsed = 0f;
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        var dt = Runtime.Time.RealDelta;
        _elapsed += dt;
        // Full alpha until 0.6 s remain, then linear to zero: at 1.9 s it is 0.5.
        var fade = Math.Clamp((Seconds - _elapsed) / 0.6f, 0f, 1f);
        for (var i = 0; i < Pieces.Length; i++)
        {
            var piece = Pieces[i];
            _velocity[i] += new Vector2(0f, Gravity * dt);
            // Drag scaled by frame time; the floor at zero keeps a frame longer than about 0.83 s
            // from reversing the velocity.
            _velocity[i] *= MathF.Max(0f, 1f - 1.2f * dt);
            piece.RectTransform.AnchoredPosition += _velocity[i] * dt;
            var e = piece.Transform.LocalEulerAngles;
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, e.Z + _spin[i] * dt);
            piece.Color = piece.Color.WithAlpha(fade);
        }
        if (!IsPlaying) SceneObject.SetActive(false);
    }
}

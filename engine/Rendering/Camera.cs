using System.Numerics;

namespace Ripsaw.Engine.Rendering;

/// <summary>
/// A view of the scene from its object's transform, looking along +Z with +Y up. The view keeps the engine's
/// axes on screen: the camera's +X (Right) is drawn to the right. Screen points are pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic cameras).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;

    /// <summary>Width ÷ height; unless set, the screen's.</summary>
    public float Aspect
    {
        get
        {
            if (_aspectOverride is { } a) return a;
            var s = Screen.Of(Runtime);
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
        set => _aspectOverride = value;
    }

    public void ResetAspect() => _aspectOverride = null;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.92f);

    /// <summary>The main camera is the one <see cref="Main"/> returns.</summary>
    public bool IsMain { get; set; } = true;

    public static Camera? Main => RenderRegistry.Of(Runtime.Current).MainCamera;

    public int PixelWidth => Screen.Of(Runtime).Width;
    public int PixelHeight => Screen.Of(Runtime).Height;

    [CopiedField] private float? _aspectOverride;

    /// <summary>World to view space as OpenGL expects it (looking down −Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            if (_viewKnown && _viewVersion == t.WorldVersion) return _view;
            _view = Matrix4x4.CreateTranslation(-t.Position) *
                    Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation)) *
                    Matrix4x4.CreateScale(1f, 1f, -1f);
            _viewVersion = t.WorldVersion;
            _viewKnown = true;
            return _view;
        }
    }

    // The matrices are worked out again only when what they are made of changed: the HUD projects points many times a
    // frame, and the camera moves once.
    private bool _viewKnown;
    private ulong _viewVersion;
    private Matrix4x4 _view;
    private (float Aspect, float Near, float Far, bool Orthographic, float Size, float FieldOfView)? _projectionOf;
    private Matrix4x4 _projection;


    /// <summary>View to clip space with OpenGL's depth range (−1 to 1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var of = (Aspect, NearClip, FarClip, Orthographic, OrthographicSize, FieldOfView);
            if (_projectionOf == of) return _projection;
            _projection = Projection(of.Aspect);
            _projectionOf = of;
            return _projection;
        }
    }

    private Matrix4x4 Projection(float aspect)
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            var h = MathF.Max(OrthographicSize, 1e-5f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        var y = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            y / aspect, 0, 0, 0,
            0, y, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>Pixels from the bottom left; z is the distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        var s = Screen.Of(Runtime);
        var x = (clip.X / w * 0.5f + 0.5f) * s.Width;
        var y = (clip.Y / w * 0.5f + 0.5f) * s.Height;
        var z = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3(x, y, z);
    }

    /// <summary>A ray from the camera through a screen point in pixels (origin bottom left).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var s = Screen.Of(Runtime);
        var ndc = new Vector2(screen.X / s.Width * 2f - 1f, screen.Y / s.Height * 2f - 1f);
        Matrix4x4.Invert(ViewProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(ndc, -1f, 1f), inv);
        var far = Vector4.Transform(new Vector4(ndc, 1f, 1f), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return (a, Vector3.Normalize(b - a));
    }

    protected internal override void OnEnabled() => RenderRegistry.Of(Runtime).Add(this);
    protected internal override void OnDisabled() => RenderRegistry.Of(Runtime).Remove(this);
    protected internal override void OnDestroyed() => RenderRegistry.Of(Runtime).Remove(this);
}

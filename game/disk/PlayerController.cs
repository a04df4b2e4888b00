using System.Numerics;
using Misc;
using Player;
using Replays;
using Ripsaw.Engine;
using Ripsaw.Engine.Rendering;
using Ripsaw.Engine.Tweens;
using Ui;

/// <summary>
/// Makes its disk the player's: turns the input axes into the disk's direction once the match has started, keeps
/// the camera's zoom in step with the disk's size, and plays the slow-motion kill camera.
/// </summary>
public sealed class PlayerController : SingletonMono<PlayerController>
{
    public const float ZoomAtSize1 = 12f;
    public const float ZoomAtSize719 = 25f;
    public const float ZoomSizeSpan = 6.19f;
    public const float KillCameraZoom = 0.7f;
    public const float KillCameraTimeScale = 0.35f;

    private FollowCamera? _followCamera;
    private Disk _disk = null!;
    private float _lastDiskSize;
    private ValueTween<float>? _sizeChangeTween;
    private bool _isControllable;
    private Action<float> _setZoomDistance = null!;
    private MatchReplay? _replay;

    public bool IsControllable => _isControllable;

    protected override void OnCreate()
    {
        base.OnCreate();
        _disk = GetComponent<Disk>()!;
        _disk.OnKill += OnKillCameraAnimation;
        _setZoomDistance = zoom =>
        {
            if (_followCamera.IsAlive()) _followCamera!.zoomDistance = zoom;
        };
    }

    protected override void OnStart()
    {
        // A disk can be steered without a camera rig (a sandbox, a test); it then has no zoom to keep in step.
        _followCamera = FollowCamera.I;
        // The camera on the rig's own object, which is the driven one unless the rig was pointed at another.
        var camera = _followCamera?.GetComponent<Camera>() ?? _followCamera?.CacheCamera;
        if (camera is not null) camera.FieldOfView = FieldOfViewFor(Screen.Width, Screen.Height);
        if (_killZoomIn is null) MakeKillMovesAhead();
        CheckMatchStarted();
    }

    protected override void OnUpdate()
    {
        if (!_isControllable)
        {
            CheckMatchStarted();
            return;
        }
        // A replay steers the disk itself, step by step; a played match steers with what its replay can keep.
        if (!(_replay ??= MatchReplay.Of(Runtime)).IsPlayingBack)
        {
            var input = Runtime.Input;
            var d = new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical"));
            if (d.LengthSquared() > 1f) d = Vector3.Normalize(d);
            _disk.SetMoveDirection(SteeringCode.Snap(d));
        }
        if (_followCamera is null || FloatCompare.Approximately(_lastDiskSize, _disk.Size)) return;
        _lastDiskSize = _disk.Size;
        var zoom = ZoomFor(_disk.Size);
        // The zoom's move is made once and played again once the tween runner has let go of it, as a new one would
        // be; while the runner still holds it, it is killed and a new one made.
        if (_sizeChangeTween is { IsFree: true } zoomMove)
        {
            zoomMove.RestartFromTo(_followCamera.zoomDistance, zoom);
            return;
        }
        _sizeChangeTween?.Kill();
        _sizeChangeTween = Tween.FromTo(_followCamera.zoomDistance, zoom, 1.2f, _setZoomDistance);
        _sizeChangeTween.SetEase(Ease.OutCubic);
    }

    /// <summary>12 at size 1, 25 at size 7.19, not clamped.</summary>
    public static float ZoomFor(float size) => ZoomAtSize1 + (ZoomAtSize719 - ZoomAtSize1) * (size - 1f) / ZoomSizeSpan;

    /// <summary>69.6° for a 16:9 portrait screen, widening as the screen gets taller; not clamped.</summary>
    public static float FieldOfViewFor(int width, int height)
    {
        var t = ((float)height / width - 1.7777778f) / 0.38755548f;
        return 69.6f + (71.8f - 69.6f) * t;
    }

    private void CheckMatchStarted()
    {
        if (UiManager.I is { IsGameStarted: true }) _isControllable = true;
    }

    /// <summary>
    /// While the player's disk is eaten the camera looks half way to the eater, so the zoom shows who it is;
    /// the look comes back to the player's disk when it comes back to life.
    /// </summary>
    private void FrameEater(FollowCamera camera, Disk eater)
    {
        var from = camera.targetOffset2;
        var player = camera.target?.Position ?? Vector3.Zero;
        var to = (eater.Transform.Position - player) * 0.5f;
        to.Y = 0f;
        // The look's move is made ahead and played again once the tween runner has let go of it, as a new one would
        // be; while it still runs, a move of its own is made, as before.
        if (_eaterLook is { IsFree: true } look)
        {
            _lookCamera = camera;
            _lookFrom = from;
            _lookTo = to;
            look.RestartFromTo(0f, 1f);
            return;
        }
        Tween.FromTo(0f, 1f, 0.3f, v => camera.targetOffset2 = Vector3.Lerp(from, to, v)).SetRealTime();
    }

    private ValueTween<float>? _eaterLook;
    private FollowCamera? _lookCamera;
    private Vector3 _lookFrom, _lookTo;

    /// <summary>
    /// The kill camera's moves, the eater's look and the zoom's move, made while the town loads and stopped at once, so
    /// that the first kill and the first stage of a match make none: the runner lets go of them before the match starts, and each joins the end of its
    /// list when played, as a new one would.
    /// </summary>
    private void MakeKillMovesAhead()
    {
        _eaterLook = Tween.FromTo(0f, 1f, 0.3f, v =>
        {
            if (_lookCamera.IsAlive()) _lookCamera!.targetOffset2 = Vector3.Lerp(_lookFrom, _lookTo, v);
        });
        _eaterLook.SetRealTime();
        _eaterLook.Stop();
        MakeKillMoves(0f, 0f);
        _killZoomIn!.Stop();
        _killSlow!.Stop();
        _sizeChangeTween = Tween.FromTo(0f, 0f, 1.2f, _setZoomDistance);
        _sizeChangeTween.SetEase(Ease.OutCubic);
        _sizeChangeTween.Stop();
    }

    protected override void OnEnabled()
    {
        var camera = _followCamera ?? FollowCamera.I;
        if (camera is not null) camera.targetOffset2 = Vector3.Zero;
    }

    private void OnKillCameraAnimation()
    {
        var camera = _followCamera ?? FollowCamera.I;
        if (camera is null) return;
        var z0 = camera.zoomDistance;
        var zIn = z0 * KillCameraZoom;
        if (KillMovesFree())
        {
            PlayKillMoves(camera, z0, zIn);
            return;
        }
        // A kill while the last one's moves still run: moves of its own, beside those.
        Tween.FromTo(z0, zIn, 0.3f, v => camera.zoomDistance = v).SetRealTime().OnComplete(() =>
            Tween.FromTo(zIn, z0, 0.3f, v => camera.zoomDistance = v).SetDelay(0.65f).SetRealTime());
        if (_disk.IsBeingEaten() && _disk.EatenBy is { } eater) FrameEater(camera, eater);
        var time = Runtime.Time;
        Tween.FromTo(1f, KillCameraTimeScale, 0.3f, v => time.Scale = v).SetRealTime().OnComplete(() =>
            Tween.FromTo(KillCameraTimeScale, 1f, 0.3f, v => time.Scale = v).SetDelay(0.65f).SetRealTime());
    }

    // The kill's four moves (zoom in and out, slow down and back), made at the first kill and played again at the
    // next ones once the tween runner has let go of all four: each then joins the end of its list as a new one would.
    private ValueTween<float>? _killZoomIn, _killZoomOut, _killSlow, _killSlowBack;
    private FollowCamera? _killCamera;
    private float _killZoomFrom, _killZoomTo;

    private bool KillMovesFree() =>
        _killZoomIn is null || (_killZoomIn.IsFree && _killZoomOut!.IsFree && _killSlow!.IsFree && _killSlowBack!.IsFree);

    private void PlayKillMoves(FollowCamera camera, float z0, float zIn)
    {
        _killCamera = camera;
        _killZoomFrom = z0;
        _killZoomTo = zIn;
        if (_killZoomIn is null)
        {
            MakeKillMoves(z0, zIn);
            if (_disk.IsBeingEaten() && _disk.EatenBy is { } eater) FrameEater(camera, eater);
            return;
        }
        _killZoomIn.RestartFromTo(z0, zIn);
        if (_disk.IsBeingEaten() && _disk.EatenBy is { } eater2) FrameEater(camera, eater2);
        _killSlow!.RestartFromTo(1f, KillCameraTimeScale);
    }

    private void MakeKillMoves(float z0, float zIn)
    {
        Action<float> zoom = v => _killCamera!.zoomDistance = v;
        var time = Runtime.Time;
        Action<float> scale = v => time.Scale = v;
        _killZoomIn = Tween.FromTo(z0, zIn, 0.3f, zoom);
        _killZoomIn.SetRealTime().OnComplete(() => Replay(_killZoomOut!, _killZoomTo, _killZoomFrom));
        // Made stopped: they start when the first move of each ends.
        _killZoomOut = Tween.FromTo(zIn, z0, 0.3f, zoom);
        _killZoomOut.SetDelay(0.65f).SetRealTime();
        _killZoomOut.Stop();
        _killSlow = Tween.FromTo(1f, KillCameraTimeScale, 0.3f, scale);
        _killSlow.SetRealTime().OnComplete(() => Replay(_killSlowBack!, KillCameraTimeScale, 1f));
        _killSlowBack = Tween.FromTo(KillCameraTimeScale, 1f, 0.3f, scale);
        _killSlowBack.SetDelay(0.65f).SetRealTime();
        _killSlowBack.Stop();
    }

    private static void Replay(ValueTween<float> move, float from, float to)
    {
        if (move.IsHeldByRunner) return;
        move.RestartFromTo(from, to);
    }
}

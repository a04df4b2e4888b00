/*
 * Works out a camera pose in OnLateUpdate from the target and the public settings, then writes it
 * to the camera's transform. Other code steers the rig through those fields: PlayerController
 * tweens zoomDistance and targetOffset2, and the next late update picks the values up.
 * PrepareComponents has to run first, because it caches the transform used here. Once the target
 * is gone, the prev fields supply its last known position, up and yaw.
 */
using System.Numerics;
using Misc;
using Ripsaw.Engine;
using Ripsaw.Engine.Physics;
using Ripsaw.Engine.Rendering;

namespace Player;

/// <summary>
/// The camera rig: every frame after all updates it puts the camera behind and above the target at a fixed pitch
/// and yaw and at the zoom distance, optionally pulled in front of walls. No smoothing: zoom tweens do that.
/// </summary>
public sealed partial class FollowCamera : SingletonMono<FollowCamera>
{
    public Camera? targetCamera;
    public Transform? target;
    /// <summary>
    /// Measured along the camera's right, the target's up and the camera's forward, whereas
    /// targetOffset2 is added along the world axes.
    /// </summary>
    public Vector3 targetOffset;
    public Vector3 targetOffset2;
    public float xRotation;
    public float yRotation;
    public bool useTargetYRotation;
    public float zoomDistance = 10f;
    public bool zoomByAspectRatio;
    public List<ZoomByAspectRatioSetting> zoomByAspectRatioSettings = new()
    {
        new(16, 9, 0.0001f, 0f),
        new(16, 10, 1.75f, 0f),
        new(3, 2, 3f, 0f),
        new(4, 3, 5.5f, 0f),
        new(5, 4, 7f, 0f),
    };
    public bool enableWallHitSpring;
    public int wallHitLayerMask = ~0;
    public QueryTriggerInteraction wallHitQueryTriggerInteraction = QueryTriggerInteraction.Ignore;

    public Transform CacheCameraTransform { get; private set; } = null!;
    public Camera CacheCamera => targetCamera!;

    private bool targetIsNull;
    private Vector3 targetPosition;
    private Vector3 targetUp;
    private Quaternion targetRotation;
    private float targetYRotation;
    private Vector3 prevTargetPosition;
    private Vector3 prevTargetUp;
    private Quaternion prevTargetRotation = Quaternion.Identity;
    private float prevTargetYRotation;
    private Vector3 wantedPosition;
    private float wantedYRotation;
    private float windowaspect;
    private Quaternion wantedRotation;
    private (Vector3 Origin, Vector3 Direction) tempRay;
    private readonly RaycastHit[] tempHits = new RaycastHit[16];
    private float tempDistance;

    // The records' own order, compared without boxing them into CompareTo(object); a cached comparison, since
    // sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<ZoomByAspectRatioSetting> ByAspect =
        static (a, b) => a.Aspect().CompareTo(b.Aspect());

    public Vector3 LookAtPoint => targetPosition;

    protected override void OnCreate()
    {
        base.OnCreate();
        PrepareComponents();
    }

    public void PrepareComponents()
    {
        // A live assigned camera is kept; otherwise one must sit on this object, or the next line
        // throws. Call this again after changing targetCamera, as the transform is cached but
        // CacheCamera reads the field.
        if (!targetCamera.IsAlive()) targetCamera = GetComponent<Camera>();
        CacheCameraTransform = targetCamera!.Transform;
    }

    protected override void OnLateUpdate()
    {
        targetIsNull = !target.IsAlive();
        targetPosition = targetIsNull ? prevTargetPosition : target!.Position;
        // Stored before the offsets go in; storing the sum would add them again every frame once
        // the target is gone.
        prevTargetPosition = targetPosition;
        targetUp = targetIsNull ? prevTargetUp : target!.Up;
        prevTargetUp = targetUp;

        var zOffset = 0f;
        if (zoomByAspectRatio)
        {
            windowaspect = CacheCamera.Aspect;
            zoomByAspectRatioSettings.Sort(ByAspect);
            foreach (var setting in zoomByAspectRatioSettings)
            {
                var a = setting.Aspect();
                // Accepts an entry within about 2.5% of the window's aspect: at 1.778 the range is
                // 1.733 to 1.822, so 16:9 fits and 16:10 (1.6) does not. A match overwrites
                // zoomDistance every frame, tweened values included; without one it stays as it
                // was.
                if (windowaspect * 1.025f > a && windowaspect - windowaspect * 0.025f < a)
                {
                    zoomDistance = setting.zoomDistance;
                    zOffset = setting.zOffset;
                    break;
                }
            }
        }

        // Right and Forward come from the rotation the transform has before this update assigns
        // its own.
        targetPosition = targetPosition + targetOffset2 + new Vector3(0f, 0f, zOffset) +
                         CacheCameraTransform.Right * targetOffset.X + targetUp * targetOffset.Y +
                         CacheCameraTransform.Forward * targetOffset.Z;

        targetYRotation = targetIsNull ? prevTargetYRotation : target!.EulerAngles.Y;
        prevTargetYRotation = targetYRotation;

        if (zoomDistance == 0f) zoomDistance = 0.0001f;
        if (CacheCamera.Orthographic) CacheCamera.OrthographicSize = zoomDistance;

        wantedYRotation = useTargetYRotation ? targetYRotation : yRotation;
        wantedRotation = EulerMath.FromEuler(xRotation, wantedYRotation, 0f);
        targetRotation = wantedRotation;
        // Steps back from the target along the view direction: with no rotation and a distance of
        // 10, the camera sits 10 lower on Z.
        wantedPosition = targetPosition - QuaternionRotation.Rotate(Vector3.UnitZ, wantedRotation) * zoomDistance;

        if (enableWallHitSpring)
        {
            tempRay = (targetPosition, QuaternionRotation.Rotate(-Vector3.UnitZ, wantedRotation));
            // Limits the ray to the stretch between target and camera, so walls behind the camera
            // do not pull it in.
            tempDistance = Vector3.Distance(targetPosition, wantedPosition);
            var hits = Runtime.Physics.RaycastAll(tempRay.Origin, tempRay.Direction, tempHits, tempDistance,
                wallHitLayerMask, wallHitQueryTriggerInteraction);
            if (hits > 0) wantedPosition = tempHits[0].Point;
        }

        CacheCameraTransform.Position = wantedPosition;
        CacheCameraTransform.Rotation = wantedRotation;
        _ = prevTargetRotation;
        _ = targetRotation;
    }
}

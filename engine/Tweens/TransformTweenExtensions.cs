/*
 * Starts tweens on the runner of the runtime that the transform's scene object belongs to, not on
 * the thread's current one. The tween joins that runner's list as it is constructed, with the
 * transform as its target. Starting one does not end another on the same property: both keep
 * writing, and the one later in the list wins the frame.
 */
using System.Numerics;

namespace Ripsaw.Engine.Tweens;

/// <summary>Tweens of a transform, on the transform's own runtime.</summary>
public static class TransformTweenExtensions
{
    public static TransformTween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        transform.SceneObject.Runtime.Tweens.Position(transform, to, duration);

    public static TransformTween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        transform.SceneObject.Runtime.Tweens.LocalPosition(transform, to, duration);

    public static TransformTween TweenLocalScale(this Transform transform, Vector3 to, float duration) =>
        transform.SceneObject.Runtime.Tweens.LocalScale(transform, to, duration);

    public static TransformTween TweenLocalScale(this Transform transform, float uniform, float duration) =>
        transform.SceneObject.Runtime.Tweens.LocalScale(transform, new Vector3(uniform), duration);

    /// <summary>
    /// The curve starts at the first point, not where the transform stands, so include its position
    /// to avoid a jump. Empty points throw.
    /// </summary>
    public static PathTween TweenPath(this Transform transform, ReadOnlySpan<Vector3> points, float duration,
        int resolution = 10) =>
        transform.SceneObject.Runtime.Tweens.Path(transform, points, duration, resolution);

    /// <summary>Kills every tween of this transform's object (its transform and components included).</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.SceneObject.Runtime.Tweens.KillAll(transform.SceneObject, complete);
}

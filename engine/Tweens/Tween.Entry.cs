/*
 * Forwards static calls on Tween to the TweenRunner of the current runtime, which builds the tween
 * and holds it in its update list. The To and FromTo overloads differ in value type and in where
 * the start comes from. KillAll and IsTweening search that same runner only, so they miss tweens
 * made on another runtime.
 */
using System.Numerics;

namespace Ripsaw.Engine.Tweens;

// Entry points on the current thread's runtime, for code that has no runtime at hand.
public abstract partial class Tween
{
    /// <summary>
    /// Looked up anew on each call; a tween already made stays with the runner it was built on.
    /// </summary>
    private static TweenRunner Tweens => Runtime.Current.Tweens;

    /// <summary>
    /// The start is read through the getter when the run begins, after any delay. Without a target,
    /// KillAll cannot find the tween, so keep the returned one to stop it.
    /// </summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration,
        object? target = null) => Tweens.To(getter, setter, to, duration, target);

    /// <summary>
    /// The start is given, so there is no getter to read.
    /// </summary>
    public static ValueTween<float> FromTo(float from, float to, float duration, Action<float> setter,
        object? target = null) => Tweens.FromTo(from, to, duration, setter, target);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration,
        object? target = null) => Tweens.To(getter, setter, to, duration, target);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration,
        object? target = null) => Tweens.To(getter, setter, to, duration, target);

    public static ValueTween<Vector3> FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> setter,
        object? target = null) => Tweens.FromTo(from, to, duration, setter, target);

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration,
        object? target = null) => Tweens.To(getter, setter, to, duration, target);

    public static ValueTween<Vector4> FromTo(Vector4 from, Vector4 to, float duration, Action<Vector4> setter,
        object? target = null) => Tweens.FromTo(from, to, duration, setter, target);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration,
        object? target = null) => Tweens.To(getter, setter, to, duration, target);

    public static ValueTween<Color> FromTo(Color from, Color to, float duration, Action<Color> setter,
        object? target = null) => Tweens.FromTo(from, to, duration, setter, target);

    /// <summary>
    /// The caller may hold and restart this call, so unlike a scheduled one it is not pooled for
    /// reuse.
    /// </summary>
    public static DelayedCall DelayedCall(float seconds, Action callback, object? target = null) =>
        Tweens.DelayedCall(seconds, callback, target);

    /// <summary>A delayed call nobody holds, made from the ones that ended (see <see cref="TweenRunner.Schedule"/>).</summary>
    public static void Schedule(float seconds, Action callback, object? target = null) =>
        Tweens.Schedule(seconds, callback, target);

    /// <summary>
    /// Only playing tweens count towards the result; with complete set, they jump to their end and
    /// run their callbacks.
    /// </summary>
    public static int KillAll(object target, bool complete = false) => Tweens.KillAll(target, complete);

    /// <summary>
    /// Also true while a tween waits for its delay.
    /// </summary>
    public static bool IsTweening(object target) => Tweens.IsTweening(target);
}

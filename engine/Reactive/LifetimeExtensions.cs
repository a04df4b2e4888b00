using R3;

namespace Ripsaw.Engine.Reactive;

/// <summary>Subscriptions that end with an object or a component.</summary>
public static class LifetimeExtensions
{
    /// <summary>Ends <paramref name="subscription"/> when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T subscription, SceneObject owner) where T : IDisposable
    {
        if (!owner.IsAlive() || owner.IsTemplate)
        {
            if (owner.IsTemplate) owner.Runtime.Log.Warning($"A subscription was tied to template '{owner.Name}'; it ends at once.");
            subscription.Dispose();
            return subscription;
        }
        owner.Runtime.Lifetimes.LinkOf(owner).Add(null, subscription, owner.Runtime.Lifetimes);
        return subscription;
    }

    /// <summary>Ends <paramref name="subscription"/> when <paramref name="owner"/> or its object is destroyed.</summary>
    public static T AddTo<T>(this T subscription, Component owner) where T : IDisposable
    {
        if (!owner.IsAlive() || owner.SceneObject.IsTemplate) return subscription.AddTo(owner.SceneObject);
        var lifetimes = owner.Runtime.Lifetimes;
        lifetimes.LinkOf(owner.SceneObject).Add(owner, subscription, lifetimes);
        return subscription;
    }

    /// <summary>A token cancelled when the object is destroyed (for R3 operators that take one).</summary>
    public static CancellationToken GetDestroyCancellationToken(this SceneObject owner)
    {
        if (!owner.IsAlive() || owner.IsTemplate) return new CancellationToken(true);
        return owner.Runtime.Lifetimes.LinkOf(owner).DestroyToken;
    }

    /// <summary>A token cancelled when the component's object is destroyed.</summary>
    public static CancellationToken GetDestroyCancellationToken(this Component owner) =>
        owner.IsAlive() ? owner.SceneObject.GetDestroyCancellationToken() : new CancellationToken(true);

    /// <summary>
    /// Reads <paramref name="selector"/> once per frame (update phase) and calls <paramref name="onChanged"/> with the
    /// current value at once and then whenever it differs from the last one seen, until <paramref name="owner"/>
    /// (or its object) is destroyed.
    /// </summary>
    public static IDisposable ObserveEveryValueChanged<TSource, TValue>(this Component owner, TSource source,
        Func<TSource, TValue> selector, Action<TValue> onChanged) where TSource : class =>
        Observable.EveryValueChanged(source, selector, owner.Runtime.UpdateFrames)
            .Subscribe(onChanged)
            .AddTo(owner);

    /// <summary>Calls <paramref name="action"/> on every frame's update phase until <paramref name="owner"/> is destroyed.</summary>
    public static IDisposable OnEveryUpdate(this Component owner, Action action) =>
        Observable.EveryUpdate(owner.Runtime.UpdateFrames)
            .Subscribe(action, static (_, a) => a())
            .AddTo(owner);
}

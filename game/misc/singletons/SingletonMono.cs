using Ripsaw.Engine;

namespace Misc;

/// <summary>
/// A scene component of which one instance per runtime claims the slot <see cref="I"/>. A second one on another
/// object destroys that object; a second one on the same object changes nothing. A destroyed claimant reads as
/// absent until another component of the class claims the slot.
/// </summary>
public abstract class SingletonMono<T> : Component where T : SingletonMono<T>
{
    public static T? I
    {
        get
        {
            var claimant = Runtime.Current.Services.Get<T>();
            return claimant.IsAlive() ? claimant : null;
        }
        private set => Runtime.Current.Services.Set(value);
    }

    /// <summary>Whether the claimant's object survives the loading of another scene.</summary>
    protected virtual bool IsDontDestroyOnLoad => false;

    protected override void OnCreate()
    {
        var claimant = I;
        if (claimant is not null)
        {
            if (claimant.SceneObject != SceneObject) SceneObject.Destroy();
            return;
        }
        I = (T)this;
        if (IsDontDestroyOnLoad) SceneObject.KeepAcrossSceneLoads();
    }
}

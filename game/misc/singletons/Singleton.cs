using Ripsaw.Engine;

namespace Misc;

/// <summary>
/// A plain single instance, created on the first read of <see cref="I"/> and kept for the life of the runtime.
/// Every runtime has its own instance, so one test never sees another's.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    public static T I => Runtime.Current.Services.GetOrCreate<T>();
}

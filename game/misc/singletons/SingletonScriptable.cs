using Ripsaw.Engine;

namespace Misc;

/// <summary>
/// A base for data assets of which the game expects exactly one to be loaded; <see cref="I"/> finds it among the
/// <see cref="LoadedAssets"/> on first read and keeps it while it stays loaded.
/// </summary>
public abstract class SingletonScriptable<T> where T : SingletonScriptable<T>
{
    public static T? I
    {
        get
        {
            var runtime = Runtime.Current;
            var assets = LoadedAssets.I;
            var cached = runtime.Services.Get<T>();
            if (cached is not null && assets.Contains(cached)) return cached;

            var found = new List<T>();
            assets.FindAll(found);
            if (found.Count == 0)
            {
                runtime.Services.Set<T>(null);
                runtime.Log.Error(NotFoundMessage());
                return null;
            }
            if (found.Count > 1) runtime.Log.Error(SeveralFoundMessage());
            runtime.Services.Set(found[0]);
            return found[0];
        }
    }

    private static string NotFoundMessage() =>
        "No asset of type \"" + typeof(T).Name + "\" has been found in loaded resources. Please create a new one " +
        "and add it to the \"Preloaded Assets\" array in Edit > Project Settings > Player > Other Settings.";

    private static string SeveralFoundMessage() =>
        "There's more than one asset of type \"" + typeof(T).Name + "\" loaded in this project. We expect it to " +
        "have a Singleton behaviour. Please remove other assets of that type from this project.";
}

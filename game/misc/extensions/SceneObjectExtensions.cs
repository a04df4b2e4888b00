using Ripsaw.Engine;

namespace Misc;

/// <summary>Component look-ups on scene objects.</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// The first component of type <typeparamref name="T"/> on the object or its ancestors. Without
    /// <paramref name="includeInactive"/> a level whose own switch is off is skipped, but its parents are still
    /// searched. Unlike <see cref="SceneObject.GetComponentInParent{T}"/>, which skips every object that is not
    /// active in the hierarchy, this looks at each level's own switch only, so call it by its class name.
    /// </summary>
    public static T? GetComponentInParent<T>(this SceneObject sceneObject, bool includeInactive) where T : class
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var level = t.SceneObject;
            if (!includeInactive && !level.ActiveSelf) continue;
            var found = level.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
